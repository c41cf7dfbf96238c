using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Game.Core;

/// <summary>One entry of the pool's start list: keep <see cref="Size"/> copies of a template ready.</summary>
public sealed record PoolEntry(Template Template, int Size);

/// <summary>When the pools of the start list are made.</summary>
public enum PoolStart
{
    /// <summary>When the pool object is created (the default).</summary>
    WhenCreated,
    /// <summary>Before the pool object's first frame.</summary>
    BeforeFirstFrame,
    /// <summary>Only when <see cref="ObjectPool.CreateStartPools"/> is called.</summary>
    OnRequest,
}

/// <summary>
/// The one way the game creates and removes short-lived objects. Templates of the start list have
/// a pool: a list of free copies (inactive, children of the pool object) and a register of the
/// copies handed out. Other templates are simply built and destroyed.
///
/// Reuse is deliberate and plain: a copy taken from the pool keeps every field value of its last
/// use. It is moved, unparented and activated, so its each-time-active step runs again, but its
/// creation and before-first-frame steps do not.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private readonly Dictionary<Template, Queue<SceneObject>> free = new();
    private readonly Dictionary<SceneObject, Template> handedOut = new();
    private readonly HashSet<SceneObject> idle = new();
    private bool poolsMade;

    /// <summary>Templates to pool and how many copies to make of each (scene data).</summary>
    public List<PoolEntry> StartList { get; } = new();

    public PoolStart When = PoolStart.WhenCreated;

    /// <summary>
    /// The pool of the loaded scene: the scene's own pool object, or, when the scene has none,
    /// a new empty object named "ObjectPool" at the origin.
    /// </summary>
    public static ObjectPool Of(World world)
    {
        if (world.Shared.Get<ObjectPool>() is { Owner.ActiveInHierarchy: true } p) return p;
        var found = world.FindObjectOf<ObjectPool>();
        if (found == null)
        {
            var o = world.CreateObject(ObjectNames.ObjectPool);
            found = o.Add(new ObjectPool());
        }
        world.Shared.Set(found);
        return found;
    }

    public bool HasPool(Template template) => free.ContainsKey(template);

    public int FreeCount(Template template) => free.TryGetValue(template, out var q) ? q.Count : 0;

    public bool IsHandedOut(SceneObject o) => handedOut.ContainsKey(o);

    protected override void OnCreated()
    {
        // The idle copies are a store, not a list in any order: taking one out of hundreds must
        // not shift all the others.
        Owner.KeepsChildOrder = false;
        if (When == PoolStart.WhenCreated) CreateStartPools();
    }

    protected override void OnFirstFrame()
    {
        if (When == PoolStart.BeforeFirstFrame) CreateStartPools();
    }

    /// <summary>Makes the pools of the start list, once.</summary>
    public void CreateStartPools()
    {
        if (poolsMade) return;
        poolsMade = true;
        // Every copy may be out at once: the register and the idle set never grow in play.
        var total = 0;
        foreach (var entry in StartList) total += Math.Max(entry.Size, 0);
        handedOut.EnsureCapacity(handedOut.Count + total);
        idle.EnsureCapacity(idle.Count + total);
        // Copies in use fly as top-level objects of the scene.
        World.CurrentScene.ReserveRoots(World.CurrentScene.Roots.Count + total);
        foreach (var entry in StartList)
        {
            if (!free.TryGetValue(entry.Template, out var queue))
                free[entry.Template] = queue = new Queue<SceneObject>(Math.Max(entry.Size, 1));
            for (var i = 0; i < entry.Size; i++) queue.Enqueue(MakeIdleCopy(entry.Template));
        }
    }

    private SceneObject MakeIdleCopy(Template template)
    {
        // Built inside one build so the copy wakes inactive: its creation step waits for its
        // first use, when it has its real place.
        World.BeginBuild();
        try
        {
            var o = World.Instantiate(template, Owner.Position);
            o.SetActive(false);
            o.SetParent(Owner, keepWorldPosition: true);
            idle.Add(o);
            return o;
        }
        finally { World.EndBuild(); }
    }

    /// <summary>A copy of the template at the origin.</summary>
    public SceneObject Spawn(Template template) => Spawn(template, Vector3.Zero);

    /// <summary>A copy of the template at a world position, unrotated and without parent.</summary>
    public SceneObject Spawn(Template template, Vector3 position)
    {
        if (!free.TryGetValue(template, out var queue))
            return World.Instantiate(template, position);

        SceneObject? copy = null;
        while (queue.Count > 0)
        {
            var candidate = queue.Dequeue();
            idle.Remove(candidate);
            if (!candidate.IsDestroyed) { copy = candidate; break; }
        }

        if (copy == null)
        {
            // Sized for the busiest moment, a pool that runs dry is worth knowing about.
            World.Log.Debug($"pool of '{template.Name}' ran dry; a new copy is made ({handedOut.Count + 1} out)");
            copy = World.Instantiate(template, position);
        }
        else
        {
            copy.SetParent(null, keepWorldPosition: false);
            copy.LocalPosition = position;
            copy.LocalRotation = 0f;
            copy.SetActive(true);
        }
        handedOut[copy] = template;
        return copy;
    }

    /// <summary>Returns a handed-out copy to its free list; destroys any other object.</summary>
    public void Recycle(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        if (handedOut.Remove(o, out var template))
        {
            free[template].Enqueue(o);
            idle.Add(o);
            o.SetParent(Owner, keepWorldPosition: true);
            o.SetActive(false);
            return;
        }
        // A copy already back in its free list (recycled twice in one frame, say) stays there;
        // destroying it would quietly shrink the pool.
        if (idle.Contains(o)) return;
        World.Destroy(o);
    }

    /// <summary>Recycles the component's object.</summary>
    public void Recycle(Component? c)
    {
        if (c != null) Recycle(c.Owner);
    }

    protected override void OnDestroyed()
    {
        World.Shared.Clear(this);
        World.Log.Debug($"object pool of '{World.CurrentScene.Name}' closed with {handedOut.Count} copies out");
    }
}
