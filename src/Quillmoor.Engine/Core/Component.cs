using System.Diagnostics.CodeAnalysis;
using Quillmoor.Engine.Physics;

namespace Quillmoor.Engine.Core;

/// <summary>
/// Something attached to a scene object. The world calls the hooks below; the order is fixed:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the object is first active after being built (a
/// component added to an inactive object waits for its first activation);</item>
/// <item><see cref="OnActivated"/> right after it, and again each time the object becomes active
/// in the hierarchy;</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first step in which the object is
/// active, before contacts and before any <see cref="OnFrame"/> of that step;</item>
/// <item><see cref="OnFrame"/> every step while active, in creation order of the components;</item>
/// <item><see cref="OnDeactivated"/> each time the object stops being active (also just before it
/// is destroyed, if it was active); routines of the object end here;</item>
/// <item><see cref="OnDestroyed"/> once, when the object is removed at the end of the step in
/// which it was destroyed, or when its scene is unloaded (only if <see cref="OnCreated"/> ran).</item>
/// </list>
/// <see cref="OnContact"/> runs when another trigger area starts touching one of the object's.
/// A component with <see cref="Enabled"/> false gets no hooks except creation and destruction.
/// An exception thrown by a hook is logged and the frame goes on.
/// </summary>
// The world looks up which hooks a behaviour overrides and the index files it under its
// interfaces, by reflection on the behaviour's own type: keep those members through trimming.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.Interfaces | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool queuedForStart;
    internal bool receivesFrames;
    // The hooks its type overrides (set as it is added); the others are never called.
    internal Hooks hooks = Hooks.All;
    // The index's lists of its type, its base types and interfaces (set as it is added).
    internal ObjectIndex.Bucket<Component>[]? indexLists;

    public SceneObject Owner { get; internal set; } = null!;

    public World World => Owner.World;

    /// <summary>Disabled components get no frame, activation or contact hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Owner?.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActive => enabled && Owner is { ActiveInHierarchy: true, IsDestroyed: false };

    public bool HasStarted => started;

    /// <summary>
    /// For a behaviour whose first-frame step sets up one life of a reused object: called from
    /// <see cref="OnActivated"/> when the object comes back (from a pool, say), the first-frame
    /// step runs again at the start of the next step, and frames wait for it, as for a new copy.
    /// </summary>
    protected void RunFirstFrameAgain() => started = false;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnContact(Collider other) { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
}

/// <summary>Hooks of <see cref="Component"/> a type may override, for skipping the empty ones.</summary>
[Flags]
internal enum Hooks : byte
{
    None = 0,
    Frame = 1,
    Deactivated = 2,
    Destroyed = 4,
    All = Frame | Deactivated | Destroyed,
}
