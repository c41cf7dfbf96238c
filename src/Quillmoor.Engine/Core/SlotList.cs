using System.Collections;

namespace Quillmoor.Engine.Core;

/// <summary>An item of a <see cref="SlotList{T}"/>: it carries its own index there, -1 while out.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// An unordered list of the active items of one engine system. Each item keeps its index, so
/// adding and removing are constant time: a removal moves the last item into the freed slot.
/// Nothing allocates once the array has grown to the scene. An item lives in one list at a time.
/// </summary>
internal sealed class SlotList<T> : IReadOnlyList<T> where T : class, ISlotted
{
    private T[] items;
    private int count;

    public SlotList(int capacity = 256) => items = new T[Math.Max(capacity, 4)];

    public int Count => count;

    /// <summary>Room before the next growth; systems keeping data per slot size theirs to it.</summary>
    public int Capacity => items.Length;

    public T this[int index] => items.AsSpan(0, count)[index];

    public ReadOnlySpan<T> AsSpan() => items.AsSpan(0, count);

    /// <summary>Adds the item at the end; false when it is already in the list.</summary>
    public bool Add(T item)
    {
        if (item.Slot >= 0) return false;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        item.Slot = count;
        items[count++] = item;
        return true;
    }

    /// <summary>Takes the item out, the last item taking its slot; false when it was not in.</summary>
    public bool Remove(T item)
    {
        var slot = item.Slot;
        if ((uint)slot >= (uint)count || !ReferenceEquals(items[slot], item)) return false;
        var last = items[--count];
        items[slot] = last;
        last.Slot = slot;
        // Cleared so a removed item is not kept alive by the array.
        items[count] = null!;
        item.Slot = -1;
        return true;
    }

    /// <summary>Copies the items into the start of <paramref name="into"/>, which must be long enough.</summary>
    public void CopyTo(T[] into) => Array.Copy(items, into, count);

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        for (var i = 0; i < count; i++) yield return items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();
}
