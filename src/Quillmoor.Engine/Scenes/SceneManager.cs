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
/// </summary>
public sealed class SceneManager
{
    /// <summary>Progress added per step while a background load prepares the scene.</summary>
    public const float ProgressPerStep = 0.3f;

    private readonly World world;
    private readonly Dictionary<string, (string Name, Action<World> Build)> scenes = new(StringComparer.OrdinalIgnoreCase);
    private string? pendingName;
    private SceneLoad? background;

    internal SceneManager(World world) => this.world = world;

    public IEnumerable<string> Names => scenes.Values.Select(static s => s.Name);

    public void Register(string name, Action<World> build) => scenes[name] = (name, build);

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
        Switch(s.Name, s.Build);
        return true;
    }

    /// <summary>Switches to the scene at the end of the current step.</summary>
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

    /// <summary>Starts a background load with activation held back until allowed.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        var op = new SceneLoad(name ?? "");
        if (!Exists(name!))
        {
            world.Log.Error($"scene '{name}' does not exist; the load never finishes");
            return op;
        }
        background = op;
        return op;
    }

    internal void ApplyPendingChange()
    {
        if (background != null) AdvanceBackground();
        if (pendingName == null) return;
        var s = scenes[pendingName];
        pendingName = null;
        Switch(s.Name, s.Build);
    }

    private void AdvanceBackground()
    {
        var op = background!;
        if (op.Progress < 0.9f)
        {
            op.Progress = MathF.Min(0.9f, op.Progress + ProgressPerStep);
            return;
        }
        op.Progress = 0.9f;
        if (!op.AllowActivation) return;
        background = null;
        var s = scenes[op.SceneName];
        Switch(s.Name, s.Build);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void Switch(string name, Action<World> build)
    {
        world.UnloadCurrentScene();
        world.CurrentScene = new Scene(name);
        world.BeginBuild();
        try { build(world); }
        catch (Exception e) { world.Log.Error($"building scene '{name}' failed: {e.GetType().Name}: {e.Message}"); }
        finally { world.EndBuild(); }
    }
}
