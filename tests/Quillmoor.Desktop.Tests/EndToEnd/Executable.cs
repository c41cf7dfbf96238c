using System.Diagnostics;
using System.Text;

namespace Quillmoor.Desktop.Tests.EndToEnd;

/// <summary>The game's executable running as a child process, its standard error collected as it comes.</summary>
public sealed class Executable : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stderr = new();
    private readonly StringBuilder stdout = new();

    private Executable(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <param name="environment">Variables to set (a null value removes the variable).</param>
    public static Executable Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillmoor.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return new Executable(Process.Start(start)!);
    }

    public int Id => process.Id;

    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Waits until standard error holds <paramref name="fragment"/>; false if the time ran out or the process ended first.</summary>
    public bool WaitForStderr(string fragment, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!Stderr.Contains(fragment, StringComparison.Ordinal))
        {
            if (clock.Elapsed > timeout || process.HasExited) return Stderr.Contains(fragment, StringComparison.Ordinal);
            Thread.Sleep(10);
        }
        return true;
    }

    /// <summary>Waits for the end; the exit code, or null when it did not end in time (it is then killed).</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return null;
        }
        process.WaitForExit(); // the last lines of output
        return process.ExitCode;
    }

    /// <summary>Sends a signal as a desktop session or a terminal would (by kill(1)).</summary>
    public void Signal(int signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + signal, process.Id.ToString() }, UseShellExecute = false })!;
        Assert.True(kill.WaitForExit(10_000));
        Assert.Equal(0, kill.ExitCode);
    }

    public const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
