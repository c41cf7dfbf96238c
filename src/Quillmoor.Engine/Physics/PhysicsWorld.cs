using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Physics;

public enum BroadPhase
{
    /// <summary>A uniform grid: each area is tested only against areas in the cells it covers.</summary>
    Grid,
    /// <summary>Every pair is tested; kept as the reference the grid is measured against.</summary>
    AllPairs,
}

/// <summary>
/// Trigger contacts. Each step the active areas are gathered, candidate pairs come from the broad
/// phase, the shapes are tested, and pairs that touch now but did not in the previous step are
/// reported to both objects. Nothing here allocates once the buffers have grown to the scene.
/// </summary>
public sealed class PhysicsWorld
{
    // Most (cell, layer) lists of the grid; slots beyond 2^21 would not fit the contact order.
    private const int MaxKeys = 1 << 18;
    private const int MaxSlots = 1 << 21;
    private const int MaxSpan = 64;
    private readonly World world;
    private readonly uint[] layerMasks = new uint[32];
    private readonly SlotList<Collider> colliders = new();
    private int nextId = 1;

    // Per-step shape data, indexed like colliders.
    private Vector2[] centres = new Vector2[256];
    private Vector2[] halves = new Vector2[256];
    private float[] radii = new float[256]; // < 0 for boxes
    // Copied from the colliders so the pair tests touch only these arrays, not the objects.
    private int[] layers = new int[256], ids = new int[256], ownerIds = new int[256];
    private int[] minCellX = new int[256], minCellY = new int[256];
    private int[] maxCellX = new int[256], maxCellY = new int[256];
    private bool[] isLarge = new bool[256];
    private int[] large = new int[16];
    private int largeCount;

    // Grid: entries (one per area and covered cell) sorted by bucket; bucket b holds the
    // entries from bucketStart[b] up to bucketStart[b + 1].
    private int[] bucketStart = new int[4097];
    private int[] bucketFill = new int[4097];
    private int[] entryCollider = new int[4096];
    private int[] entryCellX = new int[4096], entryCellY = new int[4096];

    // Sized for a crowded scene, so they seldom grow in play.
    private HashSet<long> touching = new(1024);
    private HashSet<long> touchingBefore = new(1024);
    private (Collider A, Collider B)[] began = new (Collider, Collider)[256];
    private long[] beganOrder = new long[256];
    private readonly int[] rankOfLayer = new int[32];
    private readonly int[] layerOfRank = new int[32];
    private readonly uint[] meetsRank = new uint[32];
    private int beganCount;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(layerMasks, uint.MaxValue);
    }

    public BroadPhase BroadPhase { get; set; } = BroadPhase.Grid;

    /// <summary>Edge of a grid cell in world units; about the size of the larger areas works best.</summary>
    public float CellSize { get; set; } = 1f;

    /// <summary>Active trigger areas.</summary>
    public int ActiveCount => colliders.Count;

    /// <summary>Shape tests made in the last step (for measuring the broad phase).</summary>
    public int LastPairTests { get; private set; }

    public void SetLayersMeet(int a, int b, bool meet)
    {
        if (meet) { layerMasks[a] |= 1u << b; layerMasks[b] |= 1u << a; }
        else { layerMasks[a] &= ~(1u << b); layerMasks[b] &= ~(1u << a); }
    }

    public bool LayersMeet(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    internal void Register(Collider c)
    {
        if (!colliders.Add(c)) return;
        if (c.id == 0) c.id = nextId++;
        if (colliders.Capacity > centres.Length) Grow(colliders.Capacity);
    }

    internal void Unregister(Collider c)
    {
        if (!colliders.Remove(c)) return;
        // A fresh id when it comes back, so touching again after being away is a new contact
        // even when it leaves and returns between two steps.
        c.id = 0;
    }

    // The per-step shape data has one entry per slot of the collider list.
    private void Grow(int n)
    {
        Array.Resize(ref centres, n);
        Array.Resize(ref halves, n);
        Array.Resize(ref radii, n);
        Array.Resize(ref layers, n);
        Array.Resize(ref ids, n);
        Array.Resize(ref ownerIds, n);
        Array.Resize(ref minCellX, n);
        Array.Resize(ref minCellY, n);
        Array.Resize(ref maxCellX, n);
        Array.Resize(ref maxCellY, n);
        Array.Resize(ref isLarge, n);
    }

    /// <summary>Clock ticks the last step's contact detection took (without the handlers it
    /// called), measured only while the world has a <see cref="World.Profile"/>; 0 otherwise.</summary>
    public long LastDetectionTicks { get; private set; }

    internal void ReportContacts()
    {
        var clock = world.Profile?.Clock;
        var started = clock?.Now() ?? 0;
        (touchingBefore, touching) = (touching, touchingBefore);
        touching.Clear();
        beganCount = 0;
        LastPairTests = 0;
        if (colliders.Count > 1)
        {
            Gather();
            if (BroadPhase == BroadPhase.Grid && colliders.Count < MaxSlots) GridPairs();
            else AllPairs();
        }
        LastDetectionTicks = clock == null ? 0 : clock.Now() - started;
        Dispatch();
    }

    private void Gather()
    {
        var inv = 1f / CellSize;
        var active = colliders.AsSpan();
        for (var i = 0; i < active.Length; i++)
        {
            var c = active[i];
            centres[i] = c.Centre;
            layers[i] = c.Layer & 31;
            ids[i] = c.id;
            ownerIds[i] = c.Owner.Id;
            if (c is CircleCollider circle)
            {
                var r = circle.WorldRadius;
                radii[i] = r;
                halves[i] = new Vector2(r, r);
            }
            else
            {
                radii[i] = -1f;
                halves[i] = c.HalfExtents;
            }
            minCellX[i] = (int)MathF.Floor((centres[i].X - halves[i].X) * inv);
            minCellY[i] = (int)MathF.Floor((centres[i].Y - halves[i].Y) * inv);
        }
    }

    private void AllPairs()
    {
        var count = colliders.Count;
        for (var i = 0; i < count; i++)
            for (var j = i + 1; j < count; j++)
                TestPair(i, j);
    }

    private void GridPairs()
    {
        // Locals let the compiler keep the arrays in registers across the loops.
        var n = colliders.Count;
        var centre = centres;
        var half = halves;
        var x0s = minCellX;
        var y0s = minCellY;
        var x1s = maxCellX;
        var y1s = maxCellY;

        // Cell spans of every area, and the bounds of them all.
        var inv = 1f / CellSize;
        int gx0 = int.MaxValue, gy0 = int.MaxValue, gx1 = int.MinValue, gy1 = int.MinValue;
        largeCount = 0;
        for (var i = 0; i < n; i++)
        {
            var x0 = x0s[i];
            var y0 = y0s[i];
            var x1 = (int)MathF.Floor((centre[i].X + half[i].X) * inv);
            var y1 = (int)MathF.Floor((centre[i].Y + half[i].Y) * inv);
            // A huge area would cover thousands of cells: it stays out of the grid and is
            // tested against every other area instead (clamping its span would miss contacts).
            isLarge[i] = x1 - x0 > MaxSpan || y1 - y0 > MaxSpan;
            if (isLarge[i])
            {
                if (largeCount == large.Length) Array.Resize(ref large, largeCount * 2);
                large[largeCount++] = i;
                x1 = x0 - 1;   // covers no cell
                y1 = y0 - 1;
            }
            x1s[i] = x1;
            y1s[i] = y1;
            if (isLarge[i]) continue;
            if (x0 < gx0) gx0 = x0;
            if (y0 < gy0) gy0 = y0;
            if (x1 > gx1) gx1 = x1;
            if (y1 > gy1) gy1 = y1;
        }
        if (gx1 < gx0) { gx0 = gx1 = 0; gy0 = gy1 = 0; }   // only large areas

        // The layers present get ranks 0 … K-1, and which ranks meet.
        Array.Fill(rankOfLayer, -1);
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            if (isLarge[i]) continue;
            var l = layers[i];
            if (rankOfLayer[l] < 0) { rankOfLayer[l] = k; layerOfRank[k] = l; k++; }
        }
        if (k == 0) k = 1;
        for (var r = 0; r < k; r++)
        {
            var mask = 0u;
            for (var q = 0; q < k; q++)
                if ((layerMasks[layerOfRank[r]] & (1u << layerOfRank[q])) != 0) mask |= 1u << q;
            meetsRank[r] = mask;
        }

        // Each cell keeps one list per layer, so a pair of layers that never meet is never
        // walked: a formation of chickens shares its cells with its eggs but never a contact.
        // Cells map onto buckets directly while the covered area is small enough, else by hash
        // (then a bucket can hold several cells and pairs also compare their cell).
        var width = (long)gx1 - gx0 + 1;
        var height = (long)gy1 - gy0 + 1;
        var dense = width * height * k <= MaxKeys;
        var buckets = dense ? (int)(width * height) : MaxKeys / k;
        var keys = buckets * k;
        var w = (int)Math.Min(width, int.MaxValue);
        if (bucketStart.Length < keys + 1)
        {
            // Grown geometrically: moving objects widen the bounds now and then.
            var size = Math.Min(MaxKeys + 1, Math.Max(keys + 1, bucketStart.Length * 2));
            bucketStart = new int[size];
            bucketFill = new int[size];
        }
        var start = bucketStart;
        var fill = bucketFill;
        Array.Clear(start, 0, keys + 1);

        // Counting sort of (area, cell) entries by bucket, then layer.
        var total = 0;
        for (var i = 0; i < n; i++)
        {
            var rank = isLarge[i] ? 0 : rankOfLayer[layers[i]];
            for (var cy = y0s[i]; cy <= y1s[i]; cy++)
                for (var cx = x0s[i]; cx <= x1s[i]; cx++)
                {
                    start[Bucket(cx, cy, gx0, gy0, w, dense, buckets) * k + rank + 1]++;
                    total++;
                }
        }
        for (var b = 0; b < keys; b++) start[b + 1] += start[b];
        if (entryCollider.Length < total)
        {
            var size = Math.Max(total, entryCollider.Length * 2);
            entryCollider = new int[size];
            entryCellX = new int[size];
            entryCellY = new int[size];
        }
        var ec = entryCollider;
        var ex = entryCellX;
        var ey = entryCellY;
        Array.Copy(start, fill, keys);
        for (var i = 0; i < n; i++)
        {
            var rank = isLarge[i] ? 0 : rankOfLayer[layers[i]];
            for (var cy = y0s[i]; cy <= y1s[i]; cy++)
                for (var cx = x0s[i]; cx <= x1s[i]; cx++)
                {
                    var e = fill[Bucket(cx, cy, gx0, gy0, w, dense, buckets) * k + rank]++;
                    ec[e] = i;
                    ex[e] = cx;
                    ey[e] = cy;
                }
        }

        for (var b = 0; b < buckets; b++)
        {
            var first = b * k;
            if (start[first] == start[first + k]) continue;
            for (var ra = 0; ra < k; ra++)
            {
                var aFrom = start[first + ra];
                var aTo = start[first + ra + 1];
                if (aFrom == aTo) continue;
                var meets = meetsRank[ra];
                // Same layer: the pairs within the list.
                if ((meets & (1u << ra)) != 0) CellPairs(aFrom, aTo, aFrom, aTo, b, dense, same: true);
                for (var rb = ra + 1; rb < k; rb++)
                {
                    if ((meets & (1u << rb)) == 0) continue;
                    var bFrom = start[first + rb];
                    var bTo = start[first + rb + 1];
                    if (bFrom != bTo) CellPairs(aFrom, aTo, bFrom, bTo, b, dense, same: false);
                }
            }
        }

        for (var q = 0; q < largeCount; q++)
        {
            var a = large[q];
            for (var j = 0; j < n; j++)
                if (j != a && !(isLarge[j] && j < a)) TestPair(a, j, LargeOrder(buckets, a, j));
        }
        SortBegan();
    }

    // Pairs of entries of two lists of one bucket (or within one list).
    private void CellPairs(int aFrom, int aTo, int bFrom, int bTo, int bucket, bool dense, bool same)
    {
        var ec = entryCollider;
        var ex = entryCellX;
        var ey = entryCellY;
        var x0s = minCellX;
        var y0s = minCellY;
        for (var e = aFrom; e < aTo; e++)
        {
            var cx = ex[e];
            var cy = ey[e];
            var a = ec[e];
            for (var f = same ? e + 1 : bFrom; f < bTo; f++)
            {
                var o = ec[f];
                if (o == a) continue;
                if (!dense && (ex[f] != cx || ey[f] != cy)) continue;
                // A pair sharing several cells is tested only in the cell holding the corner
                // where both boxes start, so it is tested once.
                if (Math.Max(x0s[a], x0s[o]) != cx || Math.Max(y0s[a], y0s[o]) != cy) continue;
                // The lower slot first, and contacts reported bucket by bucket in slot order,
                // whichever layer lists the pair came from.
                if (a < o) TestPair(a, o, CellOrder(bucket, a, o));
                else TestPair(o, a, CellOrder(bucket, o, a));
            }
        }
    }

    private static long CellOrder(int bucket, int a, int b) => ((long)bucket << 42) | ((long)a << 21) | (uint)b;

    private static long LargeOrder(int buckets, int a, int b) => CellOrder(buckets, a, b);

    private void SortBegan()
    {
        if (beganCount > 1) Array.Sort(beganOrder, began, 0, beganCount);
    }

    private static int Bucket(int cx, int cy, int gx0, int gy0, int width, bool dense, int buckets) =>
        dense
            ? (cy - gy0) * width + (cx - gx0)
            : (int)((((uint)cx * 73856093u) ^ ((uint)cy * 19349663u)) % (uint)buckets);

    private void TestPair(int i, int j, long order = 0)
    {
        LastPairTests++;
        if (ownerIds[i] == ownerIds[j] || (layerMasks[layers[i]] & (1u << layers[j])) == 0) return;
        if (!Overlaps(i, j)) return;
        var idA = ids[i];
        var idB = ids[j];
        var key = idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;
        touching.Add(key);
        if (touchingBefore.Contains(key)) return;
        if (beganCount == began.Length)
        {
            Array.Resize(ref began, beganCount * 2);
            Array.Resize(ref beganOrder, beganCount * 2);
        }
        beganOrder[beganCount] = order;
        began[beganCount++] = (colliders[i], colliders[j]);
    }

    private bool Overlaps(int i, int j)
    {
        var d = centres[j] - centres[i];
        var ri = radii[i];
        var rj = radii[j];
        if (ri >= 0f && rj >= 0f)
        {
            var r = ri + rj;
            return d.X * d.X + d.Y * d.Y <= r * r;
        }
        if (ri < 0f && rj < 0f)
            return MathF.Abs(d.X) <= halves[i].X + halves[j].X && MathF.Abs(d.Y) <= halves[i].Y + halves[j].Y;
        // Circle against box: nearest point of the box to the circle's centre.
        var (circle, box, radius) = ri >= 0f ? (i, j, ri) : (j, i, rj);
        var local = centres[circle] - centres[box];
        var h = halves[box];
        var nx = Math.Clamp(local.X, -h.X, h.X);
        var ny = Math.Clamp(local.Y, -h.Y, h.Y);
        var dx = local.X - nx;
        var dy = local.Y - ny;
        return dx * dx + dy * dy <= radius * radius;
    }

    private void Dispatch()
    {
        for (var k = 0; k < beganCount; k++)
        {
            var (a, b) = began[k];
            began[k] = default;
            // A handler may have destroyed or hidden one of the two (in this pair or an earlier
            // one): an area that is no longer active touches nothing more.
            if (!a.IsActive || !b.IsActive) continue;
            Deliver(a, b);
            if (!a.IsActive || !b.IsActive) continue;
            Deliver(b, a);
        }
        beganCount = 0;
    }

    private void Deliver(Collider self, Collider other)
    {
        var comps = self.Owner.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Collider || !c.IsActive) continue;
            if (!other.IsActive) return;
            try { c.OnContact(other); }
            catch (Exception e) { world.ReportHookFailure(c, nameof(Component.OnContact), e); }
        }
    }

    /// <summary>Whether the area's shape contains a world point.</summary>
    public static bool Contains(Collider c, Vector2 point)
    {
        var d = point - c.Centre;
        if (c is CircleCollider circle)
        {
            var r = circle.WorldRadius;
            return d.X * d.X + d.Y * d.Y <= r * r;
        }
        var h = c.HalfExtents;
        return MathF.Abs(d.X) <= h.X && MathF.Abs(d.Y) <= h.Y;
    }
}
