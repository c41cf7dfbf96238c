using System.Numerics;

namespace Quillmoor.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform, children and components.
/// Positions are world units for play objects and canvas pixels for widgets (a widget tree keeps
/// to one unit throughout). Rotation is degrees about the screen normal, counter-clockwise.
/// World values are composed through the parent chain: position = parent position + the local
/// position scaled by the parent's scale and turned by the parent's rotation.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private string name;
    private string tag = "";

    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool woken;
    internal bool destroyRequested;
    // Built ahead for a scene still loading in the background: finds pass it by until the
    // scene is switched in (see World.RunStaged).
    internal bool staged;
    internal Scene? scene;
    // Where this object sits in its parent's child list, so leaving it needs no search.
    private int childIndex = -1;
    /// <summary>Its place among its scene's top-level objects while it is one, else -1.</summary>
    internal int rootIndex = -1;
    // Set once one of its behaviours started a routine or scheduled a call: only then can hiding
    // or removing it have any to end, so the many objects that never had one skip the search.
    internal bool hasScheduled;
    // The index's lists of its name and tag (none while untagged), so leaving them needs no lookup.
    internal ObjectIndex.Bucket<SceneObject>? nameList, tagList;

    internal SceneObject(World world, string name, int id)
    {
        World = world;
        this.name = name;
        Id = id;
    }

    public World World { get; }

    /// <summary>Unique within the world, in creation order.</summary>
    public int Id { get; }

    public string Name
    {
        get => name;
        set
        {
            value ??= "";
            if (value == name) return;
            World.Index.Rename(this, name, value);
            name = value;
        }
    }

    public string Tag
    {
        get => tag;
        set
        {
            value ??= "";
            if (value == tag) return;
            World.Index.Retag(this, tag, value);
            tag = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Destroy was asked for; the object leaves the world at the end of the step.</summary>
    public bool IsDestroyed => destroyRequested;

    /// <summary>Kept across scene changes (and its whole subtree).</summary>
    public bool IsPersistent => Root.scene == null;

    public SceneObject? Parent { get; internal set; }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The list itself, for loops in the engine that must not box an enumerator or call through
    /// the interface (the first such call at each place costs microseconds, and a boss's death
    /// runs several for the first time).
    /// </summary>
    internal List<Component> ComponentList => components;

    // ---- transform ---------------------------------------------------------------------------

    public Vector3 LocalPosition;
    public float LocalRotation;
    public Vector3 LocalScale = Vector3.One;

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return LocalPosition;
            Parent.GetWorld(out var pp, out var pr, out var ps);
            return Compose(pp, pr, ps, LocalPosition);
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get
        {
            var r = LocalRotation;
            for (var p = Parent; p != null; p = p.Parent) r += p.LocalRotation;
            return r;
        }
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector3 WorldScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>
    /// Position, rotation and scale in the world, composed down the parent chain once (asking
    /// for each separately would walk the chain again for every level).
    /// </summary>
    public void GetWorld(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (Parent == null)
        {
            position = LocalPosition;
            rotation = LocalRotation;
            scale = LocalScale;
            return;
        }
        Parent.GetWorld(out var pp, out var pr, out var ps);
        position = Compose(pp, pr, ps, LocalPosition);
        rotation = pr + LocalRotation;
        scale = ps * LocalScale;
    }

    private static Vector3 Compose(Vector3 parentPosition, float parentRotation, Vector3 parentScale, Vector3 local)
    {
        var turned = Rotate(new Vector2(local.X * parentScale.X, local.Y * parentScale.Y), parentRotation);
        return new Vector3(parentPosition.X + turned.X, parentPosition.Y + turned.Y, parentPosition.Z + local.Z * parentScale.Z);
    }

    /// <summary>A point given in this object's local space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        GetWorld(out var p, out var r, out var s);
        return Compose(p, r, s, local);
    }

    /// <summary>A world point in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        GetWorld(out var p, out var r, out var s);
        var back = Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -r);
        return new Vector3(Divide(back.X, s.X), Divide(back.Y, s.Y), Divide(world.Z - p.Z, s.Z));
    }

    /// <summary>Turns the object by degrees (counter-clockwise positive).</summary>
    public void Rotate(float degrees) => LocalRotation += degrees;

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;

    // ---- hierarchy ---------------------------------------------------------------------------

    /// <summary>
    /// Moves the object under a new parent (or to the top level with null). With
    /// <paramref name="keepWorldPosition"/> the object stays where it is on screen.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        if (parent != null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{name}' cannot become a child of its own subtree");

        Vector3 worldPosition = default;
        float worldRotation = 0f;
        Vector3 worldScale = default;
        if (keepWorldPosition)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = WorldScale;
        }

        var wasTopLevel = Parent == null;
        var oldRootScene = Root.scene;
        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        World.OnReparented(this, wasTopLevel, oldRootScene);

        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var ps = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
        }

        World.RefreshActiveState(this);
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>The direct child with this name, active or not.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
            if (c.name == childName) return c;
        return null;
    }

    // ---- activity ----------------------------------------------------------------------------

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        World.RefreshActiveState(this);
    }

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal List<SceneObject> ChildList => children;

    /// <summary>Makes room for this many children now, so an object that gathers many in play (a formation) never grows its list then.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    internal void AddChild(SceneObject child)
    {
        child.childIndex = children.Count;
        children.Add(child);
    }

    /// <summary>
    /// Whether the children stay in the order they came (true unless set otherwise). An object
    /// whose children are only a store of like objects (a pool's idle copies) turns it off: then
    /// a child taken out leaves its place to the last one, instead of every later child moving
    /// up one, which with hundreds of children would touch them all at every take.
    /// </summary>
    public bool KeepsChildOrder { get; set; } = true;

    /// <summary>Takes a child out by its index; the later children keep their order and move up one (see <see cref="KeepsChildOrder"/>).</summary>
    internal void RemoveChild(SceneObject child)
    {
        var i = child.childIndex;
        if ((uint)i >= (uint)children.Count || !ReferenceEquals(children[i], child)) return;
        if (!KeepsChildOrder)
        {
            var last = children.Count - 1;
            var moved = children[last];
            children[i] = moved;
            moved.childIndex = i;
            children.RemoveAt(last);
            child.childIndex = -1;
            return;
        }
        children.RemoveAt(i);
        for (var k = i; k < children.Count; k++) children[k].childIndex = k;
        child.childIndex = -1;
    }

    // ---- components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => Add(new T());

    /// <summary>Attaches a component made by the caller (fields can be set before it wakes).</summary>
    public T Add<T>(T component) where T : Component
    {
        if (component.Owner != null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Owner.name}'");
        component.Owner = this;
        components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    /// <summary>Searches this object, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t) results.Add(t);
        foreach (var c in children)
            c.GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => $"{name} #{Id}";
}
