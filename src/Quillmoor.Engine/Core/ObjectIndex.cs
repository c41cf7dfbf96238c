using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
namespace Quillmoor.Engine.Core;

/// <summary>
/// Lookups by name, tag and component type. Each key keeps the few objects carrying it, so a
/// find walks that short list (checking the active flag) instead of the whole world.
/// A destroyed object leaves its lists lazily: every find already passes over destroyed ones, so
/// it is only counted, and a list is swept (in order) once half of it is gone. A boss going down
/// with dozens of parts would otherwise search the lists of every base type (all the behaviours,
/// all the sprites) once per part.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, Bucket<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Bucket<SceneObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Bucket<Component>> byType = new();
    // The lists a component of each type is in (its own type, its base types, its interfaces),
    // looked up once per type: removing a boss's many parts then costs one lookup per part's
    // component, not one per type of its chain.
    private readonly Dictionary<Type, Bucket<Component>[]> listsOf = new();

    /// <summary>
    /// While a stage of a background load runs, its own objects are found (a builder looks up
    /// what it made a stage earlier); the rest of the time they are not there yet.
    /// </summary>
    internal bool SeeStaged;

    private bool Visible(SceneObject o) => o.activeInHierarchy && !o.destroyRequested && (!o.staged || SeeStaged);

    public void Add(SceneObject o)
    {
        o.nameList = AddTo(byName, o.Name, o);
        o.tagList = o.Tag.Length > 0 ? AddTo(byTag, o.Tag, o) : null;
    }

    /// <summary>Forgets a destroyed object (its destroy flag is set) and its components.</summary>
    public void Remove(SceneObject o)
    {
        Debug.Assert(o.destroyRequested, "only destroyed objects leave the index lazily");
        // Each object and component keeps the lists it is in, so leaving them looks nothing up.
        if (o.nameList != null) Gone(o.nameList);
        if (o.tagList != null) Gone(o.tagList);
        foreach (var c in o.ComponentList)
            foreach (var list in c.indexLists ?? ListsOf(c.GetType()))
                if (++list.Gone * 2 > list.Count && list.Gone >= SweepAt)
                {
                    list.RemoveAll(static x => x.Owner.destroyRequested);
                    list.Gone = 0;
                }
    }

    // Lists shorter than this are never worth a sweep before they are half gone anyway.
    private const int SweepAt = 16;

    private static void Gone(Bucket<SceneObject> list)
    {
        if (++list.Gone * 2 > list.Count && list.Gone >= SweepAt)
        {
            list.RemoveAll(static x => x.destroyRequested);
            list.Gone = 0;
        }
    }

    /// <summary>A list that also counts how many of its entries are destroyed and not yet swept out.</summary>
    internal sealed class Bucket<T> : List<T>
    {
        public Bucket() { }
        public Bucket(int capacity) : base(capacity) { }
        public int Gone;
    }

    public void Rename(SceneObject o, string oldName, string newName)
    {
        RemoveFrom(byName, oldName, o);
        o.nameList = AddTo(byName, newName, o);
    }

    public void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (oldTag.Length > 0) RemoveFrom(byTag, oldTag, o);
        o.tagList = newTag.Length > 0 ? AddTo(byTag, newTag, o) : null;
    }

    public void AddComponent(Component c)
    {
        var lists = ListsOf(c.GetType());
        c.indexLists = lists;
        foreach (var list in lists) list.Add(c);
    }

    public SceneObject? FindActiveByName(string name)
    {
        if (!byName.TryGetValue(name, out var list)) return null;
        foreach (var o in list)
            if (Visible(o)) return o;
        return null;
    }

    public SceneObject? FindActiveByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (Visible(o)) return o;
        return null;
    }

    public int CountActiveByTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        var n = 0;
        foreach (var o in list)
            if (Visible(o)) n++;
        return n;
    }

    public void FindAllActiveByTag(string tag, List<SceneObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (Visible(o)) results.Add(o);
    }

    public T? FindActiveOfType<T>() where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return null;
        foreach (var c in list)
            if (c.IsActive && !c.Owner.destroyRequested && (!c.Owner.staged || SeeStaged)) return c as T;
        return null;
    }

    public void FindAllActiveOfType<T>(List<T> results) where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return;
        foreach (var c in list)
            if (c.IsActive && !c.Owner.destroyRequested && (!c.Owner.staged || SeeStaged) && c is T t) results.Add(t);
    }

    public void FindAllOfType<T>(List<T> results) where T : class
    {
        if (!byType.TryGetValue(typeof(T), out var list)) return;
        foreach (var c in list)
            if (!c.Owner.destroyRequested && (!c.Owner.staged || SeeStaged) && c is T t) results.Add(t);
    }

    private Bucket<Component>[] ListsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.Interfaces)] Type type)
    {
        if (listsOf.TryGetValue(type, out var lists)) return lists;
        var types = new List<Type>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) types.Add(t);
        foreach (var i in type.GetInterfaces()) types.Add(i);
        lists = new Bucket<Component>[types.Count];
        for (var k = 0; k < lists.Length; k++)
            if (!byType.TryGetValue(types[k], out lists[k]!)) byType[types[k]] = lists[k] = new Bucket<Component>();
        return listsOf[type] = lists;
    }

    private static Bucket<SceneObject> AddTo(Dictionary<string, Bucket<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new Bucket<SceneObject>(1);
        list.Add(o);
        return list;
    }

    private static void RemoveFrom(Dictionary<string, Bucket<SceneObject>> map, string key, SceneObject o)
    {
        if (map.TryGetValue(key, out var list)) list.Remove(o);
    }
}
