using Quillmoor.Engine.Services;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Scenes;

/// <summary>
/// A load running in the background. Its progress climbs from 0 to 0.9 while the scene is made
/// ready, stays at exactly 0.9 while activation is held back, and once activation is allowed the
/// scene is switched in at the end of that step: then it is done and its progress is 1.
/// </summary>
public sealed class SceneLoad : IWaitCondition
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowActivation { get; set; }
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Scene names and their builders, and the switch from one scene to the next. Names match
/// without regard to letter case. A change asked for during a step happens at its end: every
/// object of the old scene is destroyed (objects kept across scenes stay), then the new scene is
/// built and wakes.
///
/// A scene may be registered in stages (<see cref="RegisterStaged"/>): a plan that, given the
/// world, lists the build steps. Loaded at once, the steps run one after the other; loaded in the
/// background, one step runs at the end of each world step while the current scene plays on,
/// and the progress is the share of steps done, scaled to 0 … 0.9. A plain builder is one step.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly Dictionary<string, (string Name, Func<World, IReadOnlyList<Action>> Plan)> scenes = new(StringComparer.OrdinalIgnoreCase);
    private string? pendingName;
    private Background? background;

    internal SceneManager(World world) => this.world = world;

    public IEnumerable<string> Names => scenes.Values.Select(static s => s.Name);

    public void Register(string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        scenes[name] = (name, w => [() => build(w)]);
    }

    /// <summary>
    /// Registers a scene built in steps. <paramref name="plan"/> runs first, with the world the
    /// scene is built in, and returns the steps; it may check its data and throw before anything
    /// is made. Objects made by earlier steps can be found by name from later ones.
    /// </summary>
    public void RegisterStaged(string name, Func<World, IReadOnlyList<Action>> plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        scenes[name] = (name, plan);
    }

    public bool Exists(string name) => name != null && scenes.ContainsKey(name);

    /// <summary>The canonical spelling of a registered name, or null.</summary>
    public string? Resolve(string name) => name != null && scenes.TryGetValue(name, out var s) ? s.Name : null;

    /// <summary>
    /// Builds a scene now, replacing the current one (start-up and tests). Asked for from inside a
    /// step (a hook, a routine, a draw), it waits for the end of the step like <see cref="Load"/>:
    /// unloading there would pull the objects out from under the loops running them.
    /// </summary>
    public bool LoadNow(string name)
    {
        if (!scenes.TryGetValue(name ?? "", out var s))
        {
            world.Log.Error($"scene '{name}' does not exist; staying on '{world.CurrentScene.Name}'");
            return false;
        }
        if (world.Stepping) return Load(name!);
        DropBackground();
        Switch(s.Name, s.Plan);
        return true;
    }

    /// <summary>
    /// Called as a scene is switched in, with its name: the old scene is gone and nothing of the
    /// new one has woken (built ahead, it is made but asleep). What decides the new scene's run
    /// stands here as it will start (a recorder takes it here).
    /// </summary>
    public Action<string>? Entering { get; set; }

    internal void NotifyEntering(string name) => Entering?.Invoke(name);

    /// <summary>A switch has been asked for and happens at the end of this step.</summary>
    public bool ChangePending => pendingName != null;

    /// <summary>Switches to the scene at the end of the current step (a background load under way is dropped).</summary>
    public bool Load(string name)
    {
        if (!Exists(name))
        {
            world.Log.Error($"scene '{name}' does not exist; staying on '{world.CurrentScene.Name}'");
            return false;
        }
        pendingName = name;
        return true;
    }

    /// <summary>
    /// Starts building a scene in the background with activation held back until allowed. A load
    /// already under way is dropped for it.
    /// </summary>
    public SceneLoad LoadInBackground(string name)
    {
        var op = new SceneLoad(name ?? "");
        if (!scenes.TryGetValue(name ?? "", out var s))
        {
            world.Log.Error($"scene '{name}' does not exist; the load never finishes");
            return op;
        }
        DropBackground();
        background = new Background(op, new Scene(s.Name), s.Plan);
        return op;
    }

    internal void ApplyPendingChange()
    {
        if (pendingName != null)
        {
            // A direct change wins over a load still being prepared.
            var s = scenes[pendingName];
            pendingName = null;
            DropBackground();
            Switch(s.Name, s.Plan);
            return;
        }
        if (background != null) AdvanceBackground(background);
    }

    private void AdvanceBackground(Background b)
    {
        var op = b.Op;
        if (!b.Built)
        {
            // One bounded piece of work per step: the plan, then one build step each time.
            world.RunStaged(b.Scene, b.Created, () => b.RunNext(world));
            op.Progress = b.Built ? 0.9f : (float)(0.9 * b.Done / b.Total);
            return;
        }
        op.Progress = 0.9f;
        if (!op.AllowActivation) return;
        background = null;
        world.ActivateStaged(b.Scene, b.Created);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void DropBackground()
    {
        if (background == null) return;
        world.DiscardStaged(background.Created);
        background = null;
    }

    private void Switch(string name, Func<World, IReadOnlyList<Action>> plan)
    {
        world.UnloadCurrentScene();
        NotifyEntering(name);
        world.CurrentScene = new Scene(name);
        world.BeginBuild();
        try
        {
            foreach (var step in plan(world)) step();
        }
        catch (Exception e) { ReportFailure(world, name, e); }
        finally { world.EndBuild(); }
    }

    private static void ReportFailure(World world, string name, Exception e) =>
        world.Log.Error($"building scene '{name}' failed: {e.GetType().Name}: {e.Message}");

    /// <summary>A scene being built ahead: its plan, how far the steps have got, and what they made.</summary>
    private sealed class Background(SceneLoad op, Scene scene, Func<World, IReadOnlyList<Action>> plan)
    {
        private IReadOnlyList<Action>? steps;

        public SceneLoad Op { get; } = op;
        public Scene Scene { get; } = scene;
        public List<SceneObject> Created { get; } = new();
        public int Done { get; private set; }
        public int Total => steps?.Count ?? 1;
        public bool Built { get; private set; }

        /// <summary>The plan with the first step the first time, then the next step.</summary>
        public void RunNext(World world)
        {
            try
            {
                steps ??= plan(world) ?? [];
                if (Done < steps.Count)
                {
                    var step = steps[Done];
                    Done++;
                    step();
                }
            }
            catch (Exception e)
            {
                // As a build at once: what was made stays, the rest is skipped, and the load goes on.
                ReportFailure(world, Scene.Name, e);
                Done = Total;
            }
            Built = Done >= Total;
        }
    }
}
