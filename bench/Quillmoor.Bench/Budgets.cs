using System.Diagnostics;
using System.Numerics;
using Quillmoor.Desktop.Storage;
using Quillmoor.Desktop.Text;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Content.Art;
using Quillmoor.TestSupport;

namespace Quillmoor.Bench;

/// <summary>
/// The start-up, storage and drawing budgets, measured by the clock: each prints one line with
/// its measure and budget and says whether it was met.
/// </summary>
internal static class Budgets
{
    /// <summary>Painting the combat art, the first time (compiling the painters included), as at start-up.</summary>
    public static bool CombatArtFirstPaint()
    {
        var started = Stopwatch.GetTimestamp();
        CombatArt.Paint(new PictureLibrary());
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return Report($"combat art, first paint        {ms:0.0} ms (budget 500)", ms <= 500);
    }

    /// <summary>Painting the play art, best of three runs.</summary>
    public static bool PlayArtPaint()
    {
        var best = double.MaxValue;
        for (var run = 0; run < 3; run++)
        {
            var started = Stopwatch.GetTimestamp();
            PlayArt.Paint(new PictureLibrary());
            best = Math.Min(best, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
        return Report($"play art, paint                {best:0.0} ms (best of 3; budget 400)", best <= 400);
    }

    /// <summary>Rasterising every built-in Chinese glyph at 64 px once compiled, as the first big face does.</summary>
    public static bool BuiltInGlyphs64()
    {
        foreach (var cp in BuiltInGlyphs.Codepoints) BuiltInGlyphs.Rasterize(cp, 16);
        var started = Stopwatch.GetTimestamp();
        foreach (var cp in BuiltInGlyphs.Codepoints) BuiltInGlyphs.Rasterize(cp, 64);
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return Report($"built-in glyphs at 64 px       {ms:0.0} ms for {BuiltInGlyphs.Codepoints.Count} (budget 50)", ms <= 50);
    }

    /// <summary>How soon after a change the background writer has it on disk (its delay plus the write).</summary>
    public static bool StoreSaveLatency()
    {
        var delay = TimeSpan.FromMilliseconds(300);
        var folder = Path.Combine(Path.GetTempPath(), "quillmoor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = FileStore.Open(folder, new MemoryLog(), delay);
            var started = Stopwatch.GetTimestamp();
            store.SetInt("GOLD", 1);
            while (store.WritesCompleted == 0 && Stopwatch.GetElapsedTime(started).TotalSeconds < 10) Thread.Sleep(1);
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var budget = delay.TotalMilliseconds + 250;
            return Report($"store, a change saved after    {ms:0} ms (write delay {delay.TotalMilliseconds:0}; budget {budget:0})", store.WritesCompleted > 0 && ms <= budget);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Opening a store whose file holds an unknown section nested a million levels deep: the
    /// reader skips it in one pass, so the time grows with the file, not with its depth squared.
    /// </summary>
    public static bool StoreDeepFileOpen()
    {
        const int depth = 1_000_000;
        var folder = Path.Combine(Path.GetTempPath(), "quillmoor-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var deep = new string('[', depth) + new string(']', depth);
            File.WriteAllText(Path.Combine(folder, FileStore.FileName),
                "{\n  \"format\": 1,\n  \"int\": { \"GOLD\": 1200 },\n  \"later\": " + deep + "\n}\n");
            var started = Stopwatch.GetTimestamp();
            using var store = FileStore.Open(folder, new MemoryLog());
            var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            var read = store.GetInt("GOLD", 0) == 1200;
            return Report($"store, a 1,000,000-deep file   {ms:0} ms to open (budget 2000)", read && ms <= 2000);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// 2,000 moving, turning sprites in the real window: the frame rate over 180 frames with their
    /// steps. Needs a display (run the bench under xvfb-run); without one it is reported as skipped.
    /// </summary>
    public static bool WindowSprites()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window, 2,000 sprites          skipped: no display (run under xvfb-run)");
            return true;
        }
        var log = new MemoryLog();
        var world = new World(Quillmoor.Desktop.Platform.DesktopServices.Headless(log).Services);
        SpriteCrowd.Add(world, 2000);
        using var host = new WindowHost(world, log);
        host.Run(maxFrames: 30);
        var started = Stopwatch.GetTimestamp();
        host.Run(maxFrames: 180);
        var fps = 180 / Stopwatch.GetElapsedTime(started).TotalSeconds;
        return Report($"window, 2,000 sprites          {fps:0.0} fps ({host.Renderer.SpritesDrawn} drawn; budget 54)", fps >= 54);
    }

    /// <summary>
    /// The busiest boss moment in the real window: three Circle 31 volleys in flight against the
    /// top gun, the frame rate over 300 frames once the volleys are up. Needs a display.
    /// </summary>
    public static bool WindowBossStress()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window, boss stress            skipped: no display (run under xvfb-run)");
            return true;
        }
        var log = new MemoryLog();
        var world = Quillmoor.Game.GameSetup.CreateWorld(Quillmoor.Desktop.Platform.DesktopServices.Headless(log).Services);
        world.Scenes.LoadNow(Quillmoor.Game.Scenes.BossStressScene.Name);
        using var host = new WindowHost(world, log);
        // Two seconds for the volleys to fill the field.
        host.Run(maxFrames: 120);
        var started = Stopwatch.GetTimestamp();
        host.Run(maxFrames: 300);
        var fps = 300 / Stopwatch.GetElapsedTime(started).TotalSeconds;
        return Report($"window, boss stress            {fps:0.0} fps ({host.Renderer.SpritesDrawn} drawn; budget 58)", fps >= 58);
    }

    private static bool Report(string line, bool met)
    {
        Console.WriteLine(met ? line : line + "  MISSED");
        return met;
    }
}
