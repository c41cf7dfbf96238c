using System.Globalization;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Replays;

/// <summary>The data folder's "replays" folder: one file per level run, the newest <see cref="Keep"/> kept.</summary>
public static class ReplayFolder
{
    public const string Name = "replays";
    public const int Keep = 50;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, Name);

    /// <summary>
    /// Writes the replay (whole or not at all: through a temporary file) and lets the oldest go.
    /// The name is made here from the time and the game's own scene name, never from outside input.
    /// Returns the file's path, or null when it could not be written (said in the log).
    /// </summary>
    public static string? Save(string dataFolder, Replay replay, ILog log, DateTime? now = null)
    {
        var folder = PathIn(dataFolder);
        try
        {
            Directory.CreateDirectory(folder);
            var stamp = (now ?? DateTime.UtcNow).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            var bytes = ReplayFile.Write(replay);
            string path;
            for (var n = 0; ; n++)
            {
                path = Path.Combine(folder, $"{stamp}-{n:00}-{SafeName(replay.Scene)}{ReplayFile.Extension}");
                if (!File.Exists(path)) break;
            }
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: false);
            Prune(folder, log);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the replay could not be kept in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The replays in the folder, oldest first (their names begin with the time).</summary>
    public static string[] List(string dataFolder)
    {
        var folder = PathIn(dataFolder);
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder, "*" + ReplayFile.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    private static void Prune(string folder, ILog log)
    {
        var files = List(Path.GetDirectoryName(folder)!);
        for (var i = 0; i < files.Length - Keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warn($"an old replay could not be removed: {e.Message}"); }
        }
    }

    private static string SafeName(string scene)
    {
        var chars = scene.ToCharArray();
        for (var i = 0; i < chars.Length; i++) if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '_';
        return new string(chars);
    }
}
