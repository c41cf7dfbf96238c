using System.ComponentModel;
using System.Diagnostics;

namespace Quillmoor.Desktop.Tests.Storage;

/// <summary>A fact that needs a disk it can fill up; skipped, with the reason, where there is none.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is string why) Skip = why;
    }
}

/// <summary>A fact about what only Linux does.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only";
    }
}

/// <summary>
/// A tiny tmpfs mounted for one test: a real disk that runs full, with the errors a full disk
/// gives. Needs Linux and the right to mount (root).
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Reason = new(Probe);

    private SmallDisk(string path) => Path = path;

    /// <summary>Why no small disk can be mounted here, or null when one can.</summary>
    public static string? Unavailable => Reason.Value;

    public string Path { get; }

    public static SmallDisk Mount(string path, int kibibytes)
    {
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k", "tmpfs", path) is string error)
            throw new InvalidOperationException($"mounting a tmpfs on {path} failed: {error}");
        return new SmallDisk(path);
    }

    /// <summary>Fills the disk to the last byte; delete the returned file to free it again.</summary>
    public string Fill()
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        using var file = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var chunk = new byte[4096];
        try
        {
            while (true) file.Write(chunk);
        }
        catch (IOException)
        {
        }

        try
        {
            while (true) file.Write(chunk, 0, 1);
        }
        catch (IOException)
        {
        }

        return filler;
    }

    public void Dispose() => Run("umount", "-l", Path);

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux: a small tmpfs stands in for a full disk";
        string probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmoor-disk-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(probe);
            if (Run("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", probe) is string error)
                return $"cannot mount a small tmpfs to stand in for a full disk (needs root): {error}";
            Run("umount", probe);
            return null;
        }
        finally
        {
            try { Directory.Delete(probe); } catch (IOException) { }
        }
    }

    // Null on success, else what went wrong.
    private static string? Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            string stderr = process.StandardError.ReadToEnd();
            process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : $"{program} exited with {process.ExitCode}: {stderr.Trim()}";
        }
        catch (Win32Exception ex)
        {
            return $"{program} could not be run ({ex.Message})";
        }
    }
}
