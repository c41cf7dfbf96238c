using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// Every picture of a <see cref="PictureLibrary"/> in one texture, so the whole play field draws
/// as a few batched calls. Pictures are shelf-packed with <see cref="Padding"/> pixels around
/// each, filled by extruding the picture's edge so bilinear sampling never picks up a
/// neighbour; fully transparent pixels take the colour of the ink next to them so scaled
/// sprites get no dark fringe. A small white picture is packed too, for solid fills.
///
/// A picture added to the library after the atlas was built goes into the free room of the current
/// texture (under a shorter picture of a shelf, the rest of a shelf, or a new shelf below) and is
/// uploaded alone; a picture replaced by one of the same size is uploaded again in its place. Only
/// when there is no room is the whole atlas packed again into a bigger texture. So pictures made while the game runs (a downloaded
/// icon, a thumbnail) cost one small upload, and every other picture keeps its rectangle.
///
/// The texture stays a power of two tall, not only as tall as its shelves: sprites are drawn
/// scaled and rotated, and with any other height their texture coordinates round differently,
/// so some of their pixels would come out a shade off what the same picture drew before.
///
/// Names resolve to handles (<see cref="Resolve"/>) that stay valid across rebuilds: the
/// components keep them in their <c>AtlasHandle</c>. A name that is not in the library gets a
/// handle that draws nothing (logged once) and starts drawing if the picture is added later.
/// Needs the window's GL context.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int Padding = 2;

    /// <summary>Name of the built-in white picture (4 x 4), for solid fills.</summary>
    public const string WhiteName = "$white";
    private const int WhiteSize = 4;

    private readonly PictureLibrary pictures;
    private readonly ILog log;
    private readonly Dictionary<string, int> handles = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private Rectangle[] sources = new Rectangle[64];
    private bool[] present = new bool[64];
    private string[] names = new string[64];
    // Per handle: 1 every pixel of the picture is opaque, -1 not, 0 not looked at yet.
    private sbyte[] opaque = new sbyte[64];
    private int handleCount;
    private Dictionary<string, Rectangle>? lastLayout;
    /// <summary>Which picture object each name had when it was last put in (or left out of) the texture.</summary>
    private readonly Dictionary<string, Picture> placed = new(StringComparer.Ordinal);
    private ShelfSpace? space;
    /// <summary>Whether each picture that let go of its pixels was wholly opaque.</summary>
    private readonly Dictionary<string, bool> opaqueReleased = new(StringComparer.Ordinal);
    private bool releasesPixels;
    private Texture2D texture;
    private bool disposed;

    public SpriteAtlas(PictureLibrary pictures, ILog log) : this(pictures, log, null)
    {
    }

    /// <param name="packed">The pixels packed beforehand (<see cref="Pack"/>), used when the library has not changed since.</param>
    internal SpriteAtlas(PictureLibrary pictures, ILog log, PackedPictures? packed)
    {
        this.pictures = pictures;
        this.log = log;
        WhiteHandle = Resolve(WhiteName);
        Rebuild(packed);
    }

    /// <summary>The library's pixels packed as a page, and which version of the library they are.</summary>
    internal sealed record PackedPictures(int Version, AtlasImage Image);

    /// <summary>Packs the pixels of the library as the atlas would; needs no GL, so it can run on any thread.</summary>
    internal static PackedPictures Pack(PictureLibrary pictures, ILog log)
    {
        var version = pictures.Version;
        return new PackedPictures(version, BuildImage(pictures.All, log));
    }

    public Texture2D Texture => texture;
    public int Width => texture.Width;
    public int Height => texture.Height;

    /// <summary>The library version the texture holds (built from, or brought up to since).</summary>
    public int BuiltVersion { get; private set; } = -1;

    /// <summary>Number of pictures packed, the white one included.</summary>
    public int PictureCount { get; private set; }

    public int WhiteHandle { get; }

    /// <summary>The middle texels of the white picture: sampling there is white whatever the filter.</summary>
    public Rectangle WhiteSource
    {
        get
        {
            var r = sources[WhiteHandle];
            return new Rectangle(r.X + 1, r.Y + 1, r.Width - 2, r.Height - 2);
        }
    }

    /// <summary>
    /// Whether the pictures let go of their pixels once the texture holds them (the window's
    /// atlas: some 5 MB that nothing reads while the game runs). A whole repack later reads them
    /// back from the texture, which holds them as they were given. Off by default.
    /// </summary>
    public bool ReleasesPixels
    {
        get => releasesPixels;
        set
        {
            releasesPixels = value;
            if (value) ReleasePlaced();
        }
    }

    /// <summary>How many times the whole texture was packed and replaced.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Brings the texture up to the library: new and replaced pictures are put in where there is
    /// room, else everything is packed again. True when anything changed.
    /// </summary>
    public bool Refresh()
    {
        if (pictures.Version == BuiltVersion) return false;
        if (AddChanged()) BuiltVersion = pictures.Version;
        else Rebuild();
        if (releasesPixels) ReleasePlaced();
        return true;
    }

    /// <summary>Puts the pictures added or replaced since the last build into the current texture; false when one does not fit.</summary>
    private bool AddChanged()
    {
        if (space == null || lastLayout == null || texture.Id == 0) return false;
        var all = pictures.All;
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (placed.TryGetValue(p.Name, out var known) && ReferenceEquals(known, p)) continue;
            if (!Packable(p, log)) { placed[p.Name] = p; continue; }
            var fresh = !lastLayout.TryGetValue(p.Name, out var rect);
            if (fresh || (int)rect.Width != p.PixelWidth || (int)rect.Height != p.PixelHeight)
            {
                // A new picture, or one whose size changed: its old place (if any) stays unused.
                if (!space.TryPlace(p.PixelWidth, p.PixelHeight, out var slot)) return false;
                rect = new Rectangle(slot.X, slot.Y, p.PixelWidth, p.PixelHeight);
            }
            UploadPicture(p, rect);
            placed[p.Name] = p;
            lastLayout[p.Name] = rect;
            if (fresh) PictureCount++;
            if (handles.TryGetValue(p.Name, out var h)) { sources[h] = rect; present[h] = true; opaque[h] = 0; }
        }
        return true;
    }

    /// <summary>Writes one picture and its extruded padding into the texture at <paramref name="rect"/>.</summary>
    private unsafe void UploadPicture(Picture p, Rectangle rect)
    {
        var w = p.PixelWidth + 2 * Padding;
        var h = p.PixelHeight + 2 * Padding;
        var rgba = new byte[w * h * 4];
        Blit(BleedTransparent(p), p.PixelWidth, p.PixelHeight, rgba, w, Padding, Padding);
        fixed (byte* px = rgba)
            Raylib.UpdateTextureRec(texture, new Rectangle(rect.X - Padding, rect.Y - Padding, w, h), px);
    }

    /// <summary>The handle of a picture name; an unknown name gets one that draws nothing.</summary>
    public int Resolve(string? name)
    {
        name ??= "";
        if (handles.TryGetValue(name, out var h)) return h;
        h = handleCount++;
        if (h == sources.Length)
        {
            Array.Resize(ref sources, h * 2);
            Array.Resize(ref present, h * 2);
            Array.Resize(ref names, h * 2);
            Array.Resize(ref opaque, h * 2);
        }
        handles[name] = h;
        names[h] = name;
        opaque[h] = 0;
        if (lastLayout != null && lastLayout.TryGetValue(name, out var rect))
        {
            sources[h] = rect;
            present[h] = true;
        }
        else
        {
            present[h] = false;
            if (lastLayout != null) ReportMissing(name);
        }
        return h;
    }

    /// <summary>Texture pixels per canvas unit of a handle's picture (1 when it has none).</summary>
    public float ScaleOf(int handle) =>
        (uint)handle < (uint)handleCount && present[handle] && placed.TryGetValue(names[handle], out var p) ? p.Scale : 1f;

    /// <summary>The source rectangle of a handle in <see cref="Texture"/>, in texture pixels; false draws nothing.</summary>
    public bool TryGetSource(int handle, out Rectangle source)
    {
        if ((uint)handle < (uint)handleCount && present[handle])
        {
            source = sources[handle];
            return true;
        }
        source = default;
        return false;
    }

    /// <summary>
    /// Whether every pixel of the handle's picture is opaque. Its padding repeats its edge, so
    /// any filtered sample of it is opaque too: drawn with full alpha it covers what is under it.
    /// </summary>
    public bool IsOpaque(int handle)
    {
        if ((uint)handle >= (uint)handleCount || !present[handle]) return false;
        if (opaque[handle] == 0)
        {
            var allOpaque = placed.TryGetValue(names[handle], out var p);
            if (p is { HasPixels: false }) allOpaque = opaqueReleased.GetValueOrDefault(p.Name);
            else if (p != null) allOpaque = AllOpaque(p);
            opaque[handle] = allOpaque ? (sbyte)1 : (sbyte)-1;
        }
        return opaque[handle] > 0;
    }

    private static bool AllOpaque(Picture p)
    {
        var px = p.Pixels;
        for (var i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>Lets the pictures in the texture go of their pixels, noting first what drawing still asks of them.</summary>
    private void ReleasePlaced()
    {
        if (lastLayout == null || texture.Id == 0) return;
        foreach (var (name, p) in placed)
        {
            if (!p.HasPixels || !lastLayout.ContainsKey(name)) continue;
            opaqueReleased[name] = AllOpaque(p);
            p.ReleasePixels();
        }
    }

    /// <summary>
    /// Gives the pictures that let go of their pixels those the texture holds, for a whole repack.
    /// A picture's transparent pixels come back with the colour bled into them, which packing
    /// would give them again anyway.
    /// </summary>
    private unsafe void RestoreReleased()
    {
        var all = pictures.All;
        var any = false;
        for (var i = 0; i < all.Count && !any; i++) any = !all[i].HasPixels;
        if (!any || lastLayout == null || texture.Id == 0) return;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException($"the sprite atlas texture could not be read back ({image.Format})");
            var page = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            foreach (var p in all)
            {
                if (p.HasPixels) continue;
                if (!lastLayout.TryGetValue(p.Name, out var r) || (int)r.Width != p.PixelWidth || (int)r.Height != p.PixelHeight)
                    throw new InvalidOperationException($"the picture '{p.Name}' let go of its pixels but the texture does not hold it");
                var rgba = new byte[p.PixelWidth * p.PixelHeight * 4];
                var row = p.PixelWidth * 4;
                for (var y = 0; y < p.PixelHeight; y++)
                    page.Slice((((int)r.Y + y) * image.Width + (int)r.X) * 4, row).CopyTo(rgba.AsSpan(y * row, row));
                p.RestorePixels(rgba);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Whether the current texture holds a picture of that name.</summary>
    public bool Contains(string name) => lastLayout?.ContainsKey(name) == true;

    /// <summary>Packs the library again and replaces the texture.</summary>
    public void Rebuild()
    {
        Rebuild(null);
        if (releasesPixels) ReleasePlaced();
    }

    private void Rebuild(PackedPictures? packed)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var version = pictures.Version;
        if (packed == null || packed.Version != version) RestoreReleased();
        var image = packed != null && packed.Version == version ? packed.Image : BuildImage(pictures.All, log);
        lastLayout = image.Sources;
        space = image.Space;
        placed.Clear();
        foreach (var p in pictures.All) placed[p.Name] = p;
        Array.Clear(opaque);
        opaqueReleased.Clear();
        Rebuilds++;

        var old = texture;
        texture = Upload(image);
        if (old.Id != 0) Raylib.UnloadTexture(old);
        BuiltVersion = version;
        PictureCount = image.Sources.Count;

        for (var h = 0; h < handleCount; h++)
        {
            if (image.Sources.TryGetValue(names[h], out var r)) { sources[h] = r; present[h] = true; }
            else
            {
                present[h] = false;
                if (names[h].Length > 0) ReportMissing(names[h]);
            }
        }
        log.Debug($"sprite atlas: {PictureCount} pictures in {image.Width}x{image.Height}");
    }

    private void ReportMissing(string name)
    {
        if (name.Length == 0) return;
        if (reportedMissing.Add(name)) log.Warn($"sprite '{name}' is not among the pictures; it draws nothing");
    }

    private static unsafe Texture2D Upload(AtlasImage image)
    {
        Texture2D t;
        fixed (byte* p = image.Rgba)
        {
            var img = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(img);
        }
        if (t.Id == 0) throw new InvalidOperationException($"the sprite atlas texture ({image.Width}x{image.Height}) could not be created");
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }

    // ---- CPU side (no GL) ---------------------------------------------------------------------

    /// <summary>The packed pixels and where each picture went.</summary>
    internal sealed record AtlasImage(int Width, int Height, byte[] Rgba, Dictionary<string, Rectangle> Sources, ShelfSpace Space);

    /// <summary>Packs the pictures (and the white one) into one RGBA page.</summary>
    internal static AtlasImage BuildImage(IReadOnlyList<Picture> all, ILog? log = null)
    {
        var list = new List<Picture>(all.Count + 1);
        var white = new Picture(WhiteName, WhiteSize, WhiteSize);
        Array.Fill(white.Pixels, (byte)255);
        list.Add(white);
        foreach (var p in all)
            if (Packable(p, log)) list.Add(p);

        var sizes = new (int, int)[list.Count];
        for (var i = 0; i < list.Count; i++) sizes[i] = (list[i].PixelWidth, list[i].PixelHeight);
        var packed = ShelfPacker.Pack(sizes, Padding);
        var rgba = new byte[packed.Width * packed.Height * 4];
        var rects = new Dictionary<string, Rectangle>(list.Count, StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var slot = packed.Slots[i];
            Blit(BleedTransparent(p), p.PixelWidth, p.PixelHeight, rgba, packed.Width, slot.X, slot.Y);
            rects[p.Name] = new Rectangle(slot.X, slot.Y, p.PixelWidth, p.PixelHeight);
        }
        return new AtlasImage(packed.Width, packed.Height, rgba, rects, ShelfSpace.From(packed, sizes, Padding));
    }

    private static bool Packable(Picture p, ILog? log)
    {
        if (p.PixelWidth <= 0 || p.PixelHeight <= 0) { log?.Warn($"picture '{p.Name}' is empty; left out of the atlas"); return false; }
        if (p.PixelWidth + 2 * Padding > ShelfPacker.MaxWidth || p.PixelHeight + 2 * Padding > ShelfPacker.MaxHeight)
        {
            log?.Error($"picture '{p.Name}' ({p.PixelWidth}x{p.PixelHeight}) is too big for the atlas; left out");
            return false;
        }
        return true;
    }

    /// <summary>Copies a picture to (x, y) and extrudes its edge pixels into the padding.</summary>
    private static void Blit(byte[] src, int w, int h, byte[] dst, int dstWidth, int x, int y)
    {
        for (var dy = -Padding; dy < h + Padding; dy++)
        {
            var sy = Math.Clamp(dy, 0, h - 1);
            var rowOut = ((y + dy) * dstWidth + x) * 4;
            for (var dx = -Padding; dx < w + Padding; dx++)
            {
                var sx = Math.Clamp(dx, 0, w - 1);
                var si = (sy * w + sx) * 4;
                var di = rowOut + dx * 4;
                dst[di] = src[si];
                dst[di + 1] = src[si + 1];
                dst[di + 2] = src[si + 2];
                dst[di + 3] = src[si + 3];
            }
        }
    }

    /// <summary>
    /// A copy of the pixels where fully transparent pixels next to ink take the ink's average
    /// colour (two rings), so filtering blends towards the sprite's own colour, not black.
    /// </summary>
    internal static byte[] BleedTransparent(Picture p)
    {
        var w = p.PixelWidth;
        var h = p.PixelHeight;
        var px = (byte[])p.Pixels.Clone();
        var filled = new bool[w * h];
        var anyHole = false;
        for (var i = 0; i < filled.Length; i++)
        {
            filled[i] = px[i * 4 + 3] != 0;
            anyHole |= !filled[i];
        }
        if (!anyHole) return px;

        var next = new List<int>();
        for (var pass = 0; pass < 2; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var ny = Math.Max(0, y - 1); ny <= Math.Min(h - 1, y + 1); ny++)
                        for (var nx = Math.Max(0, x - 1); nx <= Math.Min(w - 1, x + 1); nx++)
                        {
                            var j = ny * w + nx;
                            if (!filled[j]) continue;
                            r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    px[i * 4] = (byte)(r / n);
                    px[i * 4 + 1] = (byte)(g / n);
                    px[i * 4 + 2] = (byte)(b / n);
                    next.Add(i);
                }
            if (next.Count == 0) break;
            foreach (var i in next) filled[i] = true;
        }
        return px;
    }
}
