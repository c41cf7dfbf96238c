using System.Numerics;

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

    /// <summary>The template's own position: where a copy appears when its creator places it "at
    /// the template's position" (the chicken spawners do). The origin unless set.</summary>
    public Vector3 Position { get; init; }

    /// <summary>Creates the object (with children and components) in the given world.</summary>
    public Func<World, SceneObject> Build { get; }

    public override string ToString() => Name;
}
