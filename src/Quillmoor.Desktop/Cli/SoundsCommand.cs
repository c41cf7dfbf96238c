/*
 * Synthesises the sound bank, writes its clips to disk as WAV files and reports each one. Run
 * builds the bank, passes it to ExportAll, then prints the returned paths beside the clip lengths.
 * It returns 0, or 1 with a message when the export fails with one of the caught exceptions.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmoor.Game.Content.Sounds;

namespace Quillmoor.Desktop.Cli;

/// <summary>Writes every sound the game synthesises as a WAV file, to listen to them outside the game.</summary>
public static class SoundsCommand
{
    public const string Description = """
        Synthesises the game's sound bank (the effects, their variants and the music) and writes
        every clip into DIR as NAME.wav (PCM, 16-bit, mono), creating DIR if it is missing. Prints
        one line per file with its length. Files of the same name are replaced.
        """;

    public static int Run(string outputDirectory, TextWriter stdout)
    {
        var timer = Stopwatch.StartNew();
        var bank = SoundBank.Build();
        bank.MakeAll();
        // Read before the export, so the reported time leaves out disk writes.
        var built = timer.Elapsed.TotalMilliseconds;

        IReadOnlyList<string> files;
        try
        {
            // A failure part-way leaves the clips already written on disk, with no per-file lines
            // printed.
            files = ExportAll(bank, outputDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stdout.WriteLine($"quillmoor sounds: cannot write the sounds into '{outputDirectory}': {e.Message}");
            return 1;
        }

        // ExportAll adds one path per clip in the order of bank.All, so files[i] and clips[i] are
        // the same sound.
        var clips = bank.All;
        for (var i = 0; i < files.Count; i++)
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{files[i]}  {clips[i].Duration:F2} s"));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{files.Count} files; synthesised in {built:F0} ms"));
        return 0;
    }

    /// <summary>Writes every clip as NAME.wav into <paramref name="directory"/> (created if missing); returns the paths written.</summary>
    public static IReadOnlyList<string> ExportAll(SoundBank bank, string directory)
    {
        Directory.CreateDirectory(directory);
        var files = new List<string>(bank.All.Count);
        foreach (var clip in bank.All)
        {
            var path = Path.Combine(directory, clip.Name + ".wav");
            // Create truncates an existing file, so a shorter clip leaves no old bytes behind it.
            using (var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
                WavFile.Write(f, clip);
            files.Add(path);
        }
        return files;
    }
}
