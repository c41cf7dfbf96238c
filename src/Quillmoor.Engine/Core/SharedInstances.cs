namespace Quillmoor.Engine.Core;

/// <summary>
/// The one-per-world objects a game reaches from anywhere (its music and sound managers, the ship
/// of the current scene, …), one slot per type. They belong to the world, not the process, so two
/// worlds never see each other's and nothing has to be cleared when a new world starts.
/// </summary>
public sealed class SharedInstances
{
    private readonly Dictionary<Type, object> slots = new();

    /// <summary>The instance of type <typeparamref name="T"/>, or null; a destroyed one reads as null.</summary>
    public T? Get<T>() where T : Component
    {
        if (!slots.TryGetValue(typeof(T), out var o)) return null;
        var c = (T)o;
        return c.Owner.IsDestroyed ? null : c;
    }

    public void Set<T>(T instance) where T : Component => slots[typeof(T)] = instance;

    /// <summary>Empties the slot, but only while it still holds <paramref name="instance"/>.</summary>
    public void Clear<T>(T instance) where T : Component
    {
        if (slots.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, instance)) slots.Remove(typeof(T));
    }
}
