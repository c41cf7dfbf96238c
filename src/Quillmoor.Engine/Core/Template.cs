namespace Quillmoor.Engine.Core;

/// <summary>
/// A named recipe for an object: each use builds a fresh copy. The object pool keys its free
/// lists by template, so a template is compared by reference.
/// </summary>
public sealed class Template
{
    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Creates the object (with children and components) in the given world.</summary>
    public Func<World, SceneObject> Build { get; }

    public override string ToString() => Name;
}
