namespace Quillmoor.Engine.Core;

/// <summary>
/// The one-per-world objects a game reaches from anywhere (its music and sound managers, the ship
/// of the current scene, its saved state, its counters, …), one slot per type. They belong to the
/// world, not the process, so two worlds never see each other's and nothing has to be cleared
/// when a new world starts.
/// </summary>
public sealed class SharedInstances
{
    // Room for every kind a game keeps, so a first use in play does not grow the table.
    private readonly Dictionary<Type, object> slots = new(64);

    /// <summary>The instance of type <typeparamref name="T"/>, or null; a destroyed component reads as null.</summary>
    public T? Get<T>() where T : class
    {
        if (!slots.TryGetValue(typeof(T), out var o)) return null;
        return o is Component { Owner.IsDestroyed: true } ? null : (T)o;
    }

    /// <summary>The instance of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (slots.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make();
        slots[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// As <see cref="GetOrAdd{T}(Func{T})"/>, with what the maker needs passed in: a static maker
    /// then captures nothing, so asking each frame allocates nothing.
    /// </summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> make) where T : class
    {
        if (slots.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make(state);
        slots[typeof(T)] = made;
        return made;
    }

    public void Set<T>(T instance) where T : class => slots[typeof(T)] = instance;

    /// <summary>Empties the slot, but only while it still holds <paramref name="instance"/>.</summary>
    public void Clear<T>(T instance) where T : class
    {
        if (slots.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, instance)) slots.Remove(typeof(T));
    }
}
