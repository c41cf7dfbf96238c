using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Play;

/// <summary>
/// The boss's attack in phases: one phase object (a fire pattern) is shown at a time; when it
/// reports done (<see cref="spawnedAll"/>) it is hidden, the stage pauses <see cref="timeWait"/>
/// seconds and shows the next, round and round. Entering an odd phase of an endless run drops
/// items from the boss, more for a weaker gun. Sits on a child of the boss, whose position is
/// the drop point.
/// </summary>
public sealed class BulletBossControl : GameBehaviour
{
    public const float DefaultTimeWait = 2f;
    public static readonly Vector3 SecondDropOffset = new(-0.5f, 0f, 0f);

    /// <summary>The phase objects in order, hidden in the scene.</summary>
    public SceneObject?[] Level = [];

    private int level_current;

    public GameManagerBehavior? gameManager;

    /// <summary>The shown phase is done; set by its pattern.</summary>
    public bool spawnedAll;

    /// <summary>Pause between two phases; a pattern may change it as it finishes.</summary>
    public float timeWait = DefaultTimeWait;

    private int count;

    private bool warnedEmpty;

    /// <summary>Index of the shown phase.</summary>
    public int LevelCurrent => level_current;

    /// <summary>1 while a pause runs, else 0.</summary>
    public int Count => count;

    protected override void OnCreated() => gameManager = FindGameManager();

    protected override void OnActivated()
    {
        if (Level.Length == 0)
        {
            if (!warnedEmpty) World.Log.Warn($"boss stage on '{Owner.Name}' has no phases; the boss does not fire");
            warnedEmpty = true;
            return;
        }
        Show(Level[level_current]);
    }

    protected override void OnFrame()
    {
        if (count != 0 || !spawnedAll || Level.Length == 0) return;
        // While the ship is destroyed and hidden the boss stays on its finished phase.
        if (World.FindWithTag(Tags.Player) == null) return;
        Show(Level[level_current], false);
        // The pause as it stands now; a later change counts for the next one.
        StartDelayed(timeWait, pauseOver);
        count = 1;
    }

    private readonly Action pauseOver;

    public BulletBossControl() => pauseOver = PauseOver;

    // Wait2TurnSpawn's end.
    private void PauseOver()
    {
        NextLevel();
        count = 0;
    }

    private void NextLevel()
    {
        level_current = level_current + 1 < Level.Length ? level_current + 1 : 0;
        Show(Level[level_current]);
        if (level_current % 2 == 1 && Saved.GetInt(SavedState.EndLess) == 1) DropItems();
        spawnedAll = false;
    }

    private void DropItems()
    {
        var fire = World.Find(ObjectNames.ChickenHouse)?.GetComponent<RandomBulletEnemy>();
        if (fire == null) return;
        var p = (Owner.Parent ?? Owner).Position;
        var power = gameManager?.power ?? 0;
        if (power <= 3)
        {
            fire.SpawnItem(p + SecondDropOffset);
            fire.SpawnItem(p);
        }
        else if (power <= 8)
        {
            fire.SpawnItem(p);
        }
    }
}

/// <summary>Holds the boss's fire back for <see cref="timeWait"/> seconds after the boss is shown.</summary>
public sealed class WaitBossBeginGun : GameBehaviour
{
    /// <summary>What starts the boss's fire when shown (hidden in the scene).</summary>
    public SceneObject? shotBoss;

    public float timeWait = 4f;

    protected override void OnFirstFrame()
    {
        if (shotBoss == null)
        {
            World.Log.Warn($"'{Owner.Name}' has nothing to start the boss's fire");
            return;
        }
        StartDelayed(timeWait, begin);
    }

    private readonly Action begin;

    public WaitBossBeginGun() => begin = Begin;

    private void Begin() => Show(shotBoss);
}
