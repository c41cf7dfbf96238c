using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Desktop.Cli;

/// <summary>What a headless run measured.</summary>
public sealed record SimReport(
    string Scene, int Frames, int Seed, float GameTime, double SimMicrosPerFrame,
    double AllocatedBytesPerFrame, int MeasuredFrames, int Objects, int Contacts, LevelSnapshot? Level = null)
{
    public string ToJson()
    {
        var buffer = new MemoryStream();
        // Chinese label texts stay readable in the output instead of becoming \u escapes.
        var options = new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteString("scene", Scene);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("gameTime", Math.Round(GameTime, 4));
            w.WriteNumber("simMicrosPerFrame", Math.Round(SimMicrosPerFrame, 3));
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 2));
            w.WriteNumber("measuredFrames", MeasuredFrames);
            w.WriteNumber("objects", Objects);
            w.WriteNumber("activeColliders", Contacts);
            if (Level != null) WriteLevel(w, Level);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteLevel(Utf8JsonWriter w, LevelSnapshot level)
    {
        w.WriteNumber("score", level.Score);
        w.WriteNumber("wave", level.Wave);
        w.WriteNumber("maxWave", level.MaxWave);
        w.WriteNumber("time", level.Time);
        w.WriteNumber("power", level.Power);
        w.WriteNumber("healthPlayerEndless", level.HealthPlayerEndless);
        w.WriteBoolean("gameOver", level.GameOver);
        w.WriteStartObject("labels");
        foreach (var (name, text) in level.Labels)
        {
            if (text == null) w.WriteNull(name);
            else w.WriteString(name, text);
        }
        w.WriteEndObject();
    }

    public string ToText() =>
        $"scene {Scene}: {Frames} frames, {GameTime:0.###} s of game time, " +
        $"{SimMicrosPerFrame:0.###} µs and {AllocatedBytesPerFrame:0.##} bytes allocated per frame " +
        $"(measured over the last {MeasuredFrames} frames)";
}

/// <summary>
/// Runs a loaded world for a number of steps with no window, timing the steps after a short
/// warm-up (the first steps build pools, fill caches and compile hot paths).
/// </summary>
public static class SimRunner
{
    public static SimReport Run(World world, int frames)
    {
        var warmUp = Math.Min(frames / 4, 120);
        for (var i = 0; i < warmUp; i++) world.Step();

        var measured = frames - warmUp;
        var started = Stopwatch.GetTimestamp();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++) world.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var elapsed = Stopwatch.GetElapsedTime(started);

        return new SimReport(
            world.CurrentScene.Name, frames, world.Random.Seed, world.Clock.GameTime,
            measured == 0 ? 0 : elapsed.TotalMicroseconds / measured,
            measured == 0 ? 0 : allocated / (double)measured,
            measured, CountObjects(world), world.Physics.ActiveCount, LevelSnapshot.Of(world));
    }

    private static int CountObjects(World world)
    {
        var n = 0;
        foreach (var r in world.SceneRoots) n += Count(r);
        foreach (var r in world.PersistentRoots) n += Count(r);
        return n;
    }

    private static int Count(SceneObject o)
    {
        var n = 1;
        for (var i = 0; i < o.ChildCount; i++) n += Count(o.GetChild(i));
        return n;
    }
}
