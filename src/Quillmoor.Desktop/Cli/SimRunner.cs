using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Quillmoor.Desktop.Balance;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Core;
using Quillmoor.Game.Autopilot;
using Quillmoor.Game.Core;
using Quillmoor.Game.Screens;

namespace Quillmoor.Desktop.Cli;

/// <summary>What a headless run measured.</summary>
public sealed record SimReport(
    string Scene, int Frames, int Seed, float GameTime, double SimMicrosPerFrame,
    double AllocatedBytesPerFrame, int MeasuredFrames, int Objects, int Contacts, LevelSnapshot? Level = null,
    BotResult? Bot = null, ResultSnapshot? Panel = null)
{
    /// <summary>The slowest counted step, in microseconds.</summary>
    public double SlowestStepMicros { get; init; }

    /// <summary>The slowest of the warm-up steps before the counted ones (where code compiled on first use would show).</summary>
    public double SlowestWarmUpStepMicros { get; init; }

    /// <summary>Steps run before the counted ones.</summary>
    public int WarmUpSteps { get; init; }

    /// <summary>What each step cost, in µs, the warm-up's first (for <c>--step-costs</c>).</summary>
    public IReadOnlyList<double> StepCosts { get; init; } = [];

    /// <summary>
    /// Every step's cost, one a line: its number (from 0), the µs, and "warm-up" for a step not
    /// counted. A seeded run repeats its work exactly, so the least cost of each step over a few
    /// runs is the step's own, without what the machine added to any one run.
    /// </summary>
    public void WriteStepCosts(TextWriter w)
    {
        for (var i = 0; i < StepCosts.Count; i++)
            w.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{i} {StepCosts[i]:0.###}{(i < WarmUpSteps ? " warm-up" : "")}"));
    }

    /// <summary>Average microseconds per step of each phase of the step.</summary>
    public (string Phase, double Micros)[] Phases { get; init; } = [];

    /// <summary>The promotion panel of the scene, when it has one.</summary>
    public PromoSnapshot? Promo { get; init; }

    /// <summary>Each text the game sent the host's helper, with how often (null: not reported).</summary>
    public IReadOnlyList<(string Text, int Count)>? HostEvents { get; init; }

    /// <summary>Each reward text the host sent back to the game, in order.</summary>
    public IReadOnlyList<string> Rewards { get; init; } = [];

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
            w.WriteNumber("slowestStepMicros", Math.Round(SlowestStepMicros, 3));
            w.WriteNumber("slowestWarmUpStepMicros", Math.Round(SlowestWarmUpStepMicros, 3));
            w.WriteNumber("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 2));
            w.WriteNumber("measuredFrames", MeasuredFrames);
            w.WriteNumber("objects", Objects);
            w.WriteNumber("activeColliders", Contacts);
            if (Phases.Length > 0)
            {
                w.WriteStartObject("phaseMicros");
                foreach (var (phase, micros) in Phases) w.WriteNumber(char.ToLowerInvariant(phase[0]) + phase[1..], Math.Round(micros, 3));
                w.WriteEndObject();
            }
            if (Level != null) WriteLevel(w, Level);
            if (Panel != null)
            {
                w.WriteString("panel", Panel.Panel);
                w.WriteStartObject("panelValues");
                foreach (var (name, value) in Panel.Values) w.WriteNumber(name, value);
                w.WriteBoolean("buttonsShown", Panel.ButtonsShown);
                w.WriteEndObject();
            }
            Promo?.Write(w);

            if (HostEvents != null)
            {
                w.WriteStartObject("hostEvents");
                foreach (var (text, count) in HostEvents) w.WriteNumber(text, count);
                w.WriteEndObject();
                w.WriteStartArray("rewards");
                foreach (var r in Rewards) w.WriteStringValue(r);
                w.WriteEndArray();
            }
            if (Bot != null)
            {
                w.WriteString("outcome", Bot.OutcomeText);
                w.WriteNumber("wavesCleared", Bot.WavesCleared);
                w.WriteNumber("kills", Bot.Kills);
                w.WriteNumber("shipHits", Bot.ShipHits);
            }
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
        (Bot != null ? $"{Bot.OutcomeText} after {Bot.WavesCleared} waves and {Bot.Kills} kills; " : "") +
        $"scene {Scene}: {Frames} frames, {GameTime:0.###} s of game time, " +
        $"{SimMicrosPerFrame:0.###} µs (the slowest {SlowestStepMicros:0.#} µs) and {AllocatedBytesPerFrame:0.##} bytes allocated per frame " +
        $"(measured over the last {MeasuredFrames} frames)";
}

/// <summary>
/// Runs a loaded world for a number of steps with no window, timing the steps after a short
/// warm-up (the first steps build pools, fill caches and compile hot paths).
/// </summary>
public static class SimRunner
{
    public static SimReport Run(World world, int frames, bool phases = false, Func<bool>? beforeStep = null) => Measure(world, frames, beforeStep, phases, out _);

    /// <summary>
    /// Holds each step back to its moment in real time (60 a second), for a run that waits on
    /// the network: unpaced, hundreds of steps pass before an answer could arrive.
    /// </summary>
    public static Func<bool> RealTimePacing()
    {
        var clock = Stopwatch.StartNew();
        long step = 0;
        return () =>
        {
            var due = TimeSpan.FromSeconds(step++ / 60.0);
            var wait = due - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            return true;
        };
    }

    /// <summary>
    /// As <see cref="Run(World, int, bool)"/>, clicking buttons on the way: before step N each
    /// active, interactable button named in <paramref name="presses"/> for N is clicked, as a
    /// player's click would. A press that finds no such button says so in the log.
    /// </summary>
    public static SimReport Run(World world, int frames, IReadOnlyList<(string Button, int Step)> presses, bool phases = false, Func<bool>? pacing = null)
    {
        long step = 0;
        return Measure(world, frames, () =>
        {
            foreach (var (name, at) in presses)
                if (at == step) Press(world, name);
            step++;
            return pacing?.Invoke() ?? true;
        }, phases, out _);
    }

    private static void Press(World world, string name)
    {
        if (world.Find(name)?.GetComponent<Engine.Widgets.Button>() is { Interactable: true } button) button.Click();
        else world.Log.Warn($"no active button named '{name}' to press at this step");
    }

    /// <summary>The most seconds a run goes on after the level's end for its result panel to count up.</summary>
    public const float MostPanelSeconds = 60f;

    /// <summary>
    /// Lets the autopilot play until the level ends, the game time runs out or the frames do. A
    /// level that ended runs on, unsteered, until its result panel has counted up and shows its
    /// buttons, so the report has the panel's final numbers; the bot's result is the level's end.
    /// </summary>
    /// <param name="steer">False for a replay: the input comes from its tape, the autopilot only watches for the end.</param>
    public static SimReport RunBot(World world, int maxFrames, float maxSeconds, bool phases = false, bool steer = true)
    {
        var session = new BotSession(world, maxSeconds, maxFrames);
        BotResult? result = null;
        var panelSteps = 0;
        var report = Measure(world, maxFrames, () =>
        {
            if (result == null && session.IsOver) result = session.Result;
            if (result == null)
            {
                if (steer) session.Steer();
                return true;
            }
            if (result.Outcome == BotOutcome.Timeout || ResultSnapshot.Settled(world)) return false;
            return ++panelSteps <= MostPanelSeconds / Clock.StepSeconds;
        }, phases, out var steps);
        return report with { Bot = result ?? session.Result, Frames = (int)steps };
    }

    /// <summary>
    /// Runs exactly <paramref name="frames"/> steps (a run played in the window, its input from a
    /// tape) while the autopilot only watches: the report has the level's outcome as a bot run's
    /// would, whatever the player did after it.
    /// </summary>
    public static SimReport RunWatched(World world, int frames)
    {
        var session = new BotSession(world);
        BotResult? result = null;
        var report = Measure(world, frames, () =>
        {
            if (result == null && session.IsOver) result = session.Result;
            return true;
        }, false, out _);
        if (result == null && session.IsOver) result = session.Result;
        return report with { Bot = result ?? session.Result };
    }

    /// <summary>
    /// Steps the world; <paramref name="beforeStep"/> runs first each time and ends the run by
    /// answering false. The steps after a short warm-up are timed and their allocations counted.
    /// A step's time is its thread's CPU time (see <see cref="StepCost"/>): wall time would charge
    /// it with whatever else the machine ran meanwhile.
    /// </summary>
    private static SimReport Measure(World world, int frames, Func<bool>? beforeStep, bool phases, out long steps)
    {
        // The first steps fill pools, caches and compiled code; they are run but not counted.
        var warmUp = Math.Min(frames / 4, 600);
        // Every step's cost, the warm-up's too, made room for first so that keeping them allocates nothing in the run.
        var costs = new List<double>(Math.Min(frames, 1 << 16));
        Action step = () => world.Step();
        steps = 0;
        var going = true;
        double slowestWarmUp = 0;
        // As the window does once a scene's first frame is drawn (outside any step's time).
        Scene? settled = null;
        void Settle()
        {
            if (ReferenceEquals(world.CurrentScene, settled)) return;
            settled = world.CurrentScene;
            BuildMemory.Return();
        }
        for (var i = 0; i < warmUp && going; i++)
        {
            if (beforeStep != null && !beforeStep()) { going = false; break; }
            var cost = StepCost.Measure(step);
            costs.Add(cost);
            Settle();
            slowestWarmUp = Math.Max(slowestWarmUp, cost);
            steps++;
        }

        // Only the steps are timed and their allocations counted, each on its own: the
        // autopilot's thinking before each one is left out. The phase profile costs a few clock
        // reads per step, so it is asked for.
        var measured = 0;
        var profile = phases ? world.Profile = new StepProfile(world.Services.MeasuringClock
            ?? throw new InvalidOperationException("the world was given no measuring clock, so its phases cannot be timed")) : null;
        // For finding where a busy step goes: QUILLMOOR_STEP_PHASES=FILE writes each measured
        // step's phases (µs) there, one step a line. Off unless asked for.
        var phaseLog = Environment.GetEnvironmentVariable("QUILLMOOR_STEP_PHASES") is { Length: > 0 } phasePath && world.Services.MeasuringClock is { } phaseClock
            ? new StepPhaseLog(phasePath, world.Profile ??= new StepProfile(phaseClock), frames) : null;
        double total = 0, slowest = 0;
        long allocated = 0;
        while (going && steps < frames)
        {
            if (beforeStep != null && !beforeStep()) break;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var cost = StepCost.Measure(step);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            costs.Add(cost);
            Settle();
            phaseLog?.Take((int)steps, cost);
            total += cost;
            slowest = Math.Max(slowest, cost);
            steps++;
            measured++;
        }
        world.Profile = null;
        phaseLog?.Write();

        return new SimReport(
            world.CurrentScene.Name, (int)steps, world.Random.Seed, world.Clock.GameTime,
            measured == 0 ? 0 : total / measured,
            measured == 0 ? 0 : allocated / (double)measured,
            measured, CountObjects(world), world.Physics.ActiveCount, LevelSnapshot.Of(world), Panel: ResultSnapshot.Of(world))
        {
            SlowestStepMicros = slowest,
            SlowestWarmUpStepMicros = slowestWarmUp,
            WarmUpSteps = (int)steps - measured,
            StepCosts = costs,
            Phases = profile == null ? [] : Enum.GetValues<StepPhase>().Select(phase => (phase.ToString(), profile.MicrosPerStep(phase))).ToArray(),
            Promo = PromoSnapshot.Of(world),
        };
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

/// <summary>Each measured step's phases, kept in a buffer made beforehand and written at the end.</summary>
internal sealed class StepPhaseLog(string path, StepProfile profile, int frames)
{
    private static readonly StepPhase[] Kinds = Enum.GetValues<StepPhase>();
    private readonly double[] rows = new double[(frames + 1) * (Kinds.Length + 2)];
    private readonly double[] last = new double[Kinds.Length];
    private int count;

    public void Take(int step, double cost)
    {
        if ((count + 1) * (Kinds.Length + 2) > rows.Length) return;
        var at = count++ * (Kinds.Length + 2);
        rows[at] = step;
        rows[at + 1] = cost;
        for (var k = 0; k < Kinds.Length; k++)
        {
            var now = profile.TotalMicros(Kinds[k]);
            rows[at + 2 + k] = now - last[k];
            last[k] = now;
        }
    }

    public void Write()
    {
        using var w = new StreamWriter(path);
        w.WriteLine("step cost " + string.Join(' ', Kinds));
        for (var i = 0; i < count; i++)
        {
            var at = i * (Kinds.Length + 2);
            w.WriteLine(string.Join(' ', rows.AsSpan(at, Kinds.Length + 2).ToArray().Select((v, j) => j == 0 ? ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture) : v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
        }
    }
}
