using Quillmoor.Engine.Core;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Enemies;

/// <summary>A wave's chickens as a group: egg fire on or off, registration, and the hunt.</summary>
public sealed class ChickenControl : GameBehaviour
{
    /// <summary>Most formation children that can be registered.</summary>
    public const int MaxRegistered = 40;
    /// <summary>Entries 0 … 34 hunt; later entries never leave.</summary>
    public const int MaxHunters = 35;
    /// <summary>At most one hunter leaves per this many seconds.</summary>
    public const float HuntInterval = 0.5f;

    public SceneObject? ChickenHouse;
    public SceneObject? ChickenStartHunt;
    public bool checkHunt;
    public bool willSpawnBullet;
    public float timeHunt = 1f;
    public float timeBeginHunt = 2f;
    public float HeSovy = 0.1f;
    public float HeSoElapse_time = 2f;
    /// <summary>The registered chickens; its length is scene data (40 holds a full formation).</summary>
    public SceneObject?[] chicken = new SceneObject?[40];
    public bool beginHunt;
    public float timeCount;
    public int chickenCount;


    // The life each entry was registered in. Chickens come from the pool: an entry that died and
    // came back in another wave is no longer this group's chicken, and is passed over as a
    // recycled one is (sent, doing nothing).
    private int[] registeredLife = new int[MaxRegistered];

    /// <summary>Registers the formation's chickens (1 to 40 of them) and starts the wait for the hunt.</summary>
    public void MakeArrayWithChicken()
    {
        var house = ChickenHouse;
        var n = house?.ChildCount ?? 0;
        if (house != null && n >= 1 && n <= MaxRegistered)
        {
            for (var i = 0; i < n; i++)
            {
                var child = house.GetChild(i);
                if (child.IsDestroyed) continue;
                var move = child.GetComponent<MoveEnemy>();
                // Only chickens can hunt; anything else under the formation is left out.
                if (move == null) continue;
                move.HeSovy = HeSovy;
                move.HeSoelapse_time = HeSoElapse_time;
                if (i >= chicken.Length) continue;
                chicken[i] = child;
                if (registeredLife.Length < chicken.Length) registeredLife = new int[chicken.Length];
                registeredLife[i] = move.Life;
            }
        }
        StartDelayed(timeBeginHunt, huntBegins);
    }

    private readonly Action huntBegins;

    public ChickenControl() => huntBegins = HuntBegins;

    // The end of the wait before the hunt (WaitTime).
    private void HuntBegins()
    {
        if (checkHunt) beginHunt = true;
    }

    protected override void OnCreated()
    {
        // Made with the scene, not when the wave starts in play.
        if (registeredLife.Length < chicken.Length) registeredLife = new int[chicken.Length];
    }

    protected override void OnFirstFrame()
    {
        var fire = World.Find(ObjectNames.ChickenHouse)?.GetComponent<RandomBulletEnemy>();
        if (fire != null) fire.begin = willSpawnBullet;
    }

    /// <summary>Sends the registered chickens on their dives, one per half second, in list order.</summary>
    protected override void OnFrame()
    {
        if (!beginHunt) return;
        timeCount += Clock.FrameTime;
        if (!(timeCount > HuntInterval)) return;
        // Without the ship the clock keeps running, so the next hunter leaves as soon as it is back.
        var ship = World.Find(ObjectNames.PlayerRoot);
        if (ship == null) return;
        if (chickenCount >= MaxHunters)
        {
            timeCount = 0f;
            return;
        }
        while (IsGone(Entry(chickenCount)) && chickenCount < MaxHunters - 1) chickenCount += 1;
        var hunter = Entry(chickenCount);
        if (!IsGone(hunter) && hunter!.GetComponent<MoveEnemy>() is { } m && IsRegisteredLife(chickenCount, m))
        {
            m.checkInHunt = true;
            m.ChickenHouse = ChickenHouse;
            m.ChickenStartHunt = ChickenStartHunt;
            m.timeHunt = timeHunt;
            m.moveparabol(hunter.Position, ship.Position, timeHunt);
        }
        timeCount = 0f;
        if (chickenCount <= MaxHunters - 1) chickenCount += 1;
    }

    private bool IsRegisteredLife(int index, MoveEnemy m) => index >= registeredLife.Length || registeredLife[index] == m.Life;

    private SceneObject? Entry(int index) => index >= 0 && index < chicken.Length ? chicken[index] : null;

    private static bool IsGone(SceneObject? o) => o == null || o.IsDestroyed;
}

/// <summary>Makes its chicken fly fast at first, then shoot at a steady rhythm.</summary>
public sealed class InstanBulletHunt : GameBehaviour
{
    /// <summary>Seconds between shots (the first comes after the start value's extra half second).</summary>
    public const double ShotInterval = 1.2;

    public Template? bulletHuntPrefab;
    public float timeSpawnBullet = -0.5f;
    public int count;
    public GameManagerBehavior? gameManager;

    private MoveEnemy? move;
    private float freshTimeSpawnBullet;

    protected override void OnCreated() => freshTimeSpawnBullet = timeSpawnBullet;

    /// <summary>A copy back from the pool starts a new hunter: the fast start again, then the rhythm.</summary>
    protected override void OnActivated()
    {
        if (!HasStarted) return;
        timeSpawnBullet = freshTimeSpawnBullet;
        count = 0;
        RunFirstFrameAgain();
    }

    protected override void OnFirstFrame()
    {
        gameManager = FindGameManager();
        move = GetComponent<MoveEnemy>();
        if (move != null) move.speed *= 3f;
    }

    protected override void OnFrame()
    {
        if (gameManager is { gameOver: true }) return;
        timeSpawnBullet += Clock.FrameTime;
        // In double precision: the float nearest 1.2 is a little above 1.2 and so counts.
        if (!((double)timeSpawnBullet > ShotInterval)) return;
        if (count == 0)
        {
            if (move != null) move.speed /= 3f;
            count = 1;
        }
        timeSpawnBullet = 0f;
        if (bulletHuntPrefab != null) Pool.Spawn(bulletHuntPrefab, Owner.Position);
    }
}

/// <summary>Has no fields and does nothing.</summary>
public sealed class UpdateHuntPlayer : GameBehaviour
{
}
