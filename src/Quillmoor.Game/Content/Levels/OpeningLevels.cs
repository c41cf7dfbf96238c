/*
 * Builds the data of levels 5, 6, 7, 9, 10, 11, 13, 14 and 15, with one method per level that
 * takes no input and returns a new LevelData. Each method sets the level's egg fire and loot, then
 * its waves, with a FormationGrid wherever chickens are to park, and ends by listing the waves in
 * playing order. The grid passed to a wave must be the one its rows and slots are taken from. The
 * methods do not validate what they build; LevelCheck holds the rules it must meet, such as one
 * chicken to a slot, at most 40 chickens in a wave and a closing spawner whose last chicken leaves
 * no earlier than the others'.
 */
using System.Numerics;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.PathKitMore;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

// The levels between the bosses of the opening: each brings a shape or a mix not met before,
// and the eggs come a little faster and the chickens a little tougher from one to the next.
public static partial class CampaignLevels
{
    /// <summary>Room between two slots of an eight-column formation, which must still fit the field.</summary>
    private static readonly Vector2 Gap8 = new(0.64f, 0.6f);

    /// <summary>From the top at <paramref name="x"/>, then across to the other side and back: a lone hunter's beat.</summary>
    private static IReadOnlyList<PathPoint> HunterBeat(float x, float y = 3.2f) =>
        Join(FromTop(x, y), [PathPoint.At(-x * 0.8f, y - 0.6f), PathPoint.At(x * 0.3f, y - 0.2f)]);

    // ---- level 5: zigzags and a waiting formation that dives -------------------------------------

    private static LevelData Level5()
    {
        // An egg roll every 1.05 s at 60 percent gives about one egg in 1.75 s. The two loot
        // values are thresholds, so 12 means 13 kills in 100 drop a pickup and 3 means 4 in 100
        // drop a power-up, up to three in the level.
        var fire = new FormationFire(TimeSpawnBullet: 1.05f, MinSpeedBullet: 2.8f, MaxSpeedBullet: 3.8f,
            RateSpawn: 60, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Two rows zigzag down the field before they park.
        var g1 = new FormationGrid(2, 7, new Vector2(0f, 2.8f), Gap);
        // Two rows of seven fill the 14 slots, row 0 being slots 0 to 6. Taking begin and every as
        // the spawner's TimeBeginWaves and TimeSpawn, the last of n chickens leaves at begin + (n
        // − 1) × every: 2.3 s for the first row, 2.4 s for the second. The times given for later
        // waves are worked out the same way.
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 7, (3, Item)), Zigzag(fromLeft: true), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Mix(Plain, 7, (1, Stone), (5, Stone)), Zigzag(fromLeft: false), Row(g1, 1), begin: 0.6f, every: 0.3f, speed: 4.5f, heath: 2));

        // 2. Three rows wait in place; a fourth swoops in with shooters at its ends; then the dives.
        var g2 = new FormationGrid(4, 7, new Vector2(0f, 2.5f), Gap);
        // The 21 placed chickens hold slots 0 to 20, so the arriving row must be row 3, slots 21
        // to 27. They are revealed after 21 × 0.05 = 1.05 s, well before the last arrival at 2.6
        // s; a much shorter row would break that rule of LevelCheck.
        var w2 = Wave(Hunting(timeHunt: 1.15f, beginAfter: 2.5f, diveScale: 0.8f), g2,
            Placed(Mix(Plain, 21, (3, Item), (9, Stone), (17, Item)), Slots(0, 21), heath: 2, speed: 4f),
            Park(Mix(Plain, 7, (3, Shooter)), Swoop(fromLeft: true, bottom: 0.5f), Row(g2, 3, rightToLeft: true), begin: 0.8f, every: 0.3f, speed: 4.5f, heath: 2));

        // 3. Two rings of loopers, eggs falling from them.
        var w3 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (3, Item)), Loop(new Vector2(-1.1f, 2.2f), 1.1f, clockwise: false), begin: 0.5f, every: 0.45f, speed: 3f, heath: 2),
            Loopers(Mix(Plain, 8, (1, Shooter)), Loop(new Vector2(1.1f, 2.2f), 1.1f, clockwise: true), begin: 0.7f, every: 0.45f, speed: 3f, heath: 2));

        // 4. Three rows zigzag down in turn under the eggs, stones in the last.
        var g3b = new FormationGrid(3, 6, new Vector2(0f, 2.7f), Gap);
        // The first two rows are on their way by 2.1 s and the third starts at 3 s, so there is a
        // short gap before the stones. Its last chicken leaves at 4.5 s, which sets the end of the
        // spawning.
        var w3b = Wave(EggFire, g3b,
            Park(Mix(Plain, 6, (2, Item)), Zigzag(fromLeft: false), Row(g3b, 0), begin: 0.5f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Many(Plain, 6), Zigzag(fromLeft: true), Row(g3b, 1, rightToLeft: true), begin: 0.6f, every: 0.3f, speed: 4.5f, heath: 2),
            Park(Mix(Plain, 6, (1, Stone), (4, Stone)), Zigzag(fromLeft: false, bottom: 0.4f), Row(g3b, 2), begin: 3f, every: 0.3f, speed: 4.5f, heath: 2));

        // 5. Ten lone hunters crossing the field on their beat.
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plain, 10, (2, Item), (5, Item), (8, Item)), HunterBeat(-1.4f), begin: 0.5f, every: 1f, speed: 2.6f, heath: 2));

        // 6. A hunting formation of three rows, in from the sides and zigzagging from the top.
        var g5 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        // The last row sends its final chicken at 2.4 + 6 × 0.25 = 3.9 s. The hunt delay counts
        // from the wave's last chicken, so delaying that row also delays the first dive.
        var w5 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2f, diveScale: 0.85f), g5,
            Park(Mix(Plain, 7, (2, Item)), FromLeft(3.5f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), FromRight(3.1f), Row(g5, 1), begin: 0.6f, every: 0.25f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (0, Stone), (6, Stone)), Zigzag(fromLeft: true, bottom: 0.3f), Row(g5, 2), begin: 2.4f, every: 0.25f, speed: 5f, heath: 2));

        // The argument order decides the order of play, not the variable names: w3b is the fourth
        // wave. A new wave must be added here as well, or it is built and then dropped.
        return new LevelData(5, fire, Breathing(1.5f, w1, w2, w3, w3b, w4, w5));
    }

    // ---- level 6: figure eights and a shield of stones -------------------------------------------

    private static LevelData Level6()
    {
        // About one egg in 1.6 s, from a roll each second at 62 percent. These values hold for the
        // whole level; a wave's group decides whether eggs fall at all.
        var fire = new FormationFire(TimeSpawnBullet: 1f, MinSpeedBullet: 2.9f, MaxSpeedBullet: 4f,
            RateSpawn: 62, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Loopers flying a figure eight across the field.
        var w1 = Wave(EggFire, null,
            Loopers(Mix(Plain, 12, (2, Item), (7, Item)), Figure8(new Vector2(0f, 2.2f), 4.2f, 1.6f), begin: 0.5f, every: 0.4f, speed: 3.2f, heath: 3));

        // 2. A front row of stones shields three rows behind it.
        var g2 = new FormationGrid(4, 7, new Vector2(0f, 2.6f), Gap);
        // Slot rows count downwards, as SlotPosition subtracts the row from the centre's height.
        // Row 3 is thus the lowest and nearest the ship, which is why the stones go there. They
        // leave last, by 4.48 s, so the shield closes after the rows behind it have set out.
        var w2 = Wave(EggFire, g2,
            Park(Mix(Plain, 7, (3, Shooter)), FromLeft(3.7f), Row(g2, 0, rightToLeft: true), begin: 0.5f, every: 0.28f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (1, Item), (5, Item)), FromRight(3.3f), Row(g2, 1), begin: 0.6f, every: 0.28f, speed: 5f, heath: 2),
            Park(Many(Plain, 7), Swoop(fromLeft: true, bottom: 0.6f), Row(g2, 2, rightToLeft: true), begin: 2.6f, every: 0.28f, speed: 5f, heath: 2),
            Park(Mix(Stone, 7, (2, Plain), (4, Plain)), FromTop(0f), Row(g2, 3), begin: 2.8f, every: 0.28f, speed: 5f, heath: 2));

        // 3. Two figure eights against each other, shooters among them.
        var w3 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (3, Shooter)), Figure8(new Vector2(0f, 2.4f), 4f, 1.4f), begin: 0.5f, every: 0.45f, speed: 3.2f, heath: 2),
            Loopers(Mix(Plain, 8, (1, Item), (5, Item)), Figure8(new Vector2(0f, 1.6f), 4f, 1.4f, mirrored: true), begin: 0.7f, every: 0.45f, speed: 3.2f, heath: 2));

        // 4. The diving formation: two rows waiting, two more zigzagging in.
        var g4 = new FormationGrid(4, 7, new Vector2(0f, 2.5f), Gap);
        // Placed chickens take slots 0 to 13 and the two zigzagging rows 14 to 27, which fills the
        // grid of 28 exactly. The 14 are revealed in 0.7 s, before the first arrival sets out at
        // 0.8 s.
        var w4 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2f, diveScale: 0.85f), g4,
            Placed(Mix(Plain, 14, (2, Item), (6, Stone), (11, Item)), Slots(0, 14), heath: 2, speed: 4f),
            Park(Mix(Plain, 7, (3, Item)), Zigzag(fromLeft: true, bottom: 0.4f), Row(g4, 2, rightToLeft: true), begin: 0.8f, every: 0.26f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (3, Shooter)), Zigzag(fromLeft: false, bottom: 0.4f), Row(g4, 3), begin: 0.9f, every: 0.26f, speed: 5f, heath: 2));

        // 5. Lone hunters, two of them shooters.
        var w5 = Wave(EggFire, null,
            Hunters(Mix(Plain, 12, (3, Shooter), (6, Item), (8, Shooter), (10, Item)), HunterBeat(1.5f), begin: 0.5f, every: 0.8f, speed: 2.8f, heath: 2));

        // 6. A closing formation in from both sides, shooters at its ends.
        var g6 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        // The two side rows overlap, ending at 2.06 s and 2.16 s, and the swooping row follows
        // from 2.6 s to 4.16 s. Its slots are 14 to 20, the bottom row.
        var w6 = Wave(EggFire, g6,
            Park(Mix(Plain, 7, (0, Shooter), (6, Item)), FromLeft(3.5f), Row(g6, 0, rightToLeft: true), begin: 0.5f, every: 0.26f, speed: 5f, heath: 3),
            Park(Mix(Plain, 7, (2, Stone), (4, Stone)), FromRight(3.1f), Row(g6, 1), begin: 0.6f, every: 0.26f, speed: 5f, heath: 3),
            Park(Mix(Plain, 7, (3, Item)), Swoop(fromLeft: true, bottom: 0.6f), Row(g6, 2), begin: 2.6f, every: 0.26f, speed: 5f, heath: 3));

        // The waves without a grid, w1, w3 and w5, park nobody, so their chickens take no slots.
        // The longest to send is w5: twelve hunters 0.8 s apart leave over 8.8 s, from 0.5 s to
        // 9.3 s.
        return new LevelData(6, fire, Breathing(1.5f, w1, w2, w3, w4, w5, w6));
    }

    // ---- level 7: tough hunters under eggs, and deeper dives ------------------------------------

    private static LevelData Level7()
    {
        // About one egg in 1.5 s. Compared with level 6 the speeds and the egg chance rise a
        // little, while the loot stays the same.
        var fire = new FormationFire(TimeSpawnBullet: 0.95f, MinSpeedBullet: 3f, MaxSpeedBullet: 4.1f,
            RateSpawn: 64, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. A quick formation in from the sides that soon dives.
        var g1 = new FormationGrid(3, 7, new Vector2(0f, 2.6f), Gap);
        // Spawning ends at 3.9 s with the swooping row, and the 2.5 s hunt delay runs from there.
        // The first dive is due about 6.4 s into the wave, give or take frame delays.
        var w1 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2.5f, diveScale: 0.85f), g1,
            Park(Mix(Plain, 7, (3, Item)), FromLeft(3.5f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (1, Item)), FromRight(3.1f), Row(g1, 1), begin: 0.6f, every: 0.25f, speed: 5f, heath: 2),
            Park(Mix(Plain, 7, (3, Stone)), Swoop(fromLeft: false, bottom: 0.6f), Row(g1, 2), begin: 2.4f, every: 0.25f, speed: 5f, heath: 2));

        // 2. Tough lone hunters under falling eggs, golden chickens among them.
        var w2 = Wave(EggFire, null,
            Hunters(Mix(Plain, 10, (1, Item), (6, Item)), HunterBeat(-1.3f, 3.3f), begin: 0.5f, every: 0.9f, speed: 2.3f, heath: 5));

        // 3. A spiral into a diving formation.
        var g3 = new FormationGrid(4, 7, new Vector2(0f, 2.6f), Gap);
        // One path serves both halves of the next wave, the second time through Mirror, so a
        // change here moves both sides and keeps them symmetrical.
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.6f), 2.2f, 0.6f, 1.25f));
        // Slots 0 to 13 and 14 to 27 are the upper and lower two rows. A parking chicken needs a
        // path of its own and a spawner may hold seven paths, so fourteen chickens need at least
        // two spawners to pass LevelCheck. Both streams end within 0.1 s of each other, at 3.75 s
        // and 3.85 s.
        var w3 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2f, diveScale: 0.9f), g3,
            Park(Mix(Plain, 14, (3, Stone), (10, Item)), spiral, Slots(0, 14), begin: 0.5f, every: 0.25f, speed: 5f, heath: 2),
            Park(Mix(Plain, 14, (2, Item), (6, Shooter), (11, Shooter)), Mirror(spiral), Slots(14, 14), begin: 0.6f, every: 0.25f, speed: 5f, heath: 2));

        // 4. Loopers in three rings.
        var w4 = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (2, Item)), Loop(new Vector2(-1.4f, 2.4f), 0.9f), begin: 0.5f, every: 0.45f, speed: 3f, heath: 3),
            Loopers(Mix(Plain, 7, (3, Shooter)), Loop(new Vector2(0f, 1.4f), 0.9f, clockwise: false), begin: 0.7f, every: 0.45f, speed: 3f, heath: 3),
            Loopers(Mix(Plain, 7, (4, Item)), Loop(new Vector2(1.4f, 2.4f), 0.9f), begin: 0.9f, every: 0.45f, speed: 3f, heath: 3));

        // 5. Five rows, deep dives.
        var g5 = new FormationGrid(5, 7, new Vector2(0f, 2.3f), Gap);
        // 21 placed chickens and two rows of seven make 35, which matches the grid and stays under
        // the limit of 40. One more row would need 42 and fail the check.
        var w5 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.8f, diveScale: 0.95f), g5,
            Placed(Mix(Plain, 21, (3, Item), (8, Stone), (12, Stone), (17, Item)), Slots(0, 21), heath: 2, speed: 4.5f),
            Park(Mix(Plain, 7, (1, Shooter), (5, Shooter)), Zigzag(fromLeft: true, bottom: 0.2f), Row(g5, 3, rightToLeft: true), begin: 0.8f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), Zigzag(fromLeft: false, bottom: 0.2f), Row(g5, 4), begin: 0.9f, every: 0.25f, speed: 5.5f, heath: 2));

        // 6. Two rows zigzag in and dive at once.
        var g6 = new FormationGrid(2, 7, new Vector2(0f, 2.8f), Gap);
        // The shortest hunt delay of the level, 1.5 s after the last chicken at 2.1 s, so the
        // dives start at about 3.6 s.
        var w6 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 1.5f, diveScale: 0.9f), g6,
            Park(Mix(Plain, 7, (1, Item), (5, Stone)), Zigzag(fromLeft: true), Row(g6, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 3),
            Park(Mix(Plain, 7, (3, Item)), Zigzag(fromLeft: false), Row(g6, 1), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 3));

        // In w2 the high heath of 5 reaches chickens whose template has no hit points of its own;
        // the others keep what their template says. Its ten hunters share one beat that starts at
        // x = −1.3, goes on to (1.04, 2.7) and then to (−0.39, 3.1).
        return new LevelData(7, fire, Breathing(1.5f, w1, w2, w3, w4, w5, w6));
    }

    // ---- level 9: the full formation of forty ----------------------------------------------------

    private static LevelData Level9()
    {
        // A roll every 0.9 s at 66 percent gives about one egg in 1.4 s. The pickup threshold of
        // 13 means 14 kills in 100, one more than in level 7.
        var fire = new FormationFire(TimeSpawnBullet: 0.9f, MinSpeedBullet: 3.1f, MaxSpeedBullet: 4.3f,
            RateSpawn: 66, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Two zigzagging rows and a shooter row from the top, eggs at once.
        var g1 = new FormationGrid(3, 8, new Vector2(0f, 2.6f), Gap8);
        // Gap8 keeps eight columns narrow: seven gaps of 0.64 span 4.48 units, so the outer slots
        // lie at x = −2.24 and 2.24. Eight parked chickens also exceed the seven paths of one
        // spawner, so a row this wide takes more than one.
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 8, (2, Item), (5, Item)), Zigzag(fromLeft: true), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 8, (0, Stone), (7, Stone)), Zigzag(fromLeft: false), Row(g1, 1), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 8, (2, Item), (5, Stone)), FromTop(0f), Row(g1, 2), begin: 3f, every: 0.25f, speed: 5.5f, heath: 2));

        // 2. Figure eights crossing, with stones in them.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (2, Stone), (5, Item)), Figure8(new Vector2(0f, 2.3f), 4.2f, 1.6f), begin: 0.5f, every: 0.4f, speed: 3.3f, heath: 2),
            Loopers(Mix(Plain, 8, (3, Shooter), (6, Item)), Figure8(new Vector2(0f, 2.3f), 4.2f, 1.6f, mirrored: true), begin: 0.7f, every: 0.4f, speed: 3.3f, heath: 2));

        // 3. Three rows of eight swoop and drop in under the eggs, stones among them.
        var g2b = new FormationGrid(3, 8, new Vector2(0f, 2.7f), Gap8);
        // The row from the top starts at 3.2 s, after the two swooping rows have sent their last
        // at 2.25 s and 2.35 s. It is the bottom row and ends the spawning at 4.95 s.
        var w2b = Wave(EggFire, g2b,
            Park(Mix(Plain, 8, (1, Stone), (6, Item)), Swoop(fromLeft: true, bottom: 0.6f), Row(g2b, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 8, (3, Stone)), Swoop(fromLeft: false, bottom: 0.6f), Row(g2b, 1), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 8, (2, Item), (5, Stone)), FromTop(0f), Row(g2b, 2, rightToLeft: true), begin: 3.2f, every: 0.25f, speed: 5.5f, heath: 2));

        // 4. Three rows of eight waiting, a fourth sweeping in, and the dives.
        var g3 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        // 24 placed chickens fill rows 0 to 2 and are all revealed after 1.2 s. The sweeping row
        // takes slots 24 to 31 and sends its last at 2.55 s, so the reveal fits with room to
        // spare.
        var w3 = Wave(Hunting(timeHunt: 1.1f, beginAfter: 2.5f, diveScale: 0.8f), g3,
            Placed(Mix(Plain, 24, (1, Item), (4, Stone), (10, Shooter), (13, Item), (19, Stone), (22, Item)), Slots(0, 24), heath: 2, speed: 4.5f),
            Park(Mix(Plain, 8, (3, Item), (4, Stone)), Swoop(fromLeft: true, bottom: 0.2f), Row(g3, 3, rightToLeft: true), begin: 0.8f, every: 0.25f, speed: 5.5f, heath: 2));

        // 5. Lone hunters from both corners.
        var w4 = Wave(EggFire, null,
            Hunters(Mix(Plain, 10, (2, Item), (4, Shooter), (7, Item), (9, Shooter)), HunterBeat(-1.5f), begin: 0.5f, every: 0.75f, speed: 3f, heath: 2));

        // 6. Forty again, every one of them flying in.
        var g5 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        // Five rows of eight are exactly the 40 chickens a group can register, so nothing can be
        // added to this wave, not even loopers that need no slot. The rows come in as two pairs
        // and a single, ending at 2.14 s, 4.14 s and 6.14 s, and reach from y = 3.5 down to 1.1 at
        // rest.
        var w5 = Wave(Hunting(timeHunt: 1f, beginAfter: 2f, diveScale: 0.95f), g5,
            Park(Mix(Plain, 8, (0, Stone), (7, Stone)), FromLeft(3.7f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (3, Shooter)), FromRight(3.5f), Row(g5, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (2, Item), (5, Item)), Zigzag(fromLeft: true, bottom: 0.3f), Row(g5, 2, rightToLeft: true), begin: 2.5f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (1, Shooter), (6, Shooter)), Zigzag(fromLeft: false, bottom: 0.3f), Row(g5, 3), begin: 2.6f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (4, Stone)), FromTop(0f), Row(g5, 4, rightToLeft: true), begin: 4.6f, every: 0.22f, speed: 6f, heath: 2));

        // The wave called w2b plays third and w4 fifth. The ten hunters of w4 follow one beat
        // entering at x = −1.5 and need until 7.25 s to be sent, longer than the forty of w5.
        return new LevelData(9, fire, Breathing(1.5f, w1, w2, w2b, w3, w4, w5));
    }

    // ---- level 10: dives without eggs, then eggs without dives ------------------------------------

    private static LevelData Level10()
    {
        // About one egg in 1.1 s, but the fire applies just to waves whose group lets eggs fall:
        // w1 turns them off with eggs: false.
        var fire = new FormationFire(TimeSpawnBullet: 0.8f, MinSpeedBullet: 3.3f, MaxSpeedBullet: 4.5f,
            RateSpawn: 70, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Nothing falls, but every chicken of the formation dives, and deep.
        var g1 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        // Each call fills two rows, slots 0 to 15 and 16 to 31. The two streams run side by side,
        // 0.1 s apart, and end at 3.5 s and 3.6 s, so the whole formation is there before the hunt
        // delay of 2 s is over.
        var w1 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2f, diveScale: 0.85f, eggs: false), g1,
            Park(Mix(Plain, 16, (3, Item), (12, Item)), Swoop(fromLeft: true, bottom: 0.4f), Slots(0, 16), begin: 0.5f, every: 0.2f, speed: 6f, heath: 2),
            Park(Mix(Plain, 16, (5, Stone), (10, Stone)), Swoop(fromLeft: false, bottom: 0.4f), Slots(16, 16), begin: 0.6f, every: 0.2f, speed: 6f, heath: 2));

        // 2. Lone hunters on their beat, nothing falling: only the dives again.
        var w1b = Wave(Calm, null,
            Hunters(Mix(Plain, 8, (2, Item), (5, Stone)), HunterBeat(-1.5f, 3.3f), begin: 0.5f, every: 0.9f, speed: 2.8f, heath: 2));

        // 3. A still formation of shooters and eggs.
        var g2 = new FormationGrid(3, 8, new Vector2(0f, 2.7f), Gap8);
        // No dives here, so the pressure comes from eggs and shooters alone. The three rows fill
        // slots 0 to 23, and the last chicken leaves at 4.75 s.
        var w2 = Wave(EggFire, g2,
            Park(Mix(Plain, 8, (1, Shooter), (6, Item)), FromLeft(3.5f), Row(g2, 0, rightToLeft: true), begin: 0.5f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 8, (4, Item)), FromRight(3.1f), Row(g2, 1), begin: 0.6f, every: 0.25f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 8, (0, Item), (7, Item)), FromTop(0f), Row(g2, 2), begin: 3f, every: 0.25f, speed: 5.5f, heath: 2));

        // 4. Lone hunters that shoot.
        var w3 = Wave(Calm, null,
            Hunters(Mix(Shooter, 10, (1, Item), (4, Plain), (6, Item), (8, Plain), (9, Item)), HunterBeat(1.4f), begin: 0.5f, every: 0.9f, speed: 2.8f, heath: 2));

        // 5. Rings of loopers.
        var w4 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (2, Item), (6, Stone)), Loop(new Vector2(-1.1f, 2.2f), 1.1f), begin: 0.5f, every: 0.4f, speed: 3.3f, heath: 2),
            Loopers(Mix(Plain, 8, (3, Shooter), (5, Item)), Loop(new Vector2(1.1f, 2.2f), 1.1f, clockwise: false), begin: 0.7f, every: 0.4f, speed: 3.3f, heath: 2));

        // 6. Both at once: eggs and deep dives from a formation of forty.
        var g5 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        // Passed as it is to one row of the wave below and mirrored to the other, so both rows
        // curl in symmetrically from the same drawing.
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.5f), 2.2f, 0.6f, 1.25f));
        // 24 placed and two rows of eight make 40, the group's limit. The placed ones are out
        // after 1.2 s and the last arrival leaves at 2.44 s, which leaves the closing rule some
        // slack.
        var w5 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.8f, diveScale: 0.95f), g5,
            Placed(Mix(Plain, 24, (2, Item), (7, Stone), (12, Shooter), (17, Item), (21, Stone)), Slots(0, 24), heath: 2, speed: 5f),
            Park(Mix(Plain, 8, (1, Item), (6, Item)), spiral, Row(g5, 3, rightToLeft: true), begin: 0.8f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (3, Item), (4, Shooter)), Mirror(spiral), Row(g5, 4), begin: 0.9f, every: 0.22f, speed: 6f, heath: 2));

        // w1b comes second, between the diving formation and the still one. In w3 the base
        // template is Shooter and five of the ten places are replaced, so half of those hunters
        // shoot.
        return new LevelData(10, fire, Breathing(1.5f, w1, w1b, w2, w3, w4, w5));
    }

    // ---- level 11: stones everywhere ------------------------------------------------------------

    private static LevelData Level11()
    {
        // About one egg in 0.9 s, noticeably denser than level 10, and the fastest eggs reach 4.9
        // units per second.
        var fire = new FormationFire(TimeSpawnBullet: 0.68f, MinSpeedBullet: 3.5f, MaxSpeedBullet: 4.9f,
            RateSpawn: 76, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Two walls of stones in front of shooters.
        var g1 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        // The stones are the base of rows 2 and 3, the two lower rows, so they stand between the
        // ship and the upper rows. They set out from 2.5 s, after the rows they cover have sent
        // their last at 2.14 s.
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 8, (2, Item), (5, Item)), FromLeft(3.7f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (0, Item), (7, Item)), FromRight(3.3f), Row(g1, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Stone, 8, (1, Plain), (6, Plain)), Zigzag(fromLeft: true, bottom: 0.5f), Row(g1, 2, rightToLeft: true), begin: 2.5f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Stone, 8, (3, Item), (4, Plain)), FromTop(0f), Row(g1, 3), begin: 2.6f, every: 0.22f, speed: 6f, heath: 2));

        // 2. Figure eights of stones and shooters.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Stone, 6, (2, Item)), Figure8(new Vector2(0f, 2.4f), 4f, 1.4f), begin: 0.5f, every: 0.5f, speed: 3f, heath: 2),
            Loopers(Mix(Plain, 8, (1, Shooter), (5, Shooter)), Figure8(new Vector2(0f, 1.6f), 4f, 1.4f, mirrored: true), begin: 0.7f, every: 0.4f, speed: 3.3f, heath: 2));

        // 3. Two rings of loopers, one of stones, eggs falling from both.
        var w2b = Wave(EggFire, null,
            Loopers(Mix(Stone, 7, (3, Item)), Loop(new Vector2(-1.1f, 2.2f), 1f, clockwise: true), begin: 0.5f, every: 0.45f, speed: 3f, heath: 2),
            Loopers(Mix(Plain, 7, (1, Stone), (5, Stone)), Loop(new Vector2(1.1f, 2.2f), 1f, clockwise: false), begin: 0.7f, every: 0.45f, speed: 3f, heath: 2));

        // 4. A diving formation with stones in every row.
        var g3 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        // Slots 0 to 23 are waiting and 24 to 39 fly in, which fills all 40. The hunt delay is the
        // shortest of this level, 1.4 s after the last chicken at 2.44 s.
        var w3 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.4f, diveScale: 1f), g3,
            Placed(Mix(Plain, 24, (1, Stone), (6, Stone), (10, Shooter), (12, Stone), (19, Stone), (21, Item)), Slots(0, 24), heath: 2, speed: 5f),
            Park(Mix(Plain, 8, (0, Shooter), (7, Shooter)), Swoop(fromLeft: true, bottom: 0.2f), Row(g3, 3, rightToLeft: true), begin: 0.8f, every: 0.22f, speed: 6f, heath: 2),
            Park(Mix(Plain, 8, (3, Item), (4, Stone)), Swoop(fromLeft: false, bottom: 0.2f), Row(g3, 4), begin: 0.9f, every: 0.22f, speed: 6f, heath: 2));

        // 5. Hunting stones and shooters.
        var w4 = Wave(EggFire, null,
            Hunters(Mix(Stone, 10, (1, Shooter), (3, Item), (6, Shooter), (8, Item)), HunterBeat(-1.5f, 3.3f), begin: 0.5f, every: 0.8f, speed: 2.6f, heath: 2));

        // 6. The last stand of five rows.
        var g5 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        // At 0.2 s between chickens a row of eight takes 1.4 s to send. The begin times leave a
        // gap of 0.4 s between the groups: the first pair ends at 2 s, the second runs from 2.4 s
        // to 3.9 s and the top row from 4.3 s to 5.7 s.
        var w5 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2f, diveScale: 0.9f), g5,
            Park(Mix(Plain, 8, (0, Stone), (7, Stone)), FromLeft(3.7f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (2, Shooter), (5, Item)), FromRight(3.5f), Row(g5, 1), begin: 0.6f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (3, Item), (4, Item)), Zigzag(fromLeft: true, bottom: 0.3f), Row(g5, 2, rightToLeft: true), begin: 2.4f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Stone, 8, (2, Plain), (5, Plain)), Zigzag(fromLeft: false, bottom: 0.3f), Row(g5, 3), begin: 2.5f, every: 0.2f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (1, Item), (6, Item)), FromTop(0f), Row(g5, 4, rightToLeft: true), begin: 4.3f, every: 0.2f, speed: 6f, heath: 3));

        // The loopers of w2 differ in pace: six stones 0.5 s apart end at 3 s, eight others 0.4 s
        // apart at 3.5 s. If either is retimed, the later of the two must still be the one that
        // closes the wave.
        return new LevelData(11, fire, Breathing(1.5f, w1, w2, w2b, w3, w4, w5));
    }

    // ---- level 13: waves that overlap -----------------------------------------------------------

    private static LevelData Level13()
    {
        // A roll every 0.7 s at 74 percent gives about one egg in 0.95 s, slightly fewer than
        // level 11. What presses harder here are the waves that mix parked chickens, loopers and
        // hunters.
        var fire = new FormationFire(TimeSpawnBullet: 0.7f, MinSpeedBullet: 3.5f, MaxSpeedBullet: 4.8f,
            RateSpawn: 74, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. A formation fills while loopers already circle below it.
        var g1 = new FormationGrid(3, 8, new Vector2(0f, 2.8f), Gap8);
        // The loopers fly no slot path, but they still count towards the group's limit: 24 parked
        // and 6 looping make 30. They start at 1 s, before the third row at 2.6 s, and that row
        // sends the last chicken at 4.14 s.
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 8, (3, Item)), FromLeft(3.7f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (2, Item)), FromRight(3.3f), Row(g1, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Stone, 8, (1, Plain), (3, Plain), (4, Plain), (6, Plain)), FromTop(0f), Row(g1, 2), begin: 2.6f, every: 0.22f, speed: 6f, heath: 3),
            Loopers(Mix(Plain, 6, (2, Item)), Loop(new Vector2(0f, 0.9f), 1.2f), begin: 1f, every: 0.5f, speed: 3f, heath: 3));

        // 2. A diving formation with lone hunters coming through it.
        var g2 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        // The lone hunters are the last to leave, at 3 + 3 × 1.2 = 6.6 s, long after the parking
        // row at 2.34 s. The formation's hunt delay counts from the wave's last chicken, so its
        // own dives wait for them. The total is 24 + 8 + 4 = 36.
        var w2 = Wave(Hunting(timeHunt: 1f, beginAfter: 2f, diveScale: 0.95f), g2,
            Placed(Mix(Plain, 24, (2, Item), (6, Stone), (11, Shooter), (17, Stone), (20, Item)), Slots(0, 24), heath: 3, speed: 5f),
            Park(Mix(Plain, 8, (1, Shooter), (6, Shooter)), Zigzag(fromLeft: true, bottom: 0.3f), Row(g2, 3, rightToLeft: true), begin: 0.8f, every: 0.22f, speed: 6f, heath: 3),
            Hunters(Mix(Plain, 4, (1, Item)), HunterBeat(1.5f), begin: 3f, every: 1.2f, speed: 2.8f, heath: 3));

        // 3. Figure eights and a ring together.
        var w3 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (2, Shooter), (6, Item)), Figure8(new Vector2(0f, 2.5f), 4.2f, 1.4f), begin: 0.5f, every: 0.4f, speed: 3.4f, heath: 3),
            Loopers(Mix(Stone, 6, (3, Item)), Loop(new Vector2(0f, 1.4f), 0.8f, clockwise: false), begin: 0.8f, every: 0.5f, speed: 2.8f, heath: 3));

        // 4. Two rows park from the sides while a ring of loopers turns under them.
        var g3b = new FormationGrid(2, 8, new Vector2(0f, 3f), Gap8);
        // The ring ends the spawning at 3.25 s, later than both rows, so it is the one that has to
        // close the wave. At rest the rows lie at y = 3.3 and 2.7, above the ring centred at 1.4.
        var w3b = Wave(EggFire, g3b,
            Park(Mix(Plain, 8, (2, Item), (5, Stone)), FromLeft(3.7f), Row(g3b, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (1, Shooter), (6, Item)), FromRight(3.3f), Row(g3b, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 3),
            Loopers(Mix(Plain, 6, (3, Stone)), Loop(new Vector2(0f, 1.4f), 0.9f, clockwise: true), begin: 1f, every: 0.45f, speed: 3f, heath: 3));

        // 5. Twelve lone hunters, a third of them shooters.
        var w4 = Wave(EggFire, null,
            Hunters(Mix(Plain, 12, (1, Shooter), (4, Shooter), (6, Item), (8, Shooter), (10, Item), (11, Shooter)), Join(FromTop(-1.6f, 3.3f), [PathPoint.At(1.4f, 2.4f), PathPoint.At(-0.4f, 3f)]),
                begin: 0.5f, every: 0.7f, speed: 3.1f, heath: 3));

        // 6. Forty spiralling in to dive.
        var g5 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        // Bound to the wave below, where forty chickens follow it, half of them mirrored.
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.5f), 2.2f, 0.6f, 1.25f));
        // Twenty slots are two and a half rows, so the halves meet in the middle of row 2: slots
        // 16 to 19 belong to the first stream, 20 to 23 to the mirrored one. Twenty separate paths
        // need at least three spawners of seven. The last chicken leaves at 4.4 s.
        var w5 = Wave(Hunting(timeHunt: 1f, beginAfter: 1.6f, diveScale: 1f), g5,
            Park(Mix(Plain, 20, (2, Stone), (5, Shooter), (9, Item), (13, Shooter), (17, Stone)), spiral, Slots(0, 20), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 20, (1, Stone), (6, Stone), (10, Shooter), (14, Item), (18, Shooter)), Mirror(spiral), Slots(20, 20), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 3));

        // w3 has two spawners that finish together at about 3.3 s, so a small change to begin or
        // every of either decides which one is last. In w4 the hunters fly a path written out here
        // instead of HunterBeat, dipping to y = 2.4 on the far side.
        return new LevelData(13, fire, Breathing(1.5f, w1, w2, w3, w3b, w4, w5));
    }

    // ---- level 14: fast and many ----------------------------------------------------------------

    private static LevelData Level14()
    {
        // About one egg in 0.86 s, with the slowest eggs now at 3.6 units per second.
        var fire = new FormationFire(TimeSpawnBullet: 0.65f, MinSpeedBullet: 3.6f, MaxSpeedBullet: 5f,
            RateSpawn: 76, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Three rows in fast from every side, then the dives.
        var g1 = new FormationGrid(3, 8, new Vector2(0f, 2.7f), Gap8);
        // Index 0, 3, 4 and 7 of the stone row are plain, so half of that lowest row is stone. It
        // ends the spawning at 4 s, and the hunt delay of 2.5 s follows.
        var w1 = Wave(Hunting(timeHunt: 1f, beginAfter: 2.5f, diveScale: 0.9f), g1,
            Park(Mix(Plain, 8, (2, Item), (5, Item)), Zigzag(fromLeft: true), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 8, (6, Item)), Zigzag(fromLeft: false), Row(g1, 1), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Stone, 8, (0, Plain), (3, Plain), (4, Plain), (7, Plain)), FromTop(0f), Row(g1, 2), begin: 2.6f, every: 0.2f, speed: 6.5f, heath: 3));

        // 2. Three rings of loopers, fast.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (3, Item)), Loop(new Vector2(-1.3f, 2.4f), 0.9f), begin: 0.5f, every: 0.4f, speed: 3.6f, heath: 3),
            Loopers(Mix(Plain, 7, (1, Shooter), (5, Item)), Loop(new Vector2(0f, 1.3f), 0.9f, clockwise: false), begin: 0.7f, every: 0.4f, speed: 3.6f, heath: 3),
            Loopers(Mix(Plain, 7, (2, Item), (4, Stone)), Loop(new Vector2(1.3f, 2.4f), 0.9f), begin: 0.9f, every: 0.4f, speed: 3.6f, heath: 3));

        // 3. Three rows of eight waiting, diving soon after a fourth has swept in.
        var g3 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        // The placed chickens need 1.2 s to appear and the sweeping row sends its last at 2.2 s.
        // Cutting that row's begin or every too far would leave late ones revealed after the
        // closing time, which LevelCheck reports.
        var w3 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2.5f, diveScale: 0.8f), g3,
            Placed(Mix(Plain, 24, (2, Item), (5, Shooter), (9, Stone), (13, Item), (18, Stone), (22, Stone)), Slots(0, 24), heath: 3, speed: 5f),
            Park(Mix(Plain, 8, (3, Item), (4, Stone)), Swoop(fromLeft: false, bottom: 0.2f), Row(g3, 3), begin: 0.8f, every: 0.2f, speed: 6.5f, heath: 3));

        // 4. Shooters hunting alone.
        var w4 = Wave(EggFire, null,
            Hunters(Mix(Shooter, 10, (2, Item), (5, Plain), (7, Item)), HunterBeat(-1.5f), begin: 0.5f, every: 0.8f, speed: 3f, heath: 3));

        // 5. Two spirals into a formation of stones and shooters.
        var g5 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        // Turns the other way from the spirals of the other levels here; Mirror then supplies the
        // opposite turn for the second half.
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.6f), 2.2f, 0.6f, 1.25f, clockwise: false));
        // Sixteen chickens a side fill slots 0 to 15 and 16 to 31, the upper and lower pair of
        // rows. The two streams end at 3.5 s and 3.6 s, and with a delay of 1.5 s the dives begin
        // at about 5.1 s.
        var w5 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.5f, diveScale: 1f), g5,
            Park(Mix(Plain, 16, (1, Shooter), (4, Stone), (7, Item), (11, Stone), (14, Shooter)), spiral, Slots(0, 16), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 16, (3, Item), (6, Shooter), (9, Stone), (12, Item)), Mirror(spiral), Slots(16, 16), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 3));

        // 6. Figure eights crossing, fast and tough.
        var w6 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (2, Item), (6, Stone)), Figure8(new Vector2(0f, 2.4f), 4.2f, 1.4f), begin: 0.5f, every: 0.4f, speed: 3.6f, heath: 3),
            Loopers(Mix(Plain, 8, (3, Item)), Figure8(new Vector2(0f, 2.4f), 4.2f, 1.4f, mirrored: true), begin: 0.7f, every: 0.4f, speed: 3.6f, heath: 3));

        // w4 is the slowest to fill: ten hunters 0.8 s apart, the last at 7.7 s. Seven of them are
        // shooters, as three places of the Shooter base are replaced.
        return new LevelData(14, fire, Breathing(1.5f, w1, w2, w3, w4, w5, w6));
    }

    // ---- level 15: the hardest before the fortress -----------------------------------------------

    private static LevelData Level15()
    {
        // The densest fire of these levels, about one egg in 0.77 s, with speeds from 3.7 to 5.2
        // units per second.
        var fire = new FormationFire(TimeSpawnBullet: 0.6f, MinSpeedBullet: 3.7f, MaxSpeedBullet: 5.2f,
            RateSpawn: 78, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Forty flying in, half of them through a figure of zigzags.
        var g1 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        // All five rows fly in and make up the full 40. Stones are the base of row 2, the middle
        // one, and the row from the top fills the lowest slots, 32 to 39, with its last chicken at
        // 5.7 s.
        var w1 = Wave(Hunting(timeHunt: 1f, beginAfter: 2.5f, diveScale: 0.9f), g1,
            Park(Mix(Plain, 8, (1, Item), (6, Item)), FromLeft(3.7f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 8, (3, Item), (4, Item)), FromRight(3.5f), Row(g1, 1), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Stone, 8, (2, Plain), (5, Plain)), Zigzag(fromLeft: true, bottom: 0.3f), Row(g1, 2, rightToLeft: true), begin: 2.4f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 8, (0, Stone), (7, Stone)), Zigzag(fromLeft: false, bottom: 0.3f), Row(g1, 3), begin: 2.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 8, (2, Item), (5, Stone)), FromTop(0f), Row(g1, 4, rightToLeft: true), begin: 4.3f, every: 0.2f, speed: 6.5f, heath: 3));

        // 2. Hunting stones among figure eights.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (2, Shooter), (5, Item)), Figure8(new Vector2(0f, 2.4f), 4.2f, 1.4f), begin: 0.5f, every: 0.4f, speed: 3.6f, heath: 3),
            Hunters(Mix(Stone, 6, (2, Item)), HunterBeat(1.4f, 3.3f), begin: 1.5f, every: 1.2f, speed: 2.6f, heath: 3));

        // 3. Thirty-two waiting, stones in every row and a shooter, and deep dives under fast eggs.
        var g3 = new FormationGrid(4, 8, new Vector2(0f, 2.5f), Gap8);
        // 24 waiting and 8 sweeping in make the 32 slots. The reveal is over at 1.2 s and the row
        // ends at 2.2 s, so the dives come at about 4.2 s.
        var w3 = Wave(Hunting(timeHunt: 1f, beginAfter: 2f, diveScale: 0.9f), g3,
            Placed(Mix(Plain, 24, (1, Stone), (3, Item), (6, Stone), (10, Shooter), (13, Stone), (17, Item), (20, Stone)), Slots(0, 24), heath: 3, speed: 5.5f),
            Park(Mix(Plain, 8, (2, Item), (5, Stone)), Swoop(fromLeft: true, bottom: 0.2f), Row(g3, 3, rightToLeft: true), begin: 0.8f, every: 0.2f, speed: 6.5f, heath: 3));

        // 4. Loopers and lone hunters at once.
        var w4 = Wave(EggFire, null,
            Loopers(Mix(Plain, 7, (3, Item)), Loop(new Vector2(-1.2f, 2.3f), 1f), begin: 0.5f, every: 0.4f, speed: 3.6f, heath: 3),
            Loopers(Mix(Plain, 7, (1, Shooter), (5, Item)), Loop(new Vector2(1.2f, 2.3f), 1f, clockwise: false), begin: 0.7f, every: 0.4f, speed: 3.6f, heath: 3),
            Hunters(Mix(Plain, 6, (1, Shooter), (4, Item)), HunterBeat(-1.5f), begin: 2f, every: 1f, speed: 3f, heath: 3));

        // 5. Two spirals and a hunting row, all diving.
        var g5 = new FormationGrid(5, 8, new Vector2(0f, 2.3f), Gap8);
        // Used straight and mirrored below, for the upper four rows of the grid; the stone row
        // takes a zigzag instead.
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.5f), 2.2f, 0.6f, 1.25f));
        // Slots 0 to 15, 16 to 31 and row 4, slots 32 to 39, cover the grid without overlap, and
        // 16 + 16 + 8 is again the limit of 40. The stone row waits until 4 s, after the spirals
        // have sent their last at 3.6 s, and ends at 5.4 s. With the other two it shares the
        // fastest flight of these levels, speed 7.
        var w5 = Wave(Hunting(timeHunt: 0.9f, beginAfter: 1.5f, diveScale: 1f), g5,
            Park(Mix(Plain, 16, (1, Stone), (4, Shooter), (8, Item), (12, Shooter), (15, Stone)), spiral, Slots(0, 16), begin: 0.5f, every: 0.2f, speed: 7f, heath: 3),
            Park(Mix(Plain, 16, (2, Item), (6, Shooter), (9, Stone), (13, Item)), Mirror(spiral), Slots(16, 16), begin: 0.6f, every: 0.2f, speed: 7f, heath: 3),
            Park(Mix(Stone, 8, (1, Plain), (3, Shooter), (4, Shooter), (6, Plain)), Zigzag(fromLeft: true, bottom: 0.2f), Row(g5, 4), begin: 4f, every: 0.2f, speed: 7f, heath: 3));

        // Five waves here, against six in the other levels of this class shown above. In w2 and w4
        // the lone hunters leave last, at 7.5 s and 7 s, well after the loopers, so they are the
        // ones that must close those waves.
        return new LevelData(15, fire, Breathing(1.5f, w1, w2, w3, w4, w5));
    }
}
