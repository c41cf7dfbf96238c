namespace Quillmoor.Engine.Services;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The debug log. Lines are short and say what happened and what the game does about it.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);

    /// <summary>Whether lines of this level are kept; a caller may skip building a costly one that is not.</summary>
    bool Wants(LogLevel level) => true;
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
    public static void Debug(this ILog log, string message) => log.Write(LogLevel.Debug, message);
}

/// <summary>Keeps every line; tests read them back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;
    public void Write(LogLevel level, string message) { lock (lines) lines.Add((level, message)); }
    public bool Contains(string fragment)
    {
        lock (lines)
            foreach (var l in lines)
                if (l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}
