namespace Quillmoor.Desktop.Storage;

/// <summary>Where the game keeps its saved data on this machine.</summary>
public static class DataFolder
{
    public const string AppName = "Quillmoor";

    /// <summary>
    /// Linux: "$XDG_DATA_HOME/Quillmoor" when XDG_DATA_HOME is set to an absolute path,
    /// else "~/.local/share/Quillmoor". Other systems: the local application data folder
    /// + "Quillmoor". The folder is not created here.
    /// </summary>
    public static string Default() => Resolve(
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        OperatingSystem.IsLinux(),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(string? xdgDataHome, bool isLinux, string? home, string? localAppData)
    {
        if (isLinux)
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
                return Path.Combine(xdgDataHome, AppName);
            if (!string.IsNullOrEmpty(home))
                return Path.Combine(home, ".local", "share", AppName);
        }
        else if (!string.IsNullOrEmpty(localAppData))
        {
            return Path.Combine(localAppData, AppName);
        }

        // No usable home at all: keep the data next to where the game was started.
        return Path.GetFullPath(AppName);
    }
}
