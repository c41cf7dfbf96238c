using System.Collections;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Enemies;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Play;

/// <summary>
/// Shows a level's waves in order, notices cleared waves, and saves the endless run.
/// A wave is cleared when its closing spawner has sent its last chicken, no chicken or boss is
/// active and the ship is alive; the game manager then gets the next wave number (and decides
/// victory after the last), and the next wave is shown 3 s later.
/// </summary>
public sealed class LevelManager : GameBehaviour
{
    /// <summary>The pause before the first wave and between two waves.</summary>
    public const float TurnSeconds = 3f;

    /// <summary>Where the two helping items fall for a weak gun late in an endless run.</summary>
    public static readonly Vector3 WeakGunItemLeft = new(-0.5f, 5.5f, 0f);
    public static readonly Vector3 WeakGunItemRight = new(0.5f, 5.5f, 0f);

    private static readonly WaitSeconds TurnWait = new(TurnSeconds);

    /// <summary>The wave objects in playing order, all hidden in the scene.</summary>
    public SceneObject?[] Level = [];

    /// <summary>Index of the current wave; 0 in the scene, set by an endless resume.</summary>
    public int level_current;

    public GameManagerBehavior? gameManager;

    /// <summary>The current wave has sent its last chicken (set by the closing spawner).</summary>
    public bool spawnedAll;

    /// <summary>1 from a wave's clearing until the next wave is shown, else 0.</summary>
    public int count;

    private bool Endless => Saved.GetInt(SavedState.EndLess) == 1;

    protected override void OnCreated() =>
        gameManager = FindGameManager();

    protected override void OnFirstFrame()
    {
        if (gameManager != null)
        {
            gameManager.MaxWave = Level.Length;
            gameManager.Wave = level_current;
        }
        StartRoutine(WaitFirstTurn());
    }

    private IEnumerator WaitFirstTurn()
    {
        yield return TurnWait;
        // Read now, not at the start: an endless resume may have moved it meanwhile.
        if (level_current >= 0 && level_current < Level.Length) Show(Level[level_current]);
        else World.Log.Warn($"level manager: wave index {level_current} is outside the level's {Level.Length} waves; no wave is shown");
    }

    protected override void OnFrame()
    {
        if (count != 0 || !spawnedAll) return;
        if (World.CountWithTag(Tags.Enemy) > 0 || World.CountWithTag(Tags.Boss) > 0) return;
        // A destroyed ship is hidden, and a hidden object is not found: it never clears a wave.
        if (World.Find(ObjectNames.PlayerRoot) == null) return;

        if (gameManager != null) gameManager.Wave = level_current + 1;
        if (Endless) World.FindObjectOf<RandomBulletEnemy>()?.ChangeRateSpawnBullet();
        if (level_current < Level.Length - 1) StartDelayed(TurnSeconds, turnOver);
        StopFormationSway();
        count = 1;
    }

    private readonly Action turnOver;

    public LevelManager() => turnOver = TurnOver;

    // The end of the pause between two waves (Wait2TurnSpawn).
    private void TurnOver()
    {
        NextLevel();
        count = 0;
    }

    /// <summary>Hides the current wave and shows the next; in endless mode saves the run there.</summary>
    public void NextLevel()
    {
        // Only the pause after a cleared wave that is not the last calls this; past the end there
        // is no next wave to show, and moving the index would leave it pointing at nothing.
        if (level_current + 1 >= Level.Length) return;
        Show(Level[level_current], false);
        level_current += 1;
        Show(Level[level_current]);
        spawnedAll = false;

        if (!Endless) return;
        var gm = gameManager;
        if (gm != null)
        {
            Saved.SetInt(SavedState.SaveScore, gm.score);
            Saved.SetInt(SavedState.SaveTime, gm.time);
            Saved.SetInt(SavedState.SaveWave, gm.wave);
            Saved.SetInt(SavedState.SavePower, gm.power);
            Saved.SetInt(SavedState.SaveHealth, gm.healthPlayerEndless);
        }
        Saved.SetInt(SavedState.SaveRocket, Saved.GetInt(SavedState.Rocket));
        var ship = Player.instance ?? gm?.player;
        if (ship != null) Saved.SetInt(SavedState.SaveStype, ship.numberStypeLast);

        if (gm != null && gm.power <= 2 && gm.wave >= 26)
        {
            var fire = World.FindObjectOf<RandomBulletEnemy>();
            fire?.SpawnItem(WeakGunItemLeft);
            fire?.SpawnItem(WeakGunItemRight);
        }
    }

    private void StopFormationSway()
    {
        var animator = World.Find(ObjectNames.ChickenHouse)?.GetComponent<Animator>();
        if (animator == null) return;
        // The closing chicken starts the sway with the trigger of the same name, which plays the
        // clip without raising the bool; raise it first so that lowering it really stops the clip.
        if (animator.IsPlaying(AnimationParameters.Move) && !animator.GetBool(AnimationParameters.Move))
            animator.SetBool(AnimationParameters.Move, true);
        animator.SetBool(AnimationParameters.Move, false);
    }
}
