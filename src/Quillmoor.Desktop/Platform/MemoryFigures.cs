namespace Quillmoor.Desktop.Platform;

/// <summary>Where the process's memory is, for the log: resident set (its anonymous and file-backed parts) and the managed heap.</summary>
public static class MemoryFigures
{
    public static string Describe()
    {
        var info = GC.GetGCMemoryInfo();
        return $"resident {Status("VmRSS")} (anonymous {Status("RssAnon")}, files {Status("RssFile")}), " +
               $"managed heap {Mb(GC.GetTotalMemory(false))} live of {Mb(info.TotalCommittedBytes)} committed";
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";

    /// <summary>A figure of /proc/self/status ("?" where there is none, as off Linux).</summary>
    private static string Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith(key + ":", StringComparison.Ordinal)) continue;
                var kb = line.AsSpan(key.Length + 1).Trim();
                if (kb.EndsWith(" kB") && long.TryParse(kb[..^3], out var v)) return Mb(v * 1024);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "?";
    }
}
