/*
 * Filters messages by a minimum level fixed at construction and writes the rest to standard error,
 * one prefixed line each.
 */
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>Writes to standard error with a level prefix; thread-safe.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly LogLevel minimum;
    private readonly object gate = new();
    public ConsoleLog(LogLevel minimum = LogLevel.Info) => this.minimum = minimum;
    public bool Wants(LogLevel level) => level >= minimum;
    public void Write(LogLevel level, string message)
    {
        if (level < minimum) return;
        // A level outside the three named ones is labelled "error".
        var prefix = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        // The gate is per instance, so it orders only this log's own lines.
        lock (gate) Console.Error.WriteLine($"[{prefix}] {message}");
    }
}
