namespace Quillmoor.Engine.Core;

/// <summary>The objects of one loaded scene; they all end when the scene is unloaded.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<SceneObject> Roots => roots;
}
