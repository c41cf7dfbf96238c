namespace Quillmoor.Desktop.Window;

/// <summary>Where one rectangle landed in a packed page: the content's top-left corner.</summary>
internal readonly record struct PackedSlot(int X, int Y);

/// <summary>The size of a packed page and the slot of every input rectangle, in input order.</summary>
internal sealed record PackResult(int Width, int Height, PackedSlot[] Slots);

/// <summary>
/// Shelf packing for texture atlases: rectangles sorted tallest first are laid left to right on
/// shelves as tall as their first rectangle. Every rectangle gets <c>padding</c> free pixels on
/// each side (the atlas builder fills them with extruded edges). Pages are a power of two wide and
/// only as tall as the shelves and the spare rows asked for (in steps of <see cref="RowStep"/>):
/// under software GL every texel of a page stays in the process's memory.
/// </summary>
internal static class ShelfPacker
{
    public const int MaxWidth = 2048;
    public const int MaxHeight = 8192;
    private const int MinWidth = 64;
    public const int RowStep = 4;

    /// <param name="spareRows">
    /// Free rows to leave below the shelves, for rectangles placed later (<see cref="ShelfSpace"/>);
    /// the page is at least as wide, so a square that fills them fits.
    /// </param>
    public static PackResult Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, int spareRows = 0)
    {
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        var local = sizes.ToArray();
        Array.Sort(order, (a, b) =>
        {
            var c = local[b].Height.CompareTo(local[a].Height);
            if (c != 0) return c;
            c = local[b].Width.CompareTo(local[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        var widest = Math.Max(MinWidth, spareRows);
        foreach (var s in local)
        {
            if (s.Width < 0 || s.Height < 0) throw new ArgumentException("negative size");
            widest = Math.Max(widest, s.Width + 2 * padding);
        }
        if (widest > MaxWidth)
            throw new ArgumentException($"a picture {widest - 2 * padding} px wide does not fit an atlas {MaxWidth} px wide");

        // Of the power-of-two widths, the one whose page (shelves and spare rows) has the fewest
        // texels, as long as the page is at most twice as tall as wide (else the widest).
        PackedSlot[]? best = null;
        int bestWidth = 0, bestRows = 0, neededRows = 0;
        for (var width = NextPowerOfTwo(widest); width <= MaxWidth; width *= 2)
        {
            var slots = new PackedSlot[local.Length];
            var height = Place(local, order, padding, width, slots);
            var rows = (Math.Max(height, 1) + Math.Max(spareRows, 0) + RowStep - 1) / RowStep * RowStep;
            neededRows = rows;
            if (rows > MaxHeight || (rows > 2 * width && width < MaxWidth)) continue;
            if (best == null || (long)width * rows < (long)bestWidth * bestRows)
                (best, bestWidth, bestRows) = (slots, width, rows);
        }
        if (best == null)
            throw new ArgumentException($"the pictures need an atlas {MaxWidth}x{neededRows}, more than {MaxWidth}x{MaxHeight}");
        return new PackResult(bestWidth, bestRows, best);
    }

    private static int Place((int Width, int Height)[] sizes, int[] order, int padding, int width, PackedSlot[] slots)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var w = sizes[i].Width + 2 * padding;
            var h = sizes[i].Height + 2 * padding;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            slots[i] = new PackedSlot(x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return y + shelf;
    }

    public static int NextPowerOfTwo(int v)
    {
        var p = 1;
        while (p < v) p <<= 1;
        return p;
    }
}

/// <summary>
/// The free room of a packed page, for rectangles added later without packing again: the rest
/// of each shelf to the right, and the band below the last shelf for new shelves. A rectangle
/// goes on the lowest-waste shelf tall enough for it, else on a new shelf, else nowhere.
/// </summary>
internal sealed class ShelfSpace
{
    private readonly List<Shelf> shelves = new();
    private readonly int padding;
    private int freeTop;

    public ShelfSpace(int width, int height, int padding)
    {
        Width = width;
        Height = height;
        this.padding = padding;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The room <see cref="ShelfPacker.Pack"/> left on its page.</summary>
    public static ShelfSpace From(PackResult packed, ReadOnlySpan<(int Width, int Height)> sizes, int padding)
    {
        var space = new ShelfSpace(packed.Width, packed.Height, padding);
        // Every rectangle of a shelf starts at the shelf's top.
        var byTop = new SortedDictionary<int, Shelf>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var top = packed.Slots[i].Y - padding;
            var right = packed.Slots[i].X - padding + sizes[i].Width + 2 * padding;
            var height = sizes[i].Height + 2 * padding;
            byTop[top] = byTop.TryGetValue(top, out var s)
                ? s with { Height = Math.Max(s.Height, height), FreeX = Math.Max(s.FreeX, right) }
                : new Shelf(top, height, right);
        }
        foreach (var s in byTop.Values)
        {
            space.shelves.Add(s);
            space.freeTop = Math.Max(space.freeTop, s.Top + s.Height);
        }
        return space;
    }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> picture and its padding; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out PackedSlot slot)
    {
        var w = width + 2 * padding;
        var h = height + 2 * padding;
        var best = -1;
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height < h || Width - s.FreeX < w) continue;
            if (best < 0 || s.Height < shelves[best].Height) best = i;
        }
        if (best >= 0)
        {
            var s = shelves[best];
            slot = new PackedSlot(s.FreeX + padding, s.Top + padding);
            shelves[best] = s with { FreeX = s.FreeX + w };
            return true;
        }
        if (w <= Width && freeTop + h <= Height)
        {
            shelves.Add(new Shelf(freeTop, h, w));
            slot = new PackedSlot(padding, freeTop + padding);
            freeTop += h;
            return true;
        }
        slot = default;
        return false;
    }

    private readonly record struct Shelf(int Top, int Height, int FreeX);
}
