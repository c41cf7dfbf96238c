/*
 * Builds the level data for campaign levels 25, 26, 27, 29, 30 and 31; level 28 belongs to the
 * boss levels of the same partial class. Each method is self-contained and shares no state: it
 * makes one FormationFire for the whole level, then five waves, and hands them to LevelData in
 * playing order with a Breather after the first. A wave pairs a group setting with a grid, or null
 * when nothing parks, and then its files of chickens. The path and wave kits do the real
 * construction, so these methods hold only the tuning, and the slots given out must agree with the
 * grid's size.
 */
using System.Numerics;
using static Quillmoor.Game.Content.Levels.LaterPathKit;
using static Quillmoor.Game.Content.Levels.PathKit;
using static Quillmoor.Game.Content.Levels.WaveKit;
using static Quillmoor.Game.Content.Templates.CombatTemplates;

namespace Quillmoor.Game.Content.Levels;

// Levels 25 … 31 without their bosses: the deep end of the campaign.
public static partial class CampaignLevels
{
    // ---- level 25: crossing rings ---------------------------------------------------------------

    private static LevelData Level25()
    {
        // One fire setting serves all five waves; the group setting passed to Wave is what differs
        // from wave to wave. Against level 24 the interval drops from 0.8 to 0.75 and the speed
        // range moves from 3.2-4.4 to 3.3-4.6, while RateSpawnItem falls from 15 to 12.
        var fire = new FormationFire(TimeSpawnBullet: 0.75f, MinSpeedBullet: 3.3f, MaxSpeedBullet: 4.6f,
            RateSpawn: 66, RateSpawnItem: 12, RateSpawnPower: 3, MaxPowerSpawn: 3);

        // 1. Two wide rings cross in the middle, turning against each other.
        var w1 = Wave(EggFire, null,
            Loopers(Mix(Plain, 10, (2, Item), (6, Plated)), Loop(new Vector2(-0.7f, 2f), 1.5f, clockwise: true, count: 14), begin: 0.5f, every: 0.4f, speed: 3.2f, heath: 2),
            Loopers(Mix(Plain, 10, (4, Item), (7, Item)), Loop(new Vector2(0.7f, 2f), 1.5f, clockwise: false, count: 14), begin: 0.7f, every: 0.4f, speed: 3.2f, heath: 2));

        // 2. A formation dips in from both sides and dives straight away.
        var g2 = Grid(4, 7, 2.5f);
        // The two files share the 4 by 7 grid without overlap: slots 0 to 13 are rows 0 and 1,
        // slots 14 to 27 are rows 2 and 3. If the grid changes size, both Slots ranges and both
        // Mix counts have to change with it, or slots are left empty or asked for twice.
        var w2 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.4f, diveScale: 1f), g2,
            Park(Mix(Plain, 14, (3, Item), (7, Plated), (12, Shooter)), Dip(fromLeft: true, low: 0f), Slots(0, 14), begin: 0.5f, every: 0.2f, speed: 6.2f, heath: 3),
            Park(Mix(Plain, 14, (1, Plated), (6, Item), (10, Stone)), Dip(fromLeft: false, low: 0f), Slots(14, 14), begin: 0.6f, every: 0.2f, speed: 6.2f, heath: 3));

        // 3. Figures of eight stacked, with hunters dropping through.
        var w3 = Wave(EggFire, null,
            Loopers(Mix(Plain, 10, (3, Item)), Figure8(new Vector2(0f, 2.6f), 2f, 0.6f), begin: 0.5f, every: 0.45f, speed: 3.4f, heath: 3),
            Hunters(Mix(Plated, 6, (2, Item), (5, Item)), Join(FromTop(-1.8f, 3.3f), [PathPoint.At(1.4f, 2.2f)]), begin: 2.5f, every: 1f, speed: 3.4f, heath: 3));

        // 4. Placed rows, then a ring of loopers round the formation's front.
        var g4 = Grid(4, 7, 2.6f);
        // The 28 placed chickens already fill all 4 x 7 slots, so the wave's second file has to be
        // loopers, which need none. Mix indices count from zero through the rows: the shooter at
        // 15 is 2 x 7 + 1, the second place of row 2.
        var w4 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 2f, diveScale: 1f), g4,
            Placed(Mix(Plain, 28, (2, Plated), (4, Plated), (9, Item), (15, Shooter), (20, Stone), (25, Item)), Slots(0, 28), heath: 3, speed: 5f),
            Loopers(Mix(Plain, 8, (1, Item), (5, Plated)), Loop(new Vector2(0f, 0.6f), 1.1f, clockwise: true), begin: 0.8f, every: 0.45f, speed: 3.2f, heath: 3));

        // 5. Five rows, swooping in, then diving hard.
        var g5 = Grid(5, 7, 2.3f);
        // Each file owns one row of the grid, so every Row index from 0 to 4 must appear exactly
        // once. The starts come in steps: rows 0 and 1 send their last chicken at 0.5 + 6 x 0.2 =
        // 1.7 and 1.8, before rows 2 and 3 begin at 2.2 and 2.3, and row 4 follows at 4.
        var w5 = Wave(Hunting(timeHunt: 0.9f, beginAfter: 1.3f, diveScale: 1.05f), g5,
            Park(Mix(Plain, 7, (0, Stone), (6, Stone)), FromTop(-1.2f), Row(g5, 0), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 7, (2, Shooter), (4, Shooter)), FromTop(1.2f), Row(g5, 1, rightToLeft: true), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 7, (3, Item)), Swoop(fromLeft: true, bottom: 0.3f), Row(g5, 2), begin: 2.2f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 7, (1, Plated), (5, Plated)), Swoop(fromLeft: false, bottom: 0.3f), Row(g5, 3, rightToLeft: true), begin: 2.3f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 7, (2, Item), (4, Item)), Dip(fromLeft: true, low: 0.2f), Row(g5, 4), begin: 4f, every: 0.2f, speed: 6.5f, heath: 3));

        // The argument order is the playing order, and a wave left out of this list is built but
        // never played. The level number is written twice, for LevelData and for Breather, so a
        // copied level needs both changed.
        return new LevelData(25, fire, Breathing(1.5f, w1, Breather(25), w2, w3, w4, w5));
    }

    // ---- level 26: the armoured formation -------------------------------------------------------

    private static LevelData Level26()
    {
        // MaxPowerSpawn rises from level 25's 3 to 4 here and stays there through level 32.
        var fire = new FormationFire(TimeSpawnBullet: 0.75f, MinSpeedBullet: 3.4f, MaxSpeedBullet: 4.7f,
            RateSpawn: 68, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 4);

        // 1. A formation all but wholly plated: heavy going while the eggs fall.
        var g1 = Grid(3, 7, 2.7f);
        // The plating sits in row 0 alone: its Mix starts from Plated and swaps only the middle
        // place for an Item, which gives six plated out of 21. The other two rows are Plain with
        // three Items between them, so that first Mix argument sets how heavy the wave is.
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plated, 7, (3, Item)), FromLeft(3.5f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.28f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (1, Item), (5, Item)), FromRight(3.1f), Row(g1, 1), begin: 0.6f, every: 0.28f, speed: 5.5f, heath: 2),
            Park(Mix(Plain, 7, (3, Item)), Zigzag(0f, 1.2f, 3, 2.4f), Row(g1, 2, rightToLeft: true), begin: 2.6f, every: 0.28f, speed: 5.5f, heath: 2));

        // 2. Plated lone hunters and shooters from both corners.
        var w2 = Wave(Calm, null,
            Hunters(Mix(Plated, 10, (2, Shooter), (4, Item), (7, Shooter), (9, Item)), Join(FromTop(-1.9f, 3.3f), [PathPoint.At(0.9f, 2.2f), PathPoint.At(-1.2f, 3f)]),
                begin: 0.5f, every: 0.7f, speed: 3.4f, heath: 3));

        // 3. A wall of stones and plated waits, a row of shooters in front; the dives start.
        var g3 = Grid(4, 8, 2.5f);
        // With Plated as the base kind, the pairs name the exceptions: six of the 16 are replaced
        // and ten stay plated. In rows of eight, 0 and 7 put the stones at the two ends of row 0,
        // while the Plain ones at 10 and 13 are places 2 and 5 of row 1. The two swooping files
        // fill rows 2 and 3.
        var w3 = Wave(Hunting(timeHunt: 0.95f, beginAfter: 1.8f, diveScale: 1f), g3,
            Placed(Mix(Plated, 16, (0, Stone), (3, Item), (4, Item), (7, Stone), (10, Plain), (13, Plain)), Slots(0, 16), heath: 3, speed: 5f),
            Park(Mix(Plain, 8, (2, Item), (6, Item)), Swoop(fromLeft: true, bottom: 0.4f), Row(g3, 2, rightToLeft: true), begin: 0.9f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 8, (1, Shooter), (4, Shooter), (7, Shooter)), Swoop(fromLeft: false, bottom: 0.4f), Row(g3, 3), begin: 1f, every: 0.2f, speed: 6.5f, heath: 3));

        // 4. Rings of plated loopers side by side.
        var w4 = Wave(EggFire, null,
            Loopers(Mix(Plated, 7, (3, Item)), Loop(new Vector2(-1.2f, 2.2f), 1f, clockwise: false, count: 12), begin: 0.5f, every: 0.45f, speed: 3.2f, heath: 3),
            Loopers(Mix(Plated, 7, (2, Item), (5, Shooter)), Loop(new Vector2(1.2f, 2.2f), 1f, clockwise: true, count: 12), begin: 0.7f, every: 0.45f, speed: 3.2f, heath: 3));

        // 5. Five rows with plated in every one, spiralling in and diving.
        var g5 = Grid(5, 7, 2.3f);
        // Both files of the next wave fly this one path, the second through Mirror, so a change
        // here moves both sides and keeps them symmetrical. The spiral is centred on x = 0, so the
        // mirrored one winds round the same point.
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.3f), 2.2f, 0.5f, 1.25f));
        // 35 slots do not halve, so the files take 18 and 17 and meet inside row 2: the first
        // fills its places 0 to 3, the second 4 to 6. Mix indices restart in each file, so the
        // second file's index 2 is slot 18 + 2 = 20, the end of row 2.
        var w5 = Wave(Hunting(timeHunt: 0.9f, beginAfter: 1.5f, diveScale: 1.05f), g5,
            Park(Mix(Plain, 18, (0, Plated), (4, Item), (6, Plated), (9, Shooter), (12, Plated), (15, Item)), spiral, Slots(0, 18), begin: 0.5f, every: 0.18f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 17, (2, Plated), (5, Stone), (8, Item), (11, Plated), (14, Shooter), (16, Plated)), Mirror(spiral), Slots(18, 17), begin: 0.6f, every: 0.18f, speed: 6.5f, heath: 3));

        return new LevelData(26, fire, Breathing(1.5f, w1, Breather(26), w2, w3, w4, w5));
    }

    // ---- level 27: the egg storm ----------------------------------------------------------------

    private static LevelData Level27()
    {
        // The storm comes from how often eggs fall, not from their speed: the interval is 0.6
        // against 0.7 in level 29, while the speed range of 3.4-4.8 stays below that level's
        // 3.5-4.9.
        var fire = new FormationFire(TimeSpawnBullet: 0.6f, MinSpeedBullet: 3.4f, MaxSpeedBullet: 4.8f,
            RateSpawn: 72, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 4);

        // 1. A wide, calm-looking formation: nothing dives, but the eggs come thick and fast.
        var g1 = Grid(4, 8, 2.5f);
        // The entry heights step down by 0.4 from file to file (3.6, 3.2, 2.8, 2.4), which gives
        // each row its own lane. Rows 0 and 1 launch their last chicken at 0.5 + 7 x 0.22 = 2.04
        // and 2.14, so the sides are free again when the next pair starts at 2.4 and 2.5.
        var w1 = Wave(EggFire, g1,
            Park(Mix(Plain, 8, (3, Item)), FromLeft(3.6f), Row(g1, 0, rightToLeft: true), begin: 0.5f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (0, Plated), (7, Plated)), FromRight(3.2f), Row(g1, 1), begin: 0.6f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (2, Item), (5, Item)), FromLeft(2.8f), Row(g1, 2, rightToLeft: true), begin: 2.4f, every: 0.22f, speed: 6f, heath: 3),
            Park(Mix(Plain, 8, (4, Stone)), FromRight(2.4f), Row(g1, 3), begin: 2.5f, every: 0.22f, speed: 6f, heath: 3));

        // 2. Loopers in a figure of eight, dropping eggs as they go.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 12, (2, Item), (5, Plated), (8, Shooter), (11, Item)), Figure8(new Vector2(0f, 2f), 2f, 0.9f, count: 18),
                begin: 0.5f, every: 0.35f, speed: 3.6f, heath: 3));

        // 3. A hunting formation under the storm.
        var g3 = Grid(4, 7, 2.5f);
        // Only the sign of the first Zigzag argument differs between the two files, which makes
        // the paths mirror each other; change the pair together. The second file's Stone at index
        // 0 lands in slot 14, the first of row 2.
        var w3 = Wave(Hunting(timeHunt: 0.9f, beginAfter: 1.6f, diveScale: 1.05f), g3,
            Park(Mix(Plain, 14, (2, Plated), (6, Item), (11, Shooter)), Zigzag(-1.4f, 1f, 4, 2.4f), Slots(0, 14), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 14, (0, Stone), (5, Item), (9, Plated), (13, Shooter)), Zigzag(1.4f, 1f, 4, 2.4f), Slots(14, 14), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 3));

        // 4. Lone hunters in a storm of their own: each chase ends in a spiral.
        var hunt = Join(FromTop(1.2f, 3.2f), Spiral(new Vector2(0f, 2.3f), 1.2f, 0.5f, 0.75f, startDegrees: 0f));
        // The grid is null because lone hunters never park. All ten share the path above, and
        // starting 0.7 apart from 0.5 the last one enters at 0.5 + 9 x 0.7 = 6.8.
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plain, 10, (1, Item), (3, Plated), (6, Shooter), (8, Item)), hunt, begin: 0.5f, every: 0.7f, speed: 3.5f, heath: 3));

        // 5. The whole sky: placed rows, a dipping row and deep dives, eggs at their thickest.
        var g5 = Grid(5, 8, 2.3f);
        // 24 placed chickens take rows 0 to 2 and the dipping files rows 3 and 4, 40 in all. That
        // is as many members as a formation's group registers, so there is no room for another row
        // or column. Heath is 2 here against 3 in the level's earlier waves, which offsets the
        // numbers: 40 x 2 = 80 against 32 x 3 = 96 in the first wave.
        var w5 = Wave(Hunting(timeHunt: 0.9f, beginAfter: 1.5f, diveScale: 1.05f), g5,
            Placed(Mix(Plain, 24, (1, Plated), (6, Plated), (9, Item), (18, Item), (21, Stone)), Slots(0, 24), heath: 2, speed: 5f),
            Park(Mix(Plain, 8, (3, Item), (4, Item)), Dip(fromLeft: true, low: 0f), Row(g5, 3, rightToLeft: true), begin: 1.3f, every: 0.2f, speed: 6.5f, heath: 2),
            Park(Mix(Plain, 8, (0, Plated), (7, Plated)), Dip(fromLeft: false, low: 0f), Row(g5, 4), begin: 1.4f, every: 0.2f, speed: 6.5f, heath: 2));

        return new LevelData(27, fire, Breathing(1.5f, w1, Breather(27), w2, w3, w4, w5));
    }

    // ---- level 29: ambush -----------------------------------------------------------------------

    private static LevelData Level29()
    {
        var fire = new FormationFire(TimeSpawnBullet: 0.7f, MinSpeedBullet: 3.5f, MaxSpeedBullet: 4.9f,
            RateSpawn: 70, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 4);

        // 1. A formation is already there, and dives at once, while lone hunters come in from the top.
        var g1 = Grid(3, 7, 2.8f);
        // The placed chickens use up all 21 slots, and the six hunters bring their own path
        // instead. They enter from 1.5 to 1.5 + 5 x 0.9 = 6, so they overlap the formation's
        // dives, which is where the pressure of this wave comes from.
        var w1 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2.5f, diveScale: 0.9f), g1,
            Placed(Mix(Plain, 21, (2, Item), (5, Plated), (10, Item), (15, Plated), (18, Item)), Slots(0, 21), heath: 2, speed: 5f),
            Hunters(Mix(Plain, 6, (2, Item), (4, Plated)), Join(FromTop(-1.6f, 3.3f), [PathPoint.At(1.2f, 2.3f)]), begin: 1.5f, every: 0.9f, speed: 3.5f, heath: 2));

        // 2. Loopers and a small formation that parks behind them.
        var g2 = Grid(2, 7, 3.2f);
        // The grid is for the two parking files only; the nine loopers take no slot. The parking
        // files finish launching at 0.8 + 6 x 0.28 = 2.48 and 2.58, while loopers keep coming
        // until 0.5 + 8 x 0.4 = 3.7, so the rows settle behind a ring that is still growing.
        var w2 = Wave(EggFire, g2,
            Loopers(Mix(Plain, 9, (3, Item), (6, Shooter)), Loop(new Vector2(0f, 1.6f), 1.5f, clockwise: false, count: 14), begin: 0.5f, every: 0.4f, speed: 3.5f, heath: 3),
            Park(Mix(Plated, 7, (3, Item)), FromLeft(3.6f), Row(g2, 0, rightToLeft: true), begin: 0.8f, every: 0.28f, speed: 6f, heath: 3),
            Park(Mix(Plain, 7, (1, Item), (5, Plated)), FromRight(3.2f), Row(g2, 1), begin: 0.9f, every: 0.28f, speed: 6f, heath: 3));

        // 3. Rows dip low from both sides into a deep-diving formation.
        var g3 = Grid(4, 7, 2.5f);
        // Dip is called without low here, so its default depth applies, as in the opening waves of
        // levels 31 and 32. Changing that default would alter all three, while the calls that pass
        // low keep their shape.
        var w3 = Wave(Hunting(timeHunt: 0.9f, beginAfter: 1.5f, diveScale: 1.05f), g3,
            Park(Mix(Plain, 14, (1, Item), (5, Plated), (9, Item), (12, Item)), Dip(fromLeft: true), Slots(0, 14), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 14, (3, Stone), (7, Item), (10, Plated), (13, Shooter)), Dip(fromLeft: false), Slots(14, 14), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 3));

        // 4. Two files of zigzagging hunters with plated among them.
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plated, 6, (2, Item), (4, Shooter)), Join(Zigzag(-1.2f, 1f, 3, 2.5f), [PathPoint.At(1.2f, 3f)]), begin: 0.5f, every: 0.9f, speed: 3.6f, heath: 3, mirrorEveryOther: false),
            Hunters(Mix(Plain, 6, (1, Shooter), (3, Item)), Join(Zigzag(1.2f, 1f, 3, 2.5f), [PathPoint.At(-1.2f, 3f)]), begin: 0.95f, every: 0.9f, speed: 3.6f, heath: 3, mirrorEveryOther: false));

        // 5. Five rows of eight, waiting, diving and firing from every row.
        var g5 = Grid(5, 8, 2.3f);
        // Dividing an index by the eight columns gives its row: the shooters at 3, 18 and 28 are
        // in rows 0, 2 and 3, while row 1 and the swooping row 4 have none. The 32 placed and 8
        // parked chickens together reach the limit of 40 formation members.
        var w5 = Wave(Hunting(timeHunt: 0.85f, beginAfter: 1.4f, diveScale: 1.1f), g5,
            Placed(Mix(Plain, 32, (0, Stone), (3, Shooter), (7, Stone), (9, Plated), (12, Item), (14, Plated), (18, Shooter), (21, Item), (25, Plated), (28, Shooter), (30, Item)), Slots(0, 32), heath: 3, speed: 5.5f),
            Park(Mix(Plain, 8, (2, Plated), (5, Plated)), Swoop(fromLeft: true, bottom: 0.2f), Row(g5, 4, rightToLeft: true), begin: 1.8f, every: 0.2f, speed: 6.5f, heath: 3));

        return new LevelData(29, fire, Breathing(1.5f, w1, Breather(29), w2, w3, w4, w5));
    }

    // ---- level 30: the gauntlet -----------------------------------------------------------------

    private static LevelData Level30()
    {
        // The interval goes back to level 27's 0.6, now with faster eggs, 3.6-5 instead of
        // 3.4-4.8.
        var fire = new FormationFire(TimeSpawnBullet: 0.6f, MinSpeedBullet: 3.6f, MaxSpeedBullet: 5f,
            RateSpawn: 72, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 4);

        // 1. Swoops from both sides fill four rows that dive with eggs falling.
        var g1 = Grid(4, 7, 2.5f);
        // This is the one Hunting call in these levels that passes eggs; the others leave it to
        // the parameter's default, so changing that default would reach them but not this wave.
        var w1 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2.2f, diveScale: 0.9f, eggs: true), g1,
            Park(Mix(Plain, 14, (2, Item), (6, Plated), (11, Item)), Swoop(fromLeft: true, bottom: 0.2f), Slots(0, 14), begin: 0.5f, every: 0.2f, speed: 6.5f, heath: 2),
            Park(Mix(Plain, 14, (1, Plated), (5, Item), (10, Stone)), Swoop(fromLeft: false, bottom: 0.2f), Slots(14, 14), begin: 0.6f, every: 0.2f, speed: 6.5f, heath: 2));

        // 2. Three rings of loopers, every ring with a shooter.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 6, (1, Plated), (4, Item)), Loop(new Vector2(-1.4f, 2.6f), 0.85f, clockwise: false, count: 10), begin: 0.5f, every: 0.45f, speed: 3.3f, heath: 4),
            Loopers(Mix(Plated, 6, (2, Item)), Loop(new Vector2(1.4f, 2.6f), 0.85f, clockwise: true, count: 10), begin: 0.7f, every: 0.45f, speed: 3.3f, heath: 3),
            Loopers(Mix(Plain, 6, (3, Shooter), (0, Item)), Loop(new Vector2(0f, 1.2f), 0.85f, clockwise: true, count: 10), begin: 0.9f, every: 0.45f, speed: 3.3f, heath: 4));

        // 3. A formation of shooters and plated that zigzags in and dives.
        var g3 = Grid(4, 7, 2.5f);
        // Every row has its own entrance and its own kind of trouble: plated in row 0, shooters in
        // row 1, Items in row 2 and stones in row 3. The first pair stops launching at 0.5 + 6 x
        // 0.22 = 1.82 and 1.92, ahead of the second pair at 2.3 and 2.4.
        var w3 = Wave(Hunting(timeHunt: 0.85f, beginAfter: 1.2f, diveScale: 1.15f), g3,
            Park(Mix(Plated, 7, (3, Item)), Zigzag(0f, 1.4f, 4, 2.4f), Row(g3, 0), begin: 0.5f, every: 0.22f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 7, (1, Shooter), (5, Shooter)), FromLeft(3.3f), Row(g3, 1, rightToLeft: true), begin: 0.6f, every: 0.22f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 7, (2, Item), (4, Item)), FromRight(2.9f), Row(g3, 2), begin: 2.3f, every: 0.22f, speed: 6.5f, heath: 3),
            Park(Mix(Plain, 7, (1, Stone), (5, Stone)), Dip(fromLeft: true, low: 0f), Row(g3, 3, rightToLeft: true), begin: 2.4f, every: 0.22f, speed: 6.5f, heath: 3));

        // 4. Hunters that dip low before they chase, loopers of plated above them.
        var w4 = Wave(Calm, null,
            Hunters(Mix(Plain, 8, (1, Item), (4, Shooter), (6, Item)), Join(Dip(fromLeft: true, top: 3.4f, low: 0.4f), [PathPoint.At(0f, 3.2f)]), begin: 0.5f, every: 0.85f, speed: 3.6f, heath: 5),
            Loopers(Mix(Plated, 6, (3, Item)), Figure8(new Vector2(0f, 2.8f), 1.8f, 0.5f), begin: 1f, every: 0.5f, speed: 3.2f, heath: 3));

        // 5. Five rows spiralling in from both sides, diving deep.
        var g5 = Grid(5, 7, 2.3f);
        // The same construction as level 26's spiral, with 0.4 and 1.5 in place of 0.5 and 1.25
        // and the centre 0.1 lower. It is shared with the mirrored file below, so both sides
        // follow any change.
        var spiral = Join(FromTop(0f, 4f), Spiral(new Vector2(0f, 1.2f), 2.2f, 0.4f, 1.5f));
        // Slots are split 18 and 17 as the grid's 35 require. Heath is 5, against 2 in the first
        // wave, so this wave outlasts the opening one by far more than its seven extra chickens
        // suggest.
        var w5 = Wave(Hunting(timeHunt: 0.85f, beginAfter: 1.3f, diveScale: 1.1f), g5,
            Park(Mix(Plain, 18, (1, Plated), (4, Item), (7, Shooter), (10, Plated), (13, Item), (16, Stone)), spiral, Slots(0, 18), begin: 0.5f, every: 0.18f, speed: 7f, heath: 5),
            Park(Mix(Plain, 17, (0, Shooter), (3, Plated), (6, Item), (9, Plated), (12, Shooter), (15, Item)), Mirror(spiral), Slots(18, 17), begin: 0.6f, every: 0.18f, speed: 7f, heath: 5));

        return new LevelData(30, fire, Breathing(1.5f, w1, Breather(30), w2, w3, w4, w5));
    }

    // ---- level 31: the last rehearsal -----------------------------------------------------------

    private static LevelData Level31()
    {
        // These are level 32's fire numbers except RateSpawnItem, 13 here and 15 there, so the two
        // levels should be tuned side by side.
        var fire = new FormationFire(TimeSpawnBullet: 0.65f, MinSpeedBullet: 3.7f, MaxSpeedBullet: 5.1f,
            RateSpawn: 74, RateSpawnItem: 13, RateSpawnPower: 3, MaxPowerSpawn: 4);

        // 1. Four rows dip in and dive at once, eggs falling fast.
        var g1 = Grid(4, 7, 2.6f);
        // The hunting numbers equal those of level 30's first wave, but eggs is not passed. Heath
        // stays at 2 in this opening wave and climbs to 4 by the last two.
        var w1 = Wave(Hunting(timeHunt: 1.05f, beginAfter: 2.2f, diveScale: 0.9f), g1,
            Park(Mix(Plain, 14, (2, Item), (5, Plated), (9, Item), (12, Item)), Dip(fromLeft: true), Slots(0, 14), begin: 0.5f, every: 0.2f, speed: 7f, heath: 2),
            Park(Mix(Plain, 14, (0, Stone), (4, Plated), (8, Item), (13, Plated)), Dip(fromLeft: false), Slots(14, 14), begin: 0.6f, every: 0.2f, speed: 7f, heath: 2));

        // 2. Lone hunters from both corners, a ring of loopers above and a smaller one below.
        var w2 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (2, Item), (5, Shooter)), Loop(new Vector2(0f, 2.7f), 1.2f, clockwise: true, count: 12), begin: 0.5f, every: 0.4f, speed: 3.4f, heath: 3),
            Loopers(Mix(Plain, 6, (3, Plated)), Loop(new Vector2(0f, 1.1f), 0.8f, clockwise: false, count: 10), begin: 2f, every: 0.45f, speed: 3f, heath: 3),
            Hunters(Mix(Plated, 8, (2, Item), (5, Shooter), (7, Item)), Join(FromTop(-2f, 3.3f), [PathPoint.At(1.3f, 2f), PathPoint.At(-0.5f, 2.8f)]), begin: 1.5f, every: 0.8f, speed: 3.6f, heath: 3));

        // 3. A full formation waits, plated at the front, diving at once.
        var g3 = Grid(5, 8, 2.3f);
        // Each pair carries its own index, so the list need not be sorted: 6 stands before 3 here.
        // Rows 0 to 2 are placed, and rows 3 and 4 are plated but for one Item each, which makes
        // 14 plated plus the one at 20. Again the formation is at its full 40.
        var w3 = Wave(Hunting(timeHunt: 0.85f, beginAfter: 1.3f, diveScale: 1.1f), g3,
            Placed(Mix(Plain, 24, (1, Stone), (6, Stone), (3, Item), (10, Shooter), (13, Shooter), (17, Item), (20, Plated), (22, Item)), Slots(0, 24), heath: 2, speed: 5.5f),
            Park(Mix(Plated, 8, (3, Item)), Zigzag(-1.4f, 1f, 3, 2.2f), Row(g3, 3, rightToLeft: true), begin: 1.3f, every: 0.2f, speed: 7f, heath: 2),
            Park(Mix(Plated, 8, (4, Item)), Zigzag(1.4f, 1f, 3, 2.2f), Row(g3, 4), begin: 1.4f, every: 0.2f, speed: 7f, heath: 2));

        // 4. Figures of eight crossing over, shooters among them.
        var w4 = Wave(EggFire, null,
            Loopers(Mix(Plain, 8, (1, Shooter), (4, Item), (6, Plated)), Figure8(new Vector2(0f, 2.5f), 2f, 0.7f), begin: 0.5f, every: 0.45f, speed: 3.6f, heath: 4),
            Loopers(Mix(Plain, 8, (2, Item), (5, Shooter), (7, Plated)), Figure8(new Vector2(0f, 1.1f), 1.6f, 0.5f, count: 14), begin: 0.7f, every: 0.45f, speed: 3.2f, heath: 4));

        // 5. Everything: five rows, shooters in front, plated behind, the deepest dives of the campaign.
        var g5 = Grid(5, 7, 2.3f);
        // The last row has Shooter as its base kind, so six of its seven fire and only the middle
        // is an Item. It enters at 3.6, after rows 2 and 3 have launched their last at 2 + 6 x
        // 0.18 = 3.08 and 3.18. A diveScale of 1.15 is the highest used in these levels, shared
        // with level 30's third wave and level 32's guard.
        var w5 = Wave(Hunting(timeHunt: 0.8f, beginAfter: 1.2f, diveScale: 1.15f), g5,
            Park(Mix(Plated, 7, (3, Item)), FromLeft(3.6f), Row(g5, 0, rightToLeft: true), begin: 0.5f, every: 0.18f, speed: 7f, heath: 4),
            Park(Mix(Plain, 7, (0, Stone), (6, Stone)), FromRight(3.3f), Row(g5, 1), begin: 0.6f, every: 0.18f, speed: 7f, heath: 4),
            Park(Mix(Plain, 7, (2, Item), (4, Item)), Swoop(fromLeft: true, bottom: 0.3f), Row(g5, 2, rightToLeft: true), begin: 2f, every: 0.18f, speed: 7f, heath: 4),
            Park(Mix(Plain, 7, (1, Plated), (5, Plated)), Swoop(fromLeft: false, bottom: 0.3f), Row(g5, 3), begin: 2.1f, every: 0.18f, speed: 7f, heath: 4),
            Park(Mix(Shooter, 7, (3, Item)), Dip(fromLeft: true, low: 0.2f), Row(g5, 4, rightToLeft: true), begin: 3.6f, every: 0.18f, speed: 7f, heath: 4));

        // No BossWave closes the list, so the level ends on an ordinary formation wave; the next
        // boss comes in level 32.
        return new LevelData(31, fire, Breathing(1.5f, w1, Breather(31), w2, w3, w4, w5));
    }
}
