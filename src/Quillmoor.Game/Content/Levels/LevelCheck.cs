/*
 * Walks the whole LevelData tree and turns each broken rule into one line of text, so a single run
 * reports all the faults found instead of stopping at the first. Check is the throwing entry and
 * Faults the listing one; Faults starts a list and hands it down through the wave, spawner and
 * boss checks, which append to it and return nothing. Within a wave, a dictionary of taken slots
 * is passed along too, so spawners and placed chickens compete for the same slots. The level
 * itself is not changed.
 */
using System.Globalization;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Play;

namespace Quillmoor.Game.Content.Levels;

/// <summary>A level's data is wrong; the message names the level, the wave and the field of each fault.</summary>
public sealed class LevelDataException : Exception
{
    /// <summary>
    /// The exception text is the fault list joined by line breaks, so a log shows all the faults
    /// even if nobody reads Faults.
    /// </summary>
    public LevelDataException(int level, IReadOnlyList<string> faults)
        : base(string.Join(Environment.NewLine, faults))
    {
        Level = level;
        Faults = faults;
    }

    public int Level { get; }

    /// <summary>Every fault found, one line each.</summary>
    public IReadOnlyList<string> Faults { get; }
}

/// <summary>
/// Checks a level's data before a scene is built from it, so a bad level fails loudly instead of
/// half-loading or playing a wave that never ends. Waves and spawners are counted from 1 in the
/// messages; list entries (numberWave, chickens) by their index.
/// </summary>
public static class LevelCheck
{
    /// <summary>Throws <see cref="LevelDataException"/> listing every fault, if there is any.</summary>
    public static void Check(LevelData level, Func<string, bool>? isChicken = null)
    {
        // Faults does the work and this method adds the throw, so a caller that wants to show
        // problems without an exception can call Faults directly.
        var faults = Faults(level, isChicken);
        if (faults.Count > 0) throw new LevelDataException(level.Number, faults);
    }

    /// <summary>Every fault of the level, one line each; empty when the level is sound.</summary>
    public static IReadOnlyList<string> Faults(LevelData level, Func<string, bool>? isChicken = null)
    {
        // Without a predicate, ids are looked up in CombatTemplates. A caller's predicate replaces
        // just this lookup: hit points are still read from CombatTemplates.
        isChicken ??= static id => CombatTemplates.TryGetChicken(id, out _);
        var faults = new List<string>();
        var where = "Level " + N(level.Number);
        if (level.Number < 1) faults.Add($"{where}: the level number must be 1 or more");
        CheckFire(level.Fire, where, faults);
        if (level.Waves.Count == 0) faults.Add($"{where}: the level has no waves");
        // Waves are indexed from 0 but named from 1, so Waves[0] is reported as "wave 1".
        for (var w = 0; w < level.Waves.Count; w++)
            CheckWave(level.Waves[w], $"{where}, wave {N(w + 1)}", isChicken, faults);
        return faults;
    }

    private static void CheckFire(FormationFire fire, string where, List<string> faults)
    {
        // The float tests are written as a negated comparison on purpose of effect: NaN fails
        // every comparison, so !(x > 0) reports it, while x <= 0 would let it through.
        if (!(fire.TimeSpawnBullet > 0f)) faults.Add($"{where}: timeSpawnBullet is {F(fire.TimeSpawnBullet)} but must be above 0");
        if (!(fire.MinSpeedBullet > 0f)) faults.Add($"{where}: minSpeedBullet is {F(fire.MinSpeedBullet)} but must be above 0");
        // Equal speeds pass. If either speed is NaN this line reports it as well, because the
        // comparison is then false.
        if (!(fire.MaxSpeedBullet >= fire.MinSpeedBullet)) faults.Add($"{where}: maxSpeedBullet is {F(fire.MaxSpeedBullet)}, below minSpeedBullet {F(fire.MinSpeedBullet)}");
        Percent(fire.RateSpawn, "rateSpawn", where, faults);
        Percent(fire.RateSpawnItem, "rateSpawnItem", where, faults);
        Percent(fire.RateSpawnPower, "rateSpawnPower", where, faults);
        if (fire.MaxPowerSpawn < 0) faults.Add($"{where}: MaxPowerSpawn is {N(fire.MaxPowerSpawn)} but must be 0 or more");
    }

    /// <summary>
    /// Runs in two halves: spawners first, to find the one that closes the wave and claim their
    /// slots, then placed chickens, which are checked against the slots already claimed.
    /// </summary>
    private static void CheckWave(WaveData wave, string where, Func<string, bool> isChicken, List<string> faults)
    {
        var group = wave.Group;
        // The dive settings matter when the wave hunts, so zero is accepted in a wave with
        // CheckHunt off. TimeBeginHunt below is tested either way, and there zero is allowed.
        if (group.CheckHunt && !(group.TimeHunt > 0f)) faults.Add($"{where}: timeHunt is {F(group.TimeHunt)} but a hunting wave needs it above 0");
        if (!(group.TimeBeginHunt >= 0f)) faults.Add($"{where}: timeBeginHunt is {F(group.TimeBeginHunt)} but must be 0 or more");
        if (group.CheckHunt && !(group.HeSovy > 0f)) faults.Add($"{where}: HeSovy is {F(group.HeSovy)} but a hunting wave needs it above 0");
        if (group.CheckHunt && !(group.HeSoElapseTime > 0f)) faults.Add($"{where}: HeSoElapse_time is {F(group.HeSoElapseTime)} but a hunting wave needs it above 0");

        var grid = wave.Formation;
        if (grid != null)
        {
            // Rows and columns are tested before their product, because two negative numbers would
            // multiply to a plausible count: −2 × −3 gives 6.
            if (grid.Rows < 1 || grid.Columns < 1)
                faults.Add($"{where}: the formation is {N(grid.Rows)} × {N(grid.Columns)}; it needs at least one row and one column");
            else if (grid.SlotCount > FormationGrid.MaxSlots)
                faults.Add($"{where}: the formation has {N(grid.SlotCount)} slots; at most {N(FormationGrid.MaxSlots)}");
        }
        // Zero stands for "no usable formation", whether the grid is missing or has a bad size. An
        // oversized grid keeps its real count, so its slots do not add a second round of faults.
        var slotCount = grid is { Rows: > 0, Columns: > 0 } ? grid.SlotCount : 0;
        // Maps a slot to the label of its first taker. It lives for one wave, so the same slot may
        // be used again in the next.
        var slotTakenBy = new Dictionary<int, string>();

        if (wave.Boss != null) CheckBoss(wave.Boss, $"{where}, boss", faults);
        if (wave.Spawners.Count == 0 && wave.Boss == null) faults.Add($"{where}: the wave has no spawners");
        // Index of the closing spawner, or −1 while none is found.
        var closer = -1;
        var chickens = 0;
        for (var s = 0; s < wave.Spawners.Count; s++)
        {
            var spawner = wave.Spawners[s];
            var at = $"{where}, spawner {N(s + 1)}";
            chickens += spawner.Chickens.Count;
            // Several spawners may carry LastSpawnChicken; the one whose last chicken leaves
            // latest counts as the closer, and on a tie the earlier index stays.
            if (spawner.LastSpawnChicken && (closer < 0 || spawner.LastChickenTime > wave.Spawners[closer].LastChickenTime)) closer = s;
            CheckSpawner(spawner, at, N(s + 1), isChicken, slotCount, slotTakenBy, faults);
        }

        // A boss wave is exempt, since it ends with the boss. A wave without spawners was reported
        // above and is not reported twice.
        if (wave.Spawners.Count > 0 && closer < 0 && wave.Boss == null)
            faults.Add($"{where}: no spawner closes the wave (none has lastSpawnChicken), so it would never end");
        if (closer >= 0)
        {
            var closesAt = wave.Spawners[closer].LastChickenTime;
            for (var s = 0; s < wave.Spawners.Count; s++)
            {
                var t = wave.Spawners[s].LastChickenTime;
                // A spawner without chickens is skipped: its LastChickenTime is just its begin
                // time and nothing would be lost. Leaving at the same moment as the closer is
                // accepted.
                if (t > closesAt && wave.Spawners[s].Chickens.Count > 0)
                    faults.Add($"{where}, spawner {N(s + 1)}: its last chicken leaves at {F(t)} s, after the closing spawner {N(closer + 1)} at {F(closesAt)} s; the wave could end before it is sent");
            }
            // Placed chickens appear one by one, so the last is out after count × RevealSeconds.
            // At 0.05 s, 24 of them take 1.2 s, and a closer whose last chicken leaves at 1 s
            // would be a fault.
            var revealEnd = wave.Placed.Count * UnhideChickenMain.RevealSeconds;
            if (revealEnd > closesAt)
                faults.Add($"{where}: the placed chickens are revealed until {F(revealEnd)} s but the wave closes at {F(closesAt)} s; the late ones would miss the group");
        }

        for (var p = 0; p < wave.Placed.Count; p++)
        {
            var placed = wave.Placed[p];
            var at = $"{where}, placed[{N(p)}]";
            // Heath is tested for a known template whose own hit points are 0, because the placed
            // value is what it then lives on.
            if (!isChicken(placed.Template)) faults.Add($"{at}: '{placed.Template}' is not a chicken template");
            else if (CombatTemplates.TemplateHeath(placed.Template) == 0 && placed.Heath < 1)
                faults.Add($"{at}: Heath is {N(placed.Heath)} but must be 1 or more");
            if (!(placed.Speed > 0f)) faults.Add($"{at}: speed is {F(placed.Speed)} but must be above 0");
            // With slotCount 0 every slot number fails here, and the message names the missing
            // formation instead of a range. A slot that passes is claimed against the spawners'
            // slots too.
            if (placed.Slot < 0 || placed.Slot >= slotCount)
                faults.Add(slotCount == 0
                    ? $"{at}: slot {N(placed.Slot)} but the wave has no formation"
                    : $"{at}: slot {N(placed.Slot)} is outside the formation's {N(slotCount)} slots");
            else Claim(slotTakenBy, placed.Slot, at, $"placed[{N(p)}]", faults);
        }

        chickens += wave.Placed.Count;
        // Counts spawned and placed chickens together, including those that never park, since the
        // limit is on the group and not on the grid.
        if (chickens > FormationGrid.MaxSlots)
            faults.Add($"{where}: the wave puts {N(chickens)} chickens into the formation; its group registers at most {N(FormationGrid.MaxSlots)}");
    }

    /// <summary>
    /// Checks one spawner in three passes: its paths, then its chickens, counting how many ride
    /// each path, then the slots those paths end in. The last pass depends on the counts of the
    /// second.
    /// </summary>
    private static void CheckSpawner(SpawnerData spawner, string at, string number, Func<string, bool> isChicken, int slotCount,
        Dictionary<int, string> slotTakenBy, List<string> faults)
    {
        if (!(spawner.TimeBeginWaves >= 0f)) faults.Add($"{at}: timeBeginWaves is {F(spawner.TimeBeginWaves)} but must be 0 or more");
        if (!(spawner.TimeSpawn >= 0f)) faults.Add($"{at}: timeSpawn is {F(spawner.TimeSpawn)} but must be 0 or more");
        if (!(spawner.SpeedChicken > 0f)) faults.Add($"{at}: speedChicken is {F(spawner.SpeedChicken)} but must be above 0");
        if (spawner.Paths.Count > SpawnerData.MaxPaths)
            faults.Add($"{at}: the spawner has {N(spawner.Paths.Count)} paths; at most {N(SpawnerData.MaxPaths)}");
        if (spawner.Chickens.Count == 0) faults.Add($"{at}: the spawner sends no chickens");

        for (var p = 0; p < spawner.Paths.Count; p++)
        {
            var path = spawner.Paths[p].Points;
            if (path.Count < 2)
                faults.Add($"{at}: path {N(p + 1)} has {N(path.Count)} point{(path.Count == 1 ? "" : "s")}; a path needs at least 2");
            for (var k = 0; k < path.Count; k++)
            {
                var point = path[k];
                if (point.IsSlot)
                {
                    // IsSlot already means 0 or more, so the upper bound is enough. A negative
                    // slot makes the point a fixed place, which is tested for finite coordinates
                    // instead.
                    if (point.Slot >= slotCount)
                        faults.Add(slotCount == 0
                            ? $"{at}: path {N(p + 1)} point {N(k)} is slot {N(point.Slot)} but the wave has no formation"
                            : $"{at}: path {N(p + 1)} point {N(k)} is slot {N(point.Slot)}, outside the formation's {N(slotCount)} slots");
                }
                else if (!float.IsFinite(point.Position.X) || !float.IsFinite(point.Position.Y))
                    faults.Add($"{at}: path {N(p + 1)} point {N(k)} is not a finite position");
            }
        }

        // riders[i] counts the chickens on path i + 1, as chickens number paths from 1.
        var riders = new int[spawner.Paths.Count];
        var needsHeath = false;
        for (var c = 0; c < spawner.Chickens.Count; c++)
        {
            var chicken = spawner.Chickens[c];
            // An unknown template is reported and kept out of needsHeath, so one bad id does not
            // also raise a hit point fault.
            if (!isChicken(chicken.Template)) faults.Add($"{at}: chickens[{N(c)}] is '{chicken.Template}', which is not a chicken template");
            else needsHeath |= CombatTemplates.TemplateHeath(chicken.Template) == 0;
            var n = chicken.Path;
            // The order of the branches protects riders: a number reaches the increment once it
            // lies between 1 and the actual path count. With 3 paths, 8 fails the first test and 5
            // the second.
            if (n < 1 || n > SpawnerData.MaxPaths)
                faults.Add($"{at}: numberWave[{N(c)}] is {N(n)}, which keeps the template's own path, and chicken templates carry none");
            else if (n > spawner.Paths.Count)
                faults.Add($"{at}: numberWave[{N(c)}] is {N(n)} but the spawner has {N(spawner.Paths.Count)} path{(spawner.Paths.Count == 1 ? "" : "s")}");
            else riders[n - 1]++;
        }
        // One fault for the whole spawner, however many of its chickens rely on HeathChicken.
        if (needsHeath && spawner.HeathChicken < 1)
            faults.Add($"{at}: HeathChicken is {N(spawner.HeathChicken)} but its chickens take their hit points from it; it must be 1 or more");

        for (var p = 0; p < spawner.Paths.Count; p++)
        {
            var slot = spawner.Paths[p].EndSlot;
            // Skips paths that end at a fixed place, in a slot already reported as out of range,
            // or that nobody flies. An unused path therefore claims no slot.
            if (slot < 0 || slot >= slotCount || riders[p] == 0) continue;
            // Two chickens on one path would end in the same slot, so that is reported in place of
            // a claim, and the slot stays free for other claimants.
            if (riders[p] > 1) faults.Add($"{at}: path {N(p + 1)} ends in slot {N(slot)} and carries {N(riders[p])} chickens; one slot holds one");
            else Claim(slotTakenBy, slot, $"{at}, path {N(p + 1)}", $"spawner {number}, path {N(p + 1)}", faults);
        }
    }

    /// <summary>
    /// Checks a boss on its own, without the wave's slots, because no point of its path may be a
    /// slot.
    /// </summary>
    private static void CheckBoss(BossData boss, string at, List<string> faults)
    {
        if (!BossTemplates.TryGet(boss.Template, out _)) faults.Add($"{at}: template '{boss.Template}' is not a boss template");
        if (boss.Heath < 1) faults.Add($"{at}: Heath is {N(boss.Heath)} but must be 1 or more");
        if (!(boss.Speed > 0f)) faults.Add($"{at}: speed is {F(boss.Speed)} but must be above 0");
        if (!(boss.TimeBeginGun >= 0f)) faults.Add($"{at}: timeWait before the first phase is {F(boss.TimeBeginGun)} but must be 0 or more");
        var path = boss.Path.Points;
        if (path.Count < 2) faults.Add($"{at}: the path has {N(path.Count)} point{(path.Count == 1 ? "" : "s")}; a path needs at least 2");
        for (var k = 0; k < path.Count; k++)
        {
            if (path[k].IsSlot) faults.Add($"{at}: path point {N(k)} is slot {N(path[k].Slot)}; a boss does not join the formation");
            else if (!float.IsFinite(path[k].Position.X) || !float.IsFinite(path[k].Position.Y))
                faults.Add($"{at}: path point {N(k)} is not a finite position");
        }
        if (boss.Phases.Count == 0) faults.Add($"{at}: the phase list is empty, so the boss would never fire");
        for (var i = 0; i < boss.Phases.Count; i++)
        {
            var phase = boss.Phases[i];
            var p = $"{at}, phase {N(i + 1)}";
            // The accepted range comes from BossPhaseData, so a new pattern needs its constants
            // moved as well as its behaviour added.
            if (phase.Pattern < BossPhaseData.FirstPattern || phase.Pattern > BossPhaseData.LastPattern)
                faults.Add($"{p}: valueStypeGun is {N(phase.Pattern)}, not a pattern {N(BossPhaseData.FirstPattern)} … {N(BossPhaseData.LastPattern)}; the phase would never end");
            if (!(phase.FireRate >= 0f)) faults.Add($"{p}: fireRate is {F(phase.FireRate)} but must be 0 or more");
            if (!(phase.SpeedBullet > 0f)) faults.Add($"{p}: speedBullet is {F(phase.SpeedBullet)} but must be above 0");
            if (phase.TotalBullet < 1) faults.Add($"{p}: totalBullet is {N(phase.TotalBullet)} but must be 1 or more");
            if (!(phase.ConstanTimeWait >= 0f)) faults.Add($"{p}: ConstanTimeWait is {F(phase.ConstanTimeWait)} but must be 0 or more");
            // A null bullet name is looked up as an empty string, so the lookup gets a string in
            // either case.
            if (!BossBulletNames.TryGet(phase.Bullet ?? "", out _)) faults.Add($"{p}: bulletPrefab '{phase.Bullet}' is not a boss bullet template");
        }
    }

    /// <summary>Marks a slot as taken by <paramref name="label"/>; a second taker is a fault.</summary>
    private static void Claim(Dictionary<int, string> slotTakenBy, int slot, string at, string label, List<string> faults)
    {
        // The first taker stays recorded, so a third claimant is also told about the first one,
        // not the second.
        if (slotTakenBy.TryGetValue(slot, out var first))
            faults.Add($"{at}: slot {N(slot)} is already taken by {first}");
        else slotTakenBy[slot] = label;
    }

    private static void Percent(int value, string field, string where, List<string> faults)
    {
        // Both ends are valid: 0 and 100 pass.
        if (value < 0 || value > 100) faults.Add($"{where}: {field} is {N(value)} but must be 0 … 100");
    }

    /// <summary>
    /// The invariant culture keeps the messages the same on every machine, whatever its number
    /// format.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounds to at most three decimals with a point, so 1.25 prints as 1.25 and 2.0001 as 2. Two
    /// speeds that differ by less can look equal in a message.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
