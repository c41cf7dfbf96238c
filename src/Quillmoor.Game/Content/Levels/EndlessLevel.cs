using System.Collections.Immutable;
using System.Numerics;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

// The endless level: the campaign's ideas in turn, ever faster, tougher and denser, a boss
// closing every ten waves. Made from a few rules rather than written wave by wave, so its length
// is one number and the same data comes out every time.
public static partial class CampaignLevels
{
    /// <summary>Waves of the endless level; clearing the last one wins the run.</summary>
    public const int EndlessWaves = 60;

    /// <summary>Every this many waves (the 10th, 20th, … as the counter shows them) a boss closes the round.</summary>
    public const int EndlessBossEvery = 10;

    /// <summary>Room between two slots: a chicken is 0.7 × 0.6.</summary>
    private static readonly Vector2 EndlessGap = new(0.72f, 0.6f);

    /// <summary>The boss looks in the order they come round.</summary>
    private static readonly ImmutableArray<string> EndlessBosses = [BossTemplates.Hen, BossTemplates.Rooster, BossTemplates.Fortress, BossTemplates.Pod];

    /// <summary>Whether the wave at 0-based <paramref name="index"/> is a boss wave (its counter shows a multiple of ten).</summary>
    public static bool IsEndlessBossWave(int index) => (index + 1) % EndlessBossEvery == 0;

    static partial void AddEndlessLevel(List<(int Number, Func<LevelData> Make)> makers) =>
        makers.Add((GameManagerBehavior.EndlessLevel, MakeEndlessLevel));

    internal static LevelData MakeEndlessLevel()
    {
        // Gentle to begin with: every cleared wave makes the eggs come faster and fly quicker.
        var fire = new FormationFire(TimeSpawnBullet: 1.7f, MinSpeedBullet: 2.2f, MaxSpeedBullet: 3f,
            RateSpawn: 45, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 4);
        Func<Pace, WaveData>[] ideas = [Sides, Swoops, Rings, LoneHunters, Waiting, Stones, Shooters, Dives, Spirals];
        var waves = new WaveData[EndlessWaves];
        var regular = 0;
        for (var i = 0; i < waves.Length; i++)
        {
            var pace = new Pace(i + 1);
            waves[i] = IsEndlessBossWave(i) ? EndlessBoss(pace) : ideas[regular++ % ideas.Length](pace);
        }
        return new LevelData(GameManagerBehavior.EndlessLevel, fire, waves);
    }

    /// <summary>How hard wave <paramref name="N"/> (counted from 1) is: everything rises with it.</summary>
    private readonly record struct Pace(int N)
    {
        /// <summary>The round of ten the wave is in, 0 for waves 1 … 10.</summary>
        public int Round => (N - 1) / EndlessBossEvery;

        public float Speed => MathF.Min(3.8f + 0.05f * N, 6.5f);

        public int Heath => 1 + N / 9;

        public float Every => MathF.Max(0.34f - 0.003f * N, 0.2f);

        private static readonly ImmutableArray<int> RowsByRound = [2, 3, 4, 4, 5, 5];

        /// <summary>Rows of a formation: two at first, five from the fifth round.</summary>
        public int Rows => RowsByRound[Math.Min(Round, RowsByRound.Length - 1)];

        /// <summary>Dives come sooner, steeper and faster round by round.</summary>
        public GroupSettings Hunt => Hunting(
            timeHunt: MathF.Max(1.25f - 0.04f * Round, 1f), beginAfter: MathF.Max(2.6f - 0.2f * Round, 1.4f),
            diveScale: MathF.Min(0.7f + 0.05f * Round, 0.95f));

        /// <summary>Eggs from the second wave on; hunting dives too from the second round.</summary>
        public GroupSettings Formation => N == 1 ? Calm : Round == 0 ? EggFire : Hunt;

        public FormationGrid Grid => new(Rows, 7, new Vector2(0f, Rows >= 5 ? 2.3f : Rows == 2 ? 2.8f : 2.6f), EndlessGap);
    }

    /// <summary>Chickens of a row, with golden ones at <paramref name="items"/> and <paramref name="other"/> at <paramref name="at"/>.</summary>
    private static string[] RowOf(int columns, int[] items, string other = Plain, params int[] at)
    {
        var kinds = Many(Plain, columns);
        foreach (var i in at) kinds[i] = other;
        foreach (var i in items) kinds[i] = Item;
        return kinds;
    }

    /// <summary>One row of a formation after another, each from its own entry, two at a time.</summary>
    private static WaveData Rows(Pace p, GroupSettings group, Func<int, IReadOnlyList<PathPoint>> entry, Func<int, string[]> kinds,
        IReadOnlyList<PlacedChicken>? placed = null, int firstRow = 0)
    {
        var g = p.Grid;
        var streams = new List<IReadOnlyList<SpawnerData>>();
        for (var r = firstRow; r < g.Rows; r++)
        {
            // Two rows come in together, the next pair when the first is nearly in.
            var begin = 0.5f + 0.1f * (r % 2) + ((r - firstRow) / 2) * 2.1f;
            streams.Add(Park(kinds(r), entry(r), Row(g, r, rightToLeft: r % 2 == 0), begin, p.Every, p.Speed, p.Heath));
        }
        return Wave(group, g, placed ?? [], [.. streams]);
    }

    // ---- the ideas, one wave each -------------------------------------------------------------

    /// <summary>Rows in from the left and the right edges in turn.</summary>
    private static WaveData Sides(Pace p) => Rows(p, p.Formation,
        r => r % 2 == 0 ? FromLeft(3.5f - 0.2f * r) : FromRight(3.3f - 0.2f * r),
        r => RowOf(7, r == 1 ? [3] : []));

    /// <summary>Rows that swoop down the field before they park.</summary>
    private static WaveData Swoops(Pace p) => Rows(p, p.Formation,
        r => Swoop(fromLeft: r % 2 == 0, bottom: r < 2 ? 0.6f : 0.2f),
        r => RowOf(7, r == 0 ? [2] : r == 2 ? [5] : []));

    /// <summary>Rings of loopers circling above the field, turning against each other.</summary>
    private static WaveData Rings(Pace p)
    {
        var each = Math.Min(6 + p.Round, 10);
        var single = p.Round == 0;
        var group = p.Round == 0 ? Calm : EggFire;
        if (single)
            return Wave(group, null,
                Loopers(Mix(Plain, each + 2, (1, Item), (5, Item)), Loop(new Vector2(0f, 2f), 1.4f), begin: 0.5f, every: 0.42f, speed: p.Speed * 0.75f, heath: p.Heath));
        return Wave(group, null,
            Loopers(Mix(Plain, each, (2, Item)), Loop(new Vector2(-1.1f, 2f), 1.1f, clockwise: true), begin: 0.5f, every: 0.42f, speed: p.Speed * 0.75f, heath: p.Heath),
            Loopers(Mix(Plain, each, (each - 2, p.Round >= 3 ? Shooter : Item)), Loop(new Vector2(1.1f, 2f), 1.1f, clockwise: false), begin: 0.7f, every: 0.42f, speed: p.Speed * 0.75f, heath: p.Heath));
    }

    /// <summary>Lone hunters from the top corners, each chasing the ship on its own.</summary>
    private static WaveData LoneHunters(Pace p)
    {
        var count = Math.Min(5 + 2 * p.Round, 14);
        var kinds = Many(Plain, count);
        kinds[2] = Item;
        for (var i = 4; i < count; i += 4) kinds[i] = p.Round >= 2 ? Shooter : Plain;
        return Wave(Calm, null,
            Hunters(kinds, Join(FromTop(-1.4f, 3.3f), [PathPoint.At(1.3f, 2.5f), PathPoint.At(-0.4f, 3f)]),
                begin: 0.5f, every: MathF.Max(1.2f - 0.08f * p.Round, 0.7f), speed: MathF.Min(2.3f + 0.04f * p.N, 3.6f), heath: p.Heath + 1));
    }

    /// <summary>Rows already waiting in their slots, the last row swooping in; then they dive.</summary>
    private static WaveData Waiting(Pace p)
    {
        var g = p.Grid;
        var last = g.Rows - 1;
        var waiting = Mix(Plain, last * 7, (3, Item), (last * 7 - 2, Stone));
        return Rows(p, p.Hunt, r => Swoop(fromLeft: true, bottom: 0.3f), r => RowOf(7, [1]),
            Placed(waiting, Slots(0, last * 7), p.Heath, p.Speed * 0.8f), firstRow: last);
    }

    /// <summary>Rows straight down from the top, stones among them.</summary>
    private static WaveData Stones(Pace p) => Rows(p, p.Formation,
        r => FromTop(r % 2 == 0 ? -1.5f : 1.5f),
        r => RowOf(7, r == 0 ? [3] : [], Stone, r % 2 == 1 ? [1, 5] : p.Round >= 2 ? [3] : []));

    /// <summary>A formation with shooters in it, more of them round by round.</summary>
    private static WaveData Shooters(Pace p) => Rows(p, p.Formation,
        r => r % 2 == 0 ? FromRight(3.4f - 0.2f * r) : Swoop(fromLeft: false, bottom: 0.5f),
        r => RowOf(7, r == 1 ? [2] : [], Shooter, r == 0 ? [3] : r == 2 && p.Round >= 2 ? [1, 5] : []));

    /// <summary>The big formation that dives hard.</summary>
    private static WaveData Dives(Pace p) => Rows(p, p.Hunt,
        r => r % 2 == 0 ? FromLeft(3.4f) : FromRight(3.2f),
        r => RowOf(7, r == 2 ? [3] : [], Stone, r == 1 ? [0, 6] : []));

    /// <summary>Two streams spiralling into the formation from above, one the mirror of the other.</summary>
    private static WaveData Spirals(Pace p)
    {
        var g = p.Grid;
        var half = g.SlotCount / 2;
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.6f), 2.2f, 0.6f, 1.25f));
        var group = p.Round == 0 ? EggFire : p.Hunt;
        return Wave(group, g,
            Park(Mix(Plain, half, (3, Stone), (half - 3, Item)), spiral, Slots(0, half), begin: 0.5f, every: p.Every, speed: p.Speed, heath: p.Heath),
            Park(Mix(Plain, g.SlotCount - half, (2, Item), (half / 2, p.Round >= 1 ? Shooter : Plain)), Mirror(spiral), Slots(half, g.SlotCount - half),
                begin: 0.6f, every: p.Every, speed: p.Speed, heath: p.Heath));
    }

    // ---- the bosses ---------------------------------------------------------------------------

    /// <summary>In from above to the middle, then a sway from side to side (the loop skips entry 0).</summary>
    private static PathData EndlessBossPath(float reach, float y = 2.3f) => new(
    [
        PathPoint.At(0f, OffTop + 1.6f), PathPoint.At(0f, y),
        PathPoint.At(-reach, y + 0.25f), PathPoint.At(0f, y), PathPoint.At(reach, y + 0.25f),
    ]);

    /// <summary>
    /// The boss of round <see cref="Pace.Round"/>: the four looks in turn, each with its own
    /// patterns, firing faster and quicker bullets and holding more hit points every time it
    /// comes round; from the third boss on a ring of loopers flies with it.
    /// </summary>
    private static WaveData EndlessBoss(Pace p)
    {
        var k = p.Round;
        var look = EndlessBosses[k % EndlessBosses.Length];
        var quicker = 1f - MathF.Min(0.06f * k, 0.3f);
        var faster = 1f + 0.07f * k;
        var more = k / 2;
        BossPhaseData Phase(int pattern, float rate, float speed, int volleys, string bullet, float wait = 1f) =>
            new(pattern, rate * quicker, speed * faster, volleys + more, bullet, wait);
        IReadOnlyList<BossPhaseData> phases = look switch
        {
            BossTemplates.Hen =>
            [
                Phase(15, 0.9f, 3.2f, 4, BossBulletNames.Small), Phase(4, 0.5f, 3f, 1, BossBulletNames.Needle),
                Phase(2, 0.45f, 4f, 6, BossBulletNames.Large), Phase(16, 1.4f, 2.6f, 2, BossBulletNames.Small),
                Phase(17, 0.8f, 2.8f, 4, BossBulletNames.Small), Phase(1, 0.7f, 3f, 5, BossBulletNames.Small),
            ],
            BossTemplates.Rooster =>
            [
                Phase(11, 0.9f, 3f, 3, BossBulletNames.Small), Phase(10, 0.7f, 3.4f, 4, BossBulletNames.Needle),
                Phase(8, 1.3f, 2.6f, 2, BossBulletNames.Small), Phase(14, 0.6f, 3f, 1, BossBulletNames.Small),
                Phase(9, 0.9f, 3f, 4, BossBulletNames.Small), Phase(13, 0.8f, 2.8f, 4, BossBulletNames.Small),
            ],
            BossTemplates.Fortress =>
            [
                Phase(20, 0.7f, 3.4f, 5, BossBulletNames.Needle), Phase(21, 0.6f, 3.6f, 5, BossBulletNames.Large),
                Phase(19, 1.3f, 2.6f, 3, BossBulletNames.Small), Phase(22, 0.5f, 3.8f, 4, BossBulletNames.Needle),
            ],
            _ =>
            [
                Phase(25, 0.6f, 3.6f, 5, BossBulletNames.Needle), Phase(28, 0.9f, 3f, 4, BossBulletNames.Small),
                Phase(24, 0.5f, 3.8f, 5, BossBulletNames.Large), Phase(26, 1.1f, 2.6f, 3, BossBulletNames.Small),
                Phase(27, 0.8f, 3f, 4, BossBulletNames.Small), Phase(29, 0.5f, 3.6f, 6, BossBulletNames.Orb),
            ],
        };
        var boss = new BossData(look, Heath: 240 + 160 * k, EndlessBossPath(1.2f + 0.05f * k), phases,
            Speed: 1.2f + 0.08f * k, TimeBeginGun: 4f);
        if (k < 2) return new WaveData(Calm, null, [], [], boss);
        var escorts = Wave(EggFire, null,
            Loopers(Mix(Plain, 6, (1, Item), (4, Item)), Loop(new Vector2(0f, 0.6f), 1.5f), begin: 3f, every: 0.5f, speed: p.Speed * 0.7f, heath: p.Heath));
        return escorts with { Boss = boss };
    }
}
