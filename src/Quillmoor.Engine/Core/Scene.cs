namespace Quillmoor.Engine.Core;

/// <summary>The objects of one loaded scene; they all end when the scene is unloaded.</summary>
public sealed class Scene
{
    // Room for the busy moments of play: bullets and pickups fly as top-level objects.
    internal readonly List<SceneObject> roots = new(256);

    internal Scene(string name) => Name = name;

    /// <summary>Makes room for this many top-level objects, so play never grows the list.</summary>
    public void ReserveRoots(int count) => roots.EnsureCapacity(count);

    internal void AddRoot(SceneObject o)
    {
        o.rootIndex = roots.Count;
        roots.Add(o);
    }

    /// <summary>Takes a top-level object out by its index (no search); the later ones keep their order.</summary>
    internal void RemoveRoot(SceneObject o)
    {
        var i = o.rootIndex;
        if ((uint)i >= (uint)roots.Count || !ReferenceEquals(roots[i], o)) i = roots.IndexOf(o);
        if (i < 0) return;
        roots.RemoveAt(i);
        for (var k = i; k < roots.Count; k++) roots[k].rootIndex = k;
        o.rootIndex = -1;
    }

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => roots;
}
