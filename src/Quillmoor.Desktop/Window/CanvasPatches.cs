using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Desktop.Window;

/// <summary>
/// Says which parts of the canvas a frame must draw again. Each frame lists what it draws, item
/// by item in drawing order: a hash of everything that decides the item's pixels, and a
/// rectangle sure to hold them all. Against what the canvas holds, an item whose hash changed
/// marks both its old and its new rectangle; nothing else can have changed, because every other
/// pixel is covered by the same items, in the same order, as before. A frame whose changes are
/// scattered over too many places or too much of the canvas is drawn whole.
/// </summary>
internal sealed class CanvasPatches
{
    /// <summary>More separate places than this and the frame is drawn whole.</summary>
    public const int MaxPatches = 128;

    /// <summary>Patches are merged, those closest first, until at most this many are left.</summary>
    public const int TargetPatches = 64;

    /// <summary>Patches covering more of the canvas than this share are not worth their passes.</summary>
    public const float MaxShare = 0.4f;

    // Rasterising may reach a pixel past a quad's edge (filtering, rounding); every patch is
    // widened by this much.
    private const float Pad = 2f;

    private ulong[] hashes = new ulong[1024], drawnHashes = new ulong[1024];
    private RectF[] bounds = new RectF[1024], drawnBounds = new RectF[1024];
    private int count, drawnCount;
    private bool holdsDrawn;
    private readonly RectF[] patches = new RectF[MaxPatches];
    private int patchCount;

    /// <summary>Where to draw again, after <see cref="TryPatch"/> said yes: rectangles that do not overlap.</summary>
    public ReadOnlySpan<RectF> Patches => patches.AsSpan(0, patchCount);

    /// <summary>The canvas pixels the patches cover.</summary>
    public float PatchedArea { get; private set; }

    /// <summary>Starts listing a frame's items.</summary>
    public void Begin() => count = 0;

    /// <summary>The next item in drawing order; an item that draws nothing has empty bounds.</summary>
    public void Add(ulong hash, RectF itemBounds)
    {
        if (count == hashes.Length)
        {
            Array.Resize(ref hashes, count * 2);
            Array.Resize(ref bounds, count * 2);
            Array.Resize(ref drawnHashes, count * 2);
            Array.Resize(ref drawnBounds, count * 2);
        }
        hashes[count] = hash;
        bounds[count] = itemBounds;
        count++;
    }

    /// <summary>
    /// Whether drawing the <see cref="Patches"/> over what the canvas holds gives this frame's
    /// picture. No when the canvas holds no listed frame, when the frame draws a different
    /// number of items, or when the changes are too many or too large.
    /// </summary>
    public bool TryPatch()
    {
        patchCount = 0;
        PatchedArea = 0f;
        if (!holdsDrawn || count != drawnCount) return false;
        for (var i = 0; i < count; i++)
        {
            if (hashes[i] == drawnHashes[i]) continue;
            if (!AddPatch(drawnBounds[i]) || !AddPatch(bounds[i])) return false;
        }
        // Every patch costs its draw calls, but merging far-apart patches draws the canvas
        // between them too: the menu's drifting stars under the first-steps card drew about a
        // fifth less with up to 64 patches than with 16.
        while (patchCount > TargetPatches) MergeClosestPair();
        var area = 0f;
        for (var i = 0; i < patchCount; i++) area += patches[i].Width * patches[i].Height;
        PatchedArea = area;
        return area <= MaxShare * Camera.CanvasWidth * Camera.CanvasHeight;
    }

    /// <summary>The frame listed since <see cref="Begin"/> is what the canvas holds now.</summary>
    public void Drawn()
    {
        (hashes, drawnHashes) = (drawnHashes, hashes);
        (bounds, drawnBounds) = (drawnBounds, bounds);
        drawnCount = count;
        holdsDrawn = true;
    }

    /// <summary>The canvas holds no listed frame (new, or drawn otherwise): the next frame is drawn whole.</summary>
    public void Forget() => holdsDrawn = false;

    private bool AddPatch(RectF r)
    {
        if (!(r.Width > 0f && r.Height > 0f)) return true;
        var x0 = MathF.Max(MathF.Floor(r.X - Pad), 0f);
        var y0 = MathF.Max(MathF.Floor(r.Y - Pad), 0f);
        var x1 = MathF.Min(MathF.Ceiling(r.X + r.Width + Pad), Camera.CanvasWidth);
        var y1 = MathF.Min(MathF.Ceiling(r.Y + r.Height + Pad), Camera.CanvasHeight);
        if (x1 <= x0 || y1 <= y0) return true;
        // Merged with every patch it meets, again and again, so the patches never overlap.
        for (var j = 0; j < patchCount;)
        {
            var p = patches[j];
            if (x0 <= p.X + p.Width && p.X <= x1 && y0 <= p.Y + p.Height && p.Y <= y1)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X + p.Width); y1 = MathF.Max(y1, p.Y + p.Height);
                patches[j] = patches[--patchCount];
                j = 0;
                continue;
            }
            j++;
        }
        if (patchCount == MaxPatches) return false;
        patches[patchCount++] = new RectF(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    /// <summary>Merges the two patches whose union adds the least area, then whatever that union meets.</summary>
    private void MergeClosestPair()
    {
        int best0 = 0, best1 = 1;
        var bestGrowth = float.MaxValue;
        for (var i = 0; i < patchCount; i++)
        {
            var a = patches[i];
            for (var j = i + 1; j < patchCount; j++)
            {
                var b = patches[j];
                var w = MathF.Max(a.X + a.Width, b.X + b.Width) - MathF.Min(a.X, b.X);
                var h = MathF.Max(a.Y + a.Height, b.Y + b.Height) - MathF.Min(a.Y, b.Y);
                var growth = w * h - a.Width * a.Height - b.Width * b.Height;
                if (growth < bestGrowth) { bestGrowth = growth; best0 = i; best1 = j; }
            }
        }
        var p = patches[best0];
        var q = patches[best1];
        // The later one first, so the earlier index still names its patch.
        patches[best1] = patches[--patchCount];
        patches[best0] = patches[--patchCount];
        var x0 = MathF.Min(p.X, q.X);
        var y0 = MathF.Min(p.Y, q.Y);
        AddPatch(new RectF(x0 + Pad, y0 + Pad, MathF.Max(p.X + p.Width, q.X + q.Width) - x0 - 2 * Pad, MathF.Max(p.Y + p.Height, q.Y + q.Height) - y0 - 2 * Pad));
    }

    /// <summary>Whether two rectangles share any area.</summary>
    public static bool Meet(in RectF a, in RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
