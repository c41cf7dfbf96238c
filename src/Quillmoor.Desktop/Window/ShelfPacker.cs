namespace Quillmoor.Desktop.Window;

/// <summary>Where one rectangle landed in a packed page: the content's top-left corner.</summary>
internal readonly record struct PackedSlot(int X, int Y);

/// <summary>The size of a packed page and the slot of every input rectangle, in input order.</summary>
internal sealed record PackResult(int Width, int Height, PackedSlot[] Slots);

/// <summary>
/// Shelf packing for texture atlases: rectangles sorted tallest first are laid left to right on
/// shelves as tall as their first rectangle. Every rectangle gets <c>padding</c> free pixels on
/// each side (the atlas builder fills them with extruded edges). Pages are a power of two wide, the
/// narrowest that stays about square, else <see cref="MaxWidth"/> wide, and a power of two tall,
/// or on request only as tall as the shelves (in steps of <see cref="RowStep"/>): under software
/// GL every texel of a page stays in the process's memory.
/// </summary>
internal static class ShelfPacker
{
    public const int MaxWidth = 2048;
    public const int MaxHeight = 8192;
    private const int MinWidth = 64;
    public const int RowStep = 4;

    /// <param name="tight">The page ends with the shelves rather than at the power of two above them.</param>
    public static PackResult Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, bool tight = false)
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

        var widest = MinWidth;
        foreach (var s in local)
        {
            if (s.Width < 0 || s.Height < 0) throw new ArgumentException("negative size");
            widest = Math.Max(widest, s.Width + 2 * padding);
        }
        if (widest > MaxWidth)
            throw new ArgumentException($"a picture {widest - 2 * padding} px wide does not fit an atlas {MaxWidth} px wide");

        var slots = new PackedSlot[local.Length];
        for (var width = NextPowerOfTwo(widest); ; width *= 2)
        {
            var height = Place(local, order, padding, width, slots);
            var pageHeight = NextPowerOfTwo(Math.Max(height, 1));
            if (pageHeight <= width || width >= MaxWidth)
            {
                if (pageHeight > MaxHeight)
                    throw new ArgumentException($"the pictures need an atlas {width}x{pageHeight}, more than {MaxWidth}x{MaxHeight}");
                var rows = (Math.Max(height, 1) + RowStep - 1) / RowStep * RowStep;
                return new PackResult(width, tight ? Math.Min(rows, pageHeight) : pageHeight, slots);
            }
        }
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
/// The free room of a packed page, for rectangles added later without packing again: on each
/// shelf, the room under pictures shorter than the shelf and the rest of the shelf to the right;
/// below the last shelf, a band for new shelves. A rectangle goes where it leaves the least of
/// its shelf's height unused, else on a new shelf, else nowhere.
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
        var byTop = new SortedDictionary<int, List<(int X0, int X1, int Used)>>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var top = packed.Slots[i].Y - padding;
            var left = packed.Slots[i].X - padding;
            if (!byTop.TryGetValue(top, out var boxes)) byTop[top] = boxes = new();
            boxes.Add((left, left + sizes[i].Width + 2 * padding, sizes[i].Height + 2 * padding));
        }
        foreach (var (top, boxes) in byTop)
        {
            boxes.Sort((a, b) => a.X0.CompareTo(b.X0));
            var shelf = new Shelf(top, boxes.Max(b => b.Used));
            var x = 0;
            foreach (var b in boxes)
            {
                if (b.X0 > x) shelf.Columns.Add(new Column(x, b.X0, 0));
                shelf.Columns.Add(new Column(b.X0, b.X1, b.Used));
                x = Math.Max(x, b.X1);
            }
            if (x < space.Width) shelf.Columns.Add(new Column(x, space.Width, 0));
            space.shelves.Add(shelf);
            space.freeTop = Math.Max(space.freeTop, top + shelf.Height);
        }
        return space;
    }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> picture and its padding; false when the page is full.</summary>
    public bool TryPlace(int width, int height, out PackedSlot slot)
    {
        var w = width + 2 * padding;
        var h = height + 2 * padding;
        Shelf? bestShelf = null;
        int bestColumn = -1, bestUsed = 0, bestLeft = int.MaxValue;
        foreach (var shelf in shelves)
        {
            if (shelf.Height < h) continue;
            var columns = shelf.Columns;
            for (var i = 0; i < columns.Count; i++)
            {
                if (columns[i].X0 + w > Width) break;
                // The rectangle from this column's left edge rests on the lowest used row it spans.
                var used = 0;
                for (var j = i; j < columns.Count && columns[j].X0 < columns[i].X0 + w; j++) used = Math.Max(used, columns[j].Used);
                if (used + h > shelf.Height) continue;
                var left = shelf.Height - used - h;
                if (left < bestLeft) (bestShelf, bestColumn, bestUsed, bestLeft) = (shelf, i, used, left);
            }
        }
        if (bestShelf != null)
        {
            var x = bestShelf.Columns[bestColumn].X0;
            slot = new PackedSlot(x + padding, bestShelf.Top + bestUsed + padding);
            bestShelf.Fill(x, x + w, bestUsed + h);
            return true;
        }
        if (w <= Width && freeTop + h <= Height)
        {
            var shelf = new Shelf(freeTop, h);
            shelf.Columns.Add(new Column(0, w, h));
            if (w < Width) shelf.Columns.Add(new Column(w, Width, 0));
            shelves.Add(shelf);
            slot = new PackedSlot(padding, freeTop + padding);
            freeTop += h;
            return true;
        }
        slot = default;
        return false;
    }

    /// <summary>A span of a shelf's columns whose top <see cref="Used"/> rows are taken.</summary>
    private readonly record struct Column(int X0, int X1, int Used);

    /// <summary>A shelf's columns run left to right without gaps, over the page's whole width.</summary>
    private sealed class Shelf(int top, int height)
    {
        public int Top { get; } = top;
        public int Height { get; } = height;
        public List<Column> Columns { get; } = new();

        /// <summary>Marks rows down to <paramref name="used"/> taken over [<paramref name="x0"/>, <paramref name="x1"/>).</summary>
        public void Fill(int x0, int x1, int used)
        {
            var next = new List<Column>(Columns.Count + 2);
            foreach (var c in Columns)
            {
                if (c.X1 <= x0 || c.X0 >= x1) { next.Add(c); continue; }
                if (c.X0 < x0) next.Add(c with { X1 = x0 });
                if (c.X1 > x1) next.Add(c with { X0 = x1 });
            }
            next.Add(new Column(x0, x1, used));
            next.Sort((a, b) => a.X0.CompareTo(b.X0));
            Columns.Clear();
            Columns.AddRange(next);
        }
    }
}
