using System.Numerics;

namespace Quillmoor.Game.Content.Levels;

/// <summary>
/// Shapes of flight for level data, in world units. The field is about ±2.8 wide and ±5 high,
/// with the counters along the top down to about y = 3.8. Every entry shape starts off the field,
/// so a chicken flies in rather than popping up (its path's first point is where it appears).
/// </summary>
public static class PathKit
{
    /// <summary>Just outside the left and right edges.</summary>
    public const float OffSide = 3.4f;

    /// <summary>Just above the top edge.</summary>
    public const float OffTop = 5.6f;

    /// <summary>In from the left edge at height <paramref name="y"/>, a short way across.</summary>
    public static IReadOnlyList<PathPoint> FromLeft(float y, float reach = 1.2f) =>
        [PathPoint.At(-OffSide, y), PathPoint.At(-OffSide + reach, y - 0.2f)];

    /// <summary>In from the right edge at height <paramref name="y"/>.</summary>
    public static IReadOnlyList<PathPoint> FromRight(float y, float reach = 1.2f) => Mirror(FromLeft(y, reach));

    /// <summary>Straight down from above the top at <paramref name="x"/>.</summary>
    public static IReadOnlyList<PathPoint> FromTop(float x, float to = 4.2f) =>
        [PathPoint.At(x, OffTop), PathPoint.At(x, to)];

    /// <summary>
    /// An S-shaped swoop: in high from the left, across to the right, down and back to the left,
    /// down and across again, ending low on the right (from the right it is the mirror image).
    /// <paramref name="top"/> and <paramref name="bottom"/> set how far down it reaches.
    /// </summary>
    public static IReadOnlyList<PathPoint> Swoop(bool fromLeft, float top = 4f, float bottom = 0.3f)
    {
        Vector2[] control =
        [
            new(-OffSide, 1.00f), new(-1.0f, 0.97f), new(1.3f, 0.85f), new(1.9f, 0.66f), new(1.2f, 0.49f),
            new(-1.2f, 0.42f), new(-1.9f, 0.25f), new(-1.2f, 0.06f), new(0.6f, 0f), new(1.6f, 0.08f),
        ];
        // Heights are given from 1 (top) to 0 (bottom) and scaled into the band asked for.
        for (var i = 0; i < control.Length; i++)
            control[i] = new Vector2(control[i].X, bottom + (top - bottom) * control[i].Y);
        var path = Smooth(control, 3);
        return fromLeft ? path : Mirror(path);
    }

    /// <summary>
    /// A spiral round <paramref name="centre"/> from radius <paramref name="fromRadius"/> to
    /// <paramref name="toRadius"/> over <paramref name="turns"/> turns, starting at
    /// <paramref name="startDegrees"/> (0 = right of the centre, counter-clockwise positive).
    /// It starts on the field: put an entry shape before it with <see cref="Join"/>.
    /// </summary>
    public static IReadOnlyList<PathPoint> Spiral(Vector2 centre, float fromRadius, float toRadius, float turns,
        float startDegrees = 90f, bool clockwise = true, int pointsPerTurn = 12)
    {
        var n = Math.Max(2, (int)MathF.Ceiling(turns * pointsPerTurn) + 1);
        var points = new PathPoint[n];
        var direction = clockwise ? -1f : 1f;
        for (var k = 0; k < n; k++)
        {
            var f = k / (float)(n - 1);
            var angle = (startDegrees + direction * 360f * turns * f) * (MathF.PI / 180f);
            var r = fromRadius + (toRadius - fromRadius) * f;
            points[k] = PathPoint.At(centre.X + r * MathF.Cos(angle), centre.Y + r * MathF.Sin(angle));
        }
        return points;
    }

    /// <summary>
    /// <paramref name="count"/> points round a circle, for a looping wave: after its last point a
    /// looping chicken heads for its path's second point, so a path of an entry point followed by
    /// this circle keeps going round.
    /// </summary>
    public static IReadOnlyList<PathPoint> Circle(Vector2 centre, float radius, int count = 12, float startDegrees = 90f, bool clockwise = true)
    {
        var points = new PathPoint[count];
        var direction = clockwise ? -1f : 1f;
        for (var k = 0; k < count; k++)
        {
            var angle = (startDegrees + direction * 360f * k / count) * (MathF.PI / 180f);
            points[k] = PathPoint.At(centre.X + radius * MathF.Cos(angle), centre.Y + radius * MathF.Sin(angle));
        }
        return points;
    }

    /// <summary>A looping path: in from above the top straight to the circle, then round and round.</summary>
    public static IReadOnlyList<PathPoint> Loop(Vector2 centre, float radius, bool clockwise = true, int count = 12)
    {
        var circle = Circle(centre, radius, count, 90f, clockwise);
        return Join([PathPoint.At(centre.X, OffTop)], circle);
    }

    /// <summary>A path that ends in a formation slot: the shape, then the slot.</summary>
    public static IReadOnlyList<PathPoint> IntoSlot(IReadOnlyList<PathPoint> shape, int slot) =>
        Join(shape, [PathPoint.InSlot(slot)]);

    /// <summary>The shapes one after another.</summary>
    public static IReadOnlyList<PathPoint> Join(params IReadOnlyList<PathPoint>[] shapes)
    {
        var points = new List<PathPoint>();
        foreach (var s in shapes) points.AddRange(s);
        return points;
    }

    /// <summary>Left and right swapped.</summary>
    public static IReadOnlyList<PathPoint> Mirror(IReadOnlyList<PathPoint> shape)
    {
        var points = new PathPoint[shape.Count];
        for (var i = 0; i < shape.Count; i++)
        {
            var p = shape[i];
            points[i] = p.IsSlot ? p : new PathPoint(new Vector2(-p.Position.X, p.Position.Y));
        }
        return points;
    }

    /// <summary>A smooth curve through the control points (Catmull-Rom), <paramref name="perSegment"/> points per leg.</summary>
    public static IReadOnlyList<PathPoint> Smooth(IReadOnlyList<Vector2> control, int perSegment)
    {
        var points = new List<PathPoint>();
        for (var i = 0; i < control.Count - 1; i++)
        {
            var p0 = control[Math.Max(i - 1, 0)];
            var p1 = control[i];
            var p2 = control[i + 1];
            var p3 = control[Math.Min(i + 2, control.Count - 1)];
            for (var k = 0; k < perSegment; k++)
            {
                var t = k / (float)perSegment;
                var t2 = t * t;
                var t3 = t2 * t;
                var q = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
                points.Add(new PathPoint(q));
            }
        }
        points.Add(new PathPoint(control[^1]));
        return points;
    }
}

/// <summary>
/// Streams of chickens and whole waves, so a wave reads as a few lines. A stream sends its
/// chickens one every <c>every</c> seconds from <c>begin</c>; since a spawner holds at most seven
/// paths and a parked chicken needs a path of its own (ending in its slot), a longer stream is
/// split over several spawners timed to continue one another.
/// </summary>
public static class WaveKit
{
    /// <summary>A formation that neither drops eggs nor hunts.</summary>
    public static readonly GroupSettings Calm = new(CheckHunt: false, WillSpawnBullet: false);

    /// <summary>A formation that drops eggs but sends no hunters.</summary>
    public static readonly GroupSettings EggFire = new(CheckHunt: false, WillSpawnBullet: true);

    /// <summary>
    /// A formation that drops eggs (unless told not to) and sends hunters. With
    /// <paramref name="diveScale"/> 1 a dive is the plain arc that reaches the ship's height
    /// right where the ship was when it set off, <paramref name="timeHunt"/> seconds later (about
    /// 1 s gives a small hop and a steep plunge; much longer arcs rise off the top of the field).
    /// A smaller scale (it sets both the vertical scale and the clock's rate) makes a flatter,
    /// slower dive that reaches the ship's height about 1/scale as far sideways: it misses more.
    /// </summary>
    public static GroupSettings Hunting(float timeHunt = 1f, float beginAfter = 2f, float diveScale = 0.8f, bool eggs = true) =>
        new(CheckHunt: true, WillSpawnBullet: eggs, TimeHunt: timeHunt, TimeBeginHunt: beginAfter, HeSovy: diveScale, HeSoElapseTime: diveScale);

    /// <summary><paramref name="count"/> chickens of one kind.</summary>
    public static string[] Many(string kind, int count)
    {
        var kinds = new string[count];
        Array.Fill(kinds, kind);
        return kinds;
    }

    /// <summary><paramref name="count"/> chickens of one kind, with others at the given places.</summary>
    public static string[] Mix(string kind, int count, params (int Index, string Kind)[] others)
    {
        var kinds = Many(kind, count);
        foreach (var (index, other) in others) kinds[index] = other;
        return kinds;
    }

    /// <summary>Slots <paramref name="first"/> … <paramref name="first"/> + <paramref name="count"/> − 1.</summary>
    public static int[] Slots(int first, int count)
    {
        var slots = new int[count];
        for (var i = 0; i < count; i++) slots[i] = first + i;
        return slots;
    }

    /// <summary>The slots of one row of the grid, left to right (or right to left).</summary>
    public static int[] Row(FormationGrid grid, int row, bool rightToLeft = false)
    {
        var slots = Slots(row * grid.Columns, grid.Columns);
        if (rightToLeft) Array.Reverse(slots);
        return slots;
    }

    /// <summary>
    /// Chickens that fly <paramref name="entry"/> and park, chicken k in slot <paramref name="slots"/>[k].
    /// </summary>
    public static IReadOnlyList<SpawnerData> Park(string[] kinds, IReadOnlyList<PathPoint> entry, int[] slots,
        float begin, float every, float speed, int heath)
    {
        if (slots.Length != kinds.Length)
            throw new ArgumentException($"{kinds.Length} chickens but {slots.Length} slots");
        var paths = new IReadOnlyList<PathPoint>[kinds.Length];
        for (var k = 0; k < kinds.Length; k++) paths[k] = PathKit.IntoSlot(entry, slots[k]);
        return OnePathEach(kinds, paths, begin, every, speed, heath, loop: false, huntAlone: false);
    }

    /// <summary>Chickens that all fly one looping path, round and round until shot.</summary>
    public static IReadOnlyList<SpawnerData> Loopers(string[] kinds, IReadOnlyList<PathPoint> loop,
        float begin, float every, float speed, int heath)
    {
        var chickens = new ChickenEntry[kinds.Length];
        for (var k = 0; k < kinds.Length; k++) chickens[k] = new ChickenEntry(kinds[k], 1);
        return [new SpawnerData([new PathData(loop)], chickens, begin, every, speed, heath, Loop: true)];
    }

    /// <summary>
    /// Lone hunters: each flies its own copy of <paramref name="path"/>, then chases the ship, flies
    /// the rest of the path from its third point and chases again. Each gets its own copy because
    /// a chase rewrites the first two points of the path list it flies.
    /// </summary>
    public static IReadOnlyList<SpawnerData> Hunters(string[] kinds, IReadOnlyList<PathPoint> path,
        float begin, float every, float speed, int heath, bool mirrorEveryOther = true)
    {
        var paths = new IReadOnlyList<PathPoint>[kinds.Length];
        for (var k = 0; k < kinds.Length; k++) paths[k] = mirrorEveryOther && k % 2 == 1 ? PathKit.Mirror(path) : path;
        return OnePathEach(kinds, paths, begin, every, speed, heath, loop: false, huntAlone: true);
    }

    /// <summary>Chickens waiting hidden in the given slots until their wave reveals them.</summary>
    public static IReadOnlyList<PlacedChicken> Placed(string[] kinds, int[] slots, int heath = 1, float speed = 3f)
    {
        if (slots.Length != kinds.Length)
            throw new ArgumentException($"{kinds.Length} chickens but {slots.Length} slots");
        var placed = new PlacedChicken[kinds.Length];
        for (var k = 0; k < kinds.Length; k++) placed[k] = new PlacedChicken(kinds[k], slots[k], heath, speed);
        return placed;
    }

    /// <summary>
    /// A wave of the given streams. Unless a spawner already closes it, the one whose last chicken
    /// leaves last closes the wave (on a tie the later one listed).
    /// </summary>
    public static WaveData Wave(GroupSettings group, FormationGrid? formation, params IReadOnlyList<SpawnerData>[] streams) =>
        Wave(group, formation, [], streams);

    public static WaveData Wave(GroupSettings group, FormationGrid? formation, IReadOnlyList<PlacedChicken> placed,
        params IReadOnlyList<SpawnerData>[] streams)
    {
        var spawners = new List<SpawnerData>();
        foreach (var s in streams) spawners.AddRange(s);
        var closes = false;
        foreach (var s in spawners) closes |= s.LastSpawnChicken;
        if (!closes && spawners.Count > 0)
        {
            var last = 0;
            for (var i = 1; i < spawners.Count; i++)
                if (spawners[i].LastChickenTime >= spawners[last].LastChickenTime) last = i;
            spawners[last] = spawners[last] with { LastSpawnChicken = true };
        }
        return new WaveData(group, formation, spawners, placed);
    }

    /// <summary>
    /// The waves in playing order, each after the first starting <paramref name="seconds"/> later
    /// than its spawners say: a longer breath between waves on top of the level manager's 3 s.
    /// Waves with chickens waiting in place and boss waves keep their timing, since what they put
    /// on the field at once would only fight longer through the pause.
    /// </summary>
    public static WaveData[] Breathing(float seconds, params WaveData[] waves)
    {
        var paced = new WaveData[waves.Length];
        for (var i = 0; i < waves.Length; i++)
        {
            var w = waves[i];
            paced[i] = i == 0 || w.Placed.Count > 0 || w.Boss != null ? w : w with
            {
                Spawners = [.. w.Spawners.Select(s => s with { TimeBeginWaves = s.TimeBeginWaves + seconds })],
            };
        }
        return paced;
    }

    private static IReadOnlyList<SpawnerData> OnePathEach(string[] kinds, IReadOnlyList<PathPoint>[] paths,
        float begin, float every, float speed, int heath, bool loop, bool huntAlone)
    {
        var spawners = new List<SpawnerData>();
        for (var first = 0; first < kinds.Length; first += SpawnerData.MaxPaths)
        {
            var n = Math.Min(SpawnerData.MaxPaths, kinds.Length - first);
            var spawnerPaths = new PathData[n];
            var chickens = new ChickenEntry[n];
            for (var j = 0; j < n; j++)
            {
                spawnerPaths[j] = new PathData(paths[first + j]);
                chickens[j] = new ChickenEntry(kinds[first + j], j + 1);
            }
            spawners.Add(new SpawnerData(spawnerPaths, chickens, begin + first * every, every, speed, heath,
                Loop: loop, HuntAlone: huntAlone));
        }
        return spawners;
    }
}
