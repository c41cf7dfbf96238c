using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Scenes;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Core;

/// <summary>
/// Everything of one running game: the clock, the loaded scene and the objects kept across scene
/// changes, routines, contacts, input, widgets, audio and the services handed in. Nothing global
/// outlives a world; tests make as many as they like.
///
/// One step (<see cref="Step"/>) runs, in this order:
/// <list type="number">
/// <item>input is sampled (touches, keys, the back key);</item>
/// <item>the clock advances (1/60 s of real time, times the time scale);</item>
/// <item>components that became active since the last step get <c>OnFirstFrame</c>;</item>
/// <item>trigger contacts that began are reported to both sides;</item>
/// <item>the UI is laid out and takes its input (the back key for the topmost panel, focus keys,
/// hover, button presses, drags, scrolling), then <c>OnFrame</c> runs for every active
/// component in creation order;</item>
/// <item>routines whose wait is over resume, then scheduled calls that are due run;</item>
/// <item>destroyed objects are removed and a requested scene change happens;</item>
/// <item>the host draws the frame; routines waiting for the drawn frame resume.</item>
/// </list>
/// </summary>
public sealed class World
{
    private readonly List<Component> frameReceivers = new();
    // Room for a busy step's newcomers (a wave of chickens, a volley), so play does not grow them.
    private readonly List<Component> pendingStart = new(256);
    private readonly List<SceneObject> pendingDestroy = new(64);
    private readonly List<SceneObject> persistentRoots = new();
    private readonly List<SceneObject> wakeQueue = new();
    private readonly HashSet<string> reportedFailures = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Hooks> hooksOf = new();
    private int buildDepth;
    // Set while a stage of a background load runs: what it creates goes here, not to the wake queue.
    private List<SceneObject>? staging;
    private int nextObjectId = 1;
    // Receivers whose object was destroyed and that are still in the list: the frame loop passes
    // them by, so they are swept out (in order) only once they are half of it, not after every
    // destroy (a boss going down would walk every receiver of the scene, the pooled ones too).
    private int goneFrameReceivers;
    private const int SweepFrameReceiversAt = 16;

    public World(WorldServices services, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(services);
        services.Validate();
        var s = services;
        Services = s;
        Log = s.Log;
        Store = s.Store;
        Web = s.Web;
        Random = new GameRandom(seed);
        Clock = new Clock();
        Index = new ObjectIndex();
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Camera = new Camera();
        Ui = new UiSystem(this);
        Sprites = new SpriteSet();
        Pictures = new PictureLibrary();
        Audio = new AudioSystem(this);
        Scenes = new SceneManager(this);
        CurrentScene = new Scene("");
    }

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public ILog Log { get; }
    public IKeyValueStore Store { get; }
    public IWebClient Web { get; }

    /// <summary>Every outside service, as handed in.</summary>
    public WorldServices Services { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public Camera Camera { get; }
    public UiSystem Ui { get; }
    public SpriteSet Sprites { get; }
    public PictureLibrary Pictures { get; }
    public AudioSystem Audio { get; }
    public SceneManager Scenes { get; }
    public Scene CurrentScene { get; internal set; }
    internal ObjectIndex Index { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>Shortcut for the clock's time scale; 0 freezes game time.</summary>
    public float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>
    /// A host that draws frames sets this: then routines waiting for the drawn frame resume only
    /// after steps that drew one. Headless, they resume right after every step.
    /// </summary>
    public bool DrawsFrames { get; set; }

    /// <summary>Set once <see cref="Quit"/> was asked; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Top-level objects of the loaded scene, then those kept across scenes.</summary>
    public IReadOnlyList<SceneObject> SceneRoots => CurrentScene.roots;
    public IReadOnlyList<SceneObject> PersistentRoots => persistentRoots;

    /// <summary>The game's one-per-world objects and state, reached from anywhere in this world.</summary>
    public SharedInstances Shared { get; } = new();

    // ---- objects -----------------------------------------------------------------------------

    /// <summary>
    /// Creates an object in the loaded scene. Inside <see cref="BeginBuild"/> its components wake
    /// together when the outermost build ends; outside, each component wakes as it is added.
    /// </summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(this, name ?? "", nextObjectId++) { activeSelf = active };
        Index.Add(o);
        if (parent == null)
        {
            o.scene = CurrentScene;
            CurrentScene.AddRoot(o);
            o.SetActiveInHierarchy(active);
        }
        else
        {
            o.scene = null;
            parent.AddChild(o);
            o.Parent = parent;
            o.SetActiveInHierarchy(active && parent.ActiveInHierarchy);
        }
        if (staging != null)
        {
            o.staged = true;
            staging.Add(o);
        }
        else if (buildDepth > 0) wakeQueue.Add(o);
        else o.woken = true;
        return o;
    }

    /// <summary>
    /// Runs one stage of a scene built ahead while another scene plays. Objects created meanwhile
    /// become part of <paramref name="scene"/> (the loaded scene's name and roots read as that
    /// scene's), are recorded in <paramref name="created"/> and stay asleep and out of every find
    /// outside such a stage until <see cref="ActivateStaged"/>; nothing of them is drawn, touched
    /// or run before then, since all of that starts when an object wakes.
    /// </summary>
    internal void RunStaged(Scene scene, List<SceneObject> created, Action stage)
    {
        var playing = CurrentScene;
        CurrentScene = scene;
        staging = created;
        Index.SeeStaged = true;
        try { stage(); }
        finally
        {
            Index.SeeStaged = false;
            staging = null;
            CurrentScene = playing;
        }
    }

    /// <summary>
    /// Switches in a scene built by <see cref="RunStaged"/>: the current scene is unloaded, then
    /// the staged objects wake in creation order, as a build ending would wake them.
    /// </summary>
    internal void ActivateStaged(Scene scene, List<SceneObject> created)
    {
        UnloadCurrentScene();
        Scenes.NotifyEntering(scene.Name);
        CurrentScene = scene;
        foreach (var o in created)
        {
            o.staged = false;
            o.woken = true;
        }
        foreach (var o in created)
        {
            if (o.destroyRequested || !o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++) DeliverActivation(comps[i]);
        }
    }

    /// <summary>Drops a scene built ahead that will not be switched in; none of its hooks ever ran.</summary>
    internal void DiscardStaged(List<SceneObject> created)
    {
        foreach (var o in created)
        {
            if (o.Parent == null && o.scene == null) persistentRoots.Remove(o);
            o.destroyRequested = true;
            Index.Remove(o);
        }
        frameReceivers.RemoveAll(static c => c.Owner.destroyRequested);
        goneFrameReceivers = 0;
        pendingStart.RemoveAll(static c => c.Owner.destroyRequested);
        pendingDestroy.RemoveAll(static o => o.staged);
        created.Clear();
    }

    /// <summary>Starts a build: components added until the matching <see cref="EndBuild"/> wake then.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--buildDepth > 0) return;
        // Objects woken in creation order; a component's OnCreated may create more objects,
        // which wake at once since the build is over.
        var queue = wakeQueue.ToArray();
        wakeQueue.Clear();
        foreach (var o in queue) o.woken = true;
        foreach (var o in queue)
        {
            if (o.destroyRequested || !o.ActiveInHierarchy) continue;
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++) DeliverActivation(comps[i]);
        }
    }

    /// <summary>Builds a fresh copy of a template at a world position, unparented.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, float rotation = 0f)
    {
        BeginBuild();
        SceneObject o;
        try
        {
            o = template.Build(this);
            if (o.Parent != null) o.SetParent(null, true);
            o.LocalPosition = position;
            o.LocalRotation = rotation;
        }
        finally { EndBuild(); }
        return o;
    }

    /// <summary>Removes the object (and its children) at the end of the step.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.destroyRequested) return;
        MarkDestroyed(o);
        pendingDestroy.Add(o);
        // It stops being active at once: no more hooks, finds or contacts.
        DeactivateForDestroy(o);
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.destroyRequested = true;
        foreach (var c in o.ChildList) MarkDestroyed(c);
    }

    private void DeactivateForDestroy(SceneObject o)
    {
        var wasActive = o.activeInHierarchy;
        o.SetActiveInHierarchy(false);
        if (o.woken && wasActive) DeliverDeactivation(o);
        foreach (var child in o.ChildList) DeactivateForDestroy(child);
    }

    /// <summary>Keeps a top-level object (and its subtree) alive across scene changes.</summary>
    public void KeepAcrossScenes(SceneObject o)
    {
        var root = o.Root;
        if (root.scene == null) return;
        root.scene.RemoveRoot(root);
        root.scene = null;
        persistentRoots.Add(root);
    }

    public SceneObject? Find(string name) => Index.FindActiveByName(name);
    public SceneObject? FindWithTag(string tag) => Index.FindActiveByTag(tag);
    public int CountWithTag(string tag) => Index.CountActiveByTag(tag);
    public void FindAllWithTag(string tag, List<SceneObject> results) => Index.FindAllActiveByTag(tag, results);
    public T? FindObjectOf<T>() where T : class => Index.FindActiveOfType<T>();
    public void FindAllOf<T>(List<T> results) where T : class => Index.FindAllActiveOfType(results);

    /// <summary>Every component of the type in the world, active or not (a host preparing what a scene may show).</summary>
    public void FindAllOfIncludingInactive<T>(List<T> results) where T : class => Index.FindAllOfType(results);

    public void Quit()
    {
        QuitRequested = true;
        Services.Quit.Quit();
    }

    // ---- step --------------------------------------------------------------------------------

    /// <summary>Runs one fixed step; <paramref name="draw"/> is the host's drawing of the frame.</summary>
    public void Step(Action? draw = null)
    {
        Stepping = true;
        try
        {
            var p = Profile;
            p?.Begin();
            Input.Sample();                    // 1
            Clock.Advance();                   // 2
            RunFirstFrames();                  // 3
            p?.Mark(StepPhase.FirstFrames);
            Physics.ReportContacts();          // 4
            p?.Mark(StepPhase.Contacts);
            p?.Add(StepPhase.ContactDetection, Physics.LastDetectionTicks);
            Ui.DeliverPointer();               // 5
            RunFrames();
            p?.Mark(StepPhase.Frames);
            Scheduler.ResumeDue();             // 6
            Scheduler.RunDueCalls();
            p?.Mark(StepPhase.Routines);
            RemoveDestroyed();                 // 7
            Scenes.ApplyPendingChange();
            Scheduler.Compact();
            p?.Mark(StepPhase.Removal);
            draw?.Invoke();                    // 8
            if (draw != null || !DrawsFrames) Scheduler.ResumeAfterDraw();
        }
        finally { Stepping = false; }
    }

    /// <summary>When set, each step adds the time of its phases here (for measuring).</summary>
    public StepProfile? Profile { get; set; }

    /// <summary>Inside <see cref="Step"/>: the object lists are being walked and must not be swapped out.</summary>
    internal bool Stepping { get; private set; }

    private void RunFirstFrames()
    {
        // New components may be queued while this runs; they start in this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.queuedForStart = false;
            if (c.started || !c.IsActive) continue;
            c.started = true;
            try { c.OnFirstFrame(); }
            catch (Exception e) { ReportHookFailure(c, nameof(Component.OnFirstFrame), e); }
        }
        pendingStart.Clear();
    }

    private void RunFrames()
    {
        var list = frameReceivers;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.started || !c.IsActive) continue;
            try { c.OnFrame(); }
            catch (Exception e) { ReportHookFailure(c, nameof(Component.OnFrame), e); }
        }
    }

    private void RemoveDestroyed()
    {
        if (pendingDestroy.Count == 0) return;
        // Handlers may destroy more objects; those go in this same pass.
        for (var i = 0; i < pendingDestroy.Count; i++) RemoveTree(pendingDestroy[i]);
        pendingDestroy.Clear();
        if (goneFrameReceivers >= SweepFrameReceiversAt && goneFrameReceivers * 2 > frameReceivers.Count)
        {
            frameReceivers.RemoveAll(static c => c.Owner.destroyRequested);
            goneFrameReceivers = 0;
        }
    }

    private void RemoveTree(SceneObject o)
    {
        // Destroyed along with its parent in this step: the parent's removal takes the whole
        // subtree, so handling it here too would run its OnDestroyed twice.
        if (o.Parent != null && o.Parent.destroyRequested) return;
        if (o.Parent != null) o.Parent.RemoveChild(o);
        else
        {
            if (o.scene != null) o.scene.RemoveRoot(o);
            else persistentRoots.Remove(o);
        }
        DestroyHooks(o);
    }

    private void DestroyHooks(SceneObject o)
    {
        foreach (var child in o.ChildList) DestroyHooks(child);
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.created || (c.hooks & Hooks.Destroyed) == 0) continue;
            try { c.OnDestroyed(); }
            catch (Exception e) { ReportHookFailure(c, nameof(Component.OnDestroyed), e); }
        }
        Scheduler.StopAllOf(o);
        Scheduler.CancelAllOf(o);
        Index.Remove(o);
        for (var i = 0; i < comps.Count; i++)
            if (comps[i].receivesFrames) goneFrameReceivers++;
    }

    /// <summary>Unloads every object of the current scene at once (a scene change).</summary>
    internal void UnloadCurrentScene()
    {
        var roots = CurrentScene.roots.ToArray();
        foreach (var r in roots)
        {
            if (!r.destroyRequested)
            {
                MarkDestroyed(r);
                DeactivateForDestroy(r);
            }
        }
        foreach (var r in roots) DestroyHooks(r);
        CurrentScene.roots.Clear();
        frameReceivers.RemoveAll(static c => c.Owner.destroyRequested);
        goneFrameReceivers = 0;
        pendingStart.RemoveAll(static c => c.Owner.destroyRequested);
        var unloaded = CurrentScene;
        pendingDestroy.RemoveAll(o => o.Root.scene == unloaded);
        Scheduler.Compact();
    }

    // ---- activation --------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        Index.AddComponent(c);
        c.hooks = HooksOf(c.GetType());
        if ((c.hooks & Hooks.Frame) != 0)
        {
            c.receivesFrames = true;
            frameReceivers.Add(c);
        }
        var o = c.Owner;
        if (o.woken && o.ActiveInHierarchy && !o.destroyRequested) DeliverActivation(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        var o = c.Owner;
        if (!o.woken || !o.ActiveInHierarchy || o.destroyRequested) return;
        if (c.Enabled) DeliverActivation(c);
        else if (c.created) Call(c, static x => x.OnDeactivated(), nameof(Component.OnDeactivated));
    }

    internal void OnReparented(SceneObject o, bool wasTopLevel, Scene? oldRootScene)
    {
        var parent = o.Parent;
        if (parent == null)
        {
            // Becomes a top-level object of the scene its old root belonged to; a child taken
            // off an object kept across scenes is kept too.
            o.scene = oldRootScene;
            if (oldRootScene != null) oldRootScene.AddRoot(o);
            else persistentRoots.Add(o);
        }
        else if (wasTopLevel)
        {
            if (o.scene != null) o.scene.RemoveRoot(o);
            else persistentRoots.Remove(o);
            o.scene = null;
        }
    }

    /// <summary>Recomputes the active state of a subtree after its own flag or parent changed.</summary>
    internal void RefreshActiveState(SceneObject o)
    {
        if (o.destroyRequested) return;
        var parentActive = o.Parent?.ActiveInHierarchy ?? true;
        Propagate(o, parentActive);
    }

    private void Propagate(SceneObject o, bool parentActive)
    {
        var now = parentActive && o.activeSelf;
        if (now != o.activeInHierarchy)
        {
            o.SetActiveInHierarchy(now);
            if (o.woken)
            {
                if (now)
                {
                    var comps = o.ComponentList;
                    for (var i = 0; i < comps.Count; i++) DeliverActivation(comps[i]);
                }
                else DeliverDeactivation(o);
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) Propagate(children[i], now);
    }

    private void DeliverActivation(Component c)
    {
        // A disabled component is still created (and later destroyed); it only misses the rest.
        if (c.Owner.destroyRequested || !c.Owner.ActiveInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            Call(c, static x => x.OnCreated(), nameof(Component.OnCreated));
        }
        if (!c.Owner.ActiveInHierarchy || c.Owner.destroyRequested || !c.Enabled) return;
        Call(c, static x => x.OnActivated(), nameof(Component.OnActivated));
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            pendingStart.Add(c);
        }
    }

    private void DeliverDeactivation(SceneObject o)
    {
        Scheduler.StopAllOf(o);
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.created && c.Enabled && (c.hooks & Hooks.Deactivated) != 0) Call(c, static x => x.OnDeactivated(), nameof(Component.OnDeactivated));
        }
    }

    private void Call(Component c, Action<Component> hook, string hookName)
    {
        try { hook(c); }
        catch (Exception e) { ReportHookFailure(c, hookName, e); }
    }

    internal void ReportHookFailure(Component c, string hook, Exception e)
    {
        var key = c.GetType().FullName + "." + hook + ":" + e.GetType().Name;
        if (reportedFailures.Add(key))
            Log.Error($"{c.GetType().Name}.{hook} on '{c.Owner?.Name}' failed and was skipped: {e.GetType().Name}: {e.Message}");
    }

    // Which of the hooks called for every part of a tree a type overrides, found once per type:
    // hiding or removing a large tree (a boss with its parts) then calls only the hooks that do
    // something, instead of reaching every component's empty base method.
    private Hooks HooksOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        if (hooksOf.TryGetValue(t, out var hooks)) return hooks;
        hooks = Hooks.None;
        if (Overrides(t, nameof(Component.OnFrame))) hooks |= Hooks.Frame;
        if (Overrides(t, nameof(Component.OnDeactivated))) hooks |= Hooks.Deactivated;
        if (Overrides(t, nameof(Component.OnDestroyed))) hooks |= Hooks.Destroyed;
        return hooksOf[t] = hooks;
    }

    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string hook)
    {
        var m = t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m == null || m.DeclaringType != typeof(Component);
    }
}
