namespace Quillmoor.Desktop.Cli;

/// <summary>Where a command is to write a file, checked before any work is done.</summary>
public static class OutputFile
{
    /// <summary>
    /// The full path of <paramref name="path"/> when its folder exists (folders are never made
    /// for it: a typo must not leave new folders about) and it is not itself a folder.
    /// </summary>
    public static string Check(string option, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"--{option} '{UserText.Echo(path)}' is not a usable path");
        }
        if (Directory.Exists(full))
            throw new UsageException($"--{option} '{UserText.Echo(path)}' is a folder; name a file in it");
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder)) return full;

        // Say which part is wrong: a file standing where a folder should be, or a missing folder.
        for (var at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (File.Exists(at))
                throw new UsageException($"--{option} '{UserText.Echo(path)}': '{UserText.Echo(at)}' is a file, not a folder");
            if (Directory.Exists(at)) break;
        }
        throw new UsageException($"--{option} '{UserText.Echo(path)}': the folder '{UserText.Echo(folder)}' does not exist");
    }
}
