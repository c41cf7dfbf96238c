using System.Collections.Immutable;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Play;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Autopilot;

/// <summary>How a campaign run ended.</summary>
public enum CampaignOutcome
{
    /// <summary>Every level asked for is won (or was won before the run).</summary>
    Complete,
    /// <summary>A level was lost on every attempt allowed.</summary>
    Defeat,
    /// <summary>A level went on longer than the game time allowed for one attempt.</summary>
    Timeout,
    /// <summary>A screen did not answer the presses (or showed nothing to press) for too long.</summary>
    Stuck,
}

/// <summary>One attempt at one level, from the shop that started it to its result panel's buttons.</summary>
public sealed record LevelAttempt(
    int Level, int Attempt, BotOutcome Outcome, int Score, int Time, float GameSeconds,
    int GoldBefore, int GoldAfter, IReadOnlyList<string> Boosts);

public sealed record CampaignResult(
    CampaignOutcome Outcome, int FirstLevel, int LastLevel, IReadOnlyList<LevelAttempt> Attempts,
    long Steps, float GameTime, string Screen)
{
    public string OutcomeText => Outcome switch
    {
        CampaignOutcome.Complete => "complete",
        CampaignOutcome.Defeat => "defeat",
        CampaignOutcome.Timeout => "timeout",
        _ => "stuck",
    };
}

/// <summary>
/// Plays the campaign from the main menu as a player does: every button it uses is pressed with
/// the pointer at the button's place, through the input layer (a press before one step, the
/// release before the next), and the ship is flown by the <see cref="Autopilot"/> through the
/// keys. It starts the campaign, picks the newest open level on the map, buys in the shop the
/// boosts it can afford, plays (pausing and resuming once through the level's own buttons), and
/// on the result panel goes on to the map after a win or
/// replays through the level's shop after a loss, until the last level asked for is won or a
/// level is lost <see cref="MaxAttempts"/> times. Call <see cref="BeforeStep"/> before each step
/// of the world; it answers false once the run is over.
/// </summary>
public sealed class CampaignBot
{
    /// <summary>Attempts at one level before the run stops with a defeat.</summary>
    public const int DefaultMaxAttempts = 3;

    /// <summary>Boosts in the order they are bought: the shield saves most levels, then the gun.</summary>
    private static readonly ImmutableArray<(int Index, string Name)> BoostOrder = [(3, "shield"), (1, "bullet"), (2, "power")];

    private readonly World world;
    private readonly Autopilot pilot;
    private readonly List<LevelAttempt> attempts = new();
    private readonly List<string> boughtNow = new();
    private readonly HashSet<int> triedNow = new();
    private readonly int firstLevel;

    // The pointer: a press sent, its release due before the next step.
    private Vector2? releaseAt;
    private int settle;

    // What is on screen, so a screen that ignores the bot is noticed.
    private string sceneSeen = "";
    private long idleSteps;
    private BeforePlay? shopSeen;
    private GameManagerBehavior? managerSeen;
    private GameManagerBehavior? managerDone;

    // The attempt under way.
    private int goldBefore = -1;
    private float levelStart;
    private float levelEnd = -1f;
    private int attemptsAtLevel;
    private int attemptLevel;
    private bool pausedNow;

    private CampaignResult? result;

    public CampaignBot(World world, int lastLevel, int maxAttempts = DefaultMaxAttempts, float maxLevelSeconds = 900f)
    {
        if (lastLevel is < 1 or > SceneNames.CampaignLevels) throw new ArgumentOutOfRangeException(nameof(lastLevel));
        if (maxAttempts < 1) throw new ArgumentOutOfRangeException(nameof(maxAttempts));
        this.world = world;
        pilot = new Autopilot(world);
        LastLevel = lastLevel;
        MaxAttempts = maxAttempts;
        MaxLevelSeconds = maxLevelSeconds;
        firstLevel = NextLevel;
    }

    public int LastLevel { get; }
    public int MaxAttempts { get; }
    public float MaxLevelSeconds { get; }

    /// <summary>Game seconds into each attempt when the bot pauses and resumes once (infinite: never).</summary>
    public float PauseAfterSeconds { get; init; } = 4f;

    /// <summary>Steps a screen may show nothing the bot can press before the run counts as stuck.</summary>
    public long MaxIdleSteps { get; init; } = 60 * 60;

    /// <summary>The attempts so far, finished ones only.</summary>
    public IReadOnlyList<LevelAttempt> Attempts => attempts;

    /// <summary>The end of the run, once it is over.</summary>
    public CampaignResult? Result => result;

    /// <summary>The newest level the saved progress leaves to play.</summary>
    private int NextLevel => Math.Clamp(Saved.GetInt(SavedState.TotalLevelDone), 0, SceneNames.CampaignLevels) + 1;

    private SavedState Saved => SavedState.Of(world);

    /// <summary>Runs the world until the campaign run is over, at most <paramref name="maxSteps"/> steps.</summary>
    public CampaignResult Run(long maxSteps = long.MaxValue)
    {
        var steps = 0L;
        while (BeforeStep())
        {
            world.Step();
            if (++steps >= maxSteps) { Finish(CampaignOutcome.Timeout); break; }
        }
        return result!;
    }

    /// <summary>Sets the pointer and the keys for the coming step; false once the run is over.</summary>
    public bool BeforeStep()
    {
        if (result != null) return false;
        ReleaseKeys();
        if (releaseAt is { } at)
        {
            world.Input.SetPointer(false, at);
            releaseAt = null;
            // A panel opens or a scene is asked for at the release; look again once it has.
            settle = 2;
            return true;
        }

        var scene = world.CurrentScene.Name;
        if (scene != sceneSeen) { sceneSeen = scene; idleSteps = 0; }
        if (settle > 0) { settle--; return true; }

        if (scene == SceneNames.Main) OnMenu();
        else if (scene == SceneNames.MapLevel) OnMap();
        else if (scene.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal) && scene != SceneNames.Endless) OnLevel();
        else if (scene != SceneNames.Loading) Finish(CampaignOutcome.Stuck);

        if (result == null && ++idleSteps > MaxIdleSteps) Finish(CampaignOutcome.Stuck);
        return result == null;
    }

    private void OnMenu()
    {
        if (NextLevel > LastLevel) { Finish(CampaignOutcome.Complete); return; }
        Press(world.FindObjectOf<Main>()?.btn_Start);
    }

    private void OnMap()
    {
        var level = NextLevel;
        // Back on the map after the last win: the progress the run was for is saved.
        if (level > LastLevel) { Finish(CampaignOutcome.Complete); return; }
        if (OpenShop() is { } shop) { Shop(shop); return; }
        var map = world.FindObjectOf<SelectLevel>();
        if (map == null || map.btn_Level.Length < level) return;
        Press(map.btn_Level[level - 1]);
    }

    private void OnLevel()
    {
        if (OpenShop() is { } shop) { Shop(shop); return; }
        var gm = GameManagerBehavior.Find(world);
        if (gm == null) return;
        // The level just noted stays on screen until its panel's button is taken: no new attempt.
        if (gm != managerSeen && gm != managerDone) BeginAttempt(gm);
        if (!gm.gameOver)
        {
            idleSteps = 0;
            if (PauseOnce()) return;
            pilot.Steer();
            if (world.Clock.GameTime - levelStart > MaxLevelSeconds) EndAttempt(gm, BotOutcome.Timeout);
            return;
        }
        if (gm == managerSeen && levelEnd < 0f) levelEnd = world.Clock.GameTime;

        var outcome = BotRun.OutcomeOf(world);
        if (outcome == BotOutcome.Victory)
        {
            var victory = world.FindObjectOf<Victory>();
            if (victory is not { countUnhideBtn: 1 }) return;
            if (managerSeen == gm) EndAttempt(gm, outcome);
            Press(victory.btn_Next);
        }
        else
        {
            var defeat = world.FindObjectOf<Defeat>();
            if (defeat is not { countUnHideBtn: 1 }) return;
            if (managerSeen == gm) EndAttempt(gm, outcome);
            if (result == null) Press(defeat.btn_Replay);
        }
    }

    /// <summary>
    /// Once an attempt has run <see cref="PauseAfterSeconds"/>, the level's pause button and then
    /// the pause panel's resume, as a player takes a break. True while the break takes the step.
    /// </summary>
    private bool PauseOnce()
    {
        if (pausedNow) return false;
        var play = world.FindObjectOf<PlayScenes>();
        if (play?.panel_Pause is not { } panel) return false;
        if (panel.ActiveInHierarchy)
        {
            if (Press(panel.GetComponent<PauseInGame>()?.btn_Resume)) pausedNow = true;
            return true;
        }
        if (world.Clock.GameTime - levelStart < PauseAfterSeconds) return false;
        return Press(play.btn_Pause);
    }

    private void BeginAttempt(GameManagerBehavior gm)
    {
        managerSeen = gm;
        pausedNow = false;
        levelStart = world.Clock.GameTime;
        levelEnd = -1f;
        var level = gm.scenesValue;
        if (level != attemptLevel) { attemptLevel = level; attemptsAtLevel = 0; }
        attemptsAtLevel++;
        // Opened without a shop on the way (a level started some other way): the gold it starts with.
        if (goldBefore < 0) goldBefore = Saved.GetInt(SavedState.Gold);
    }

    /// <summary>The attempt is over: noted once; a loss with no attempt left (or a timeout) ends the run.</summary>
    private void EndAttempt(GameManagerBehavior gm, BotOutcome outcome)
    {
        var end = levelEnd < 0f ? world.Clock.GameTime : levelEnd;
        attempts.Add(new LevelAttempt(attemptLevel, attemptsAtLevel, outcome, gm.Score, gm.TIME, end - levelStart,
            goldBefore, Saved.GetInt(SavedState.Gold), boughtNow.ToArray()));
        managerDone = gm;
        managerSeen = null;
        goldBefore = -1;
        boughtNow.Clear();
        if (outcome == BotOutcome.Timeout) Finish(CampaignOutcome.Timeout);
        else if (outcome == BotOutcome.Defeat && attemptsAtLevel >= MaxAttempts) Finish(CampaignOutcome.Defeat);
    }

    /// <summary>The shop panel when it is open (on the map or in a level).</summary>
    private BeforePlay? OpenShop()
    {
        var shop = world.FindObjectOf<BeforePlay>();
        if (shop?.panel_BeforePlay is { ActiveInHierarchy: true }) return shop;
        shopSeen = null;
        return null;
    }

    /// <summary>Buys what the gold allows, one boost per press, then starts.</summary>
    private void Shop(BeforePlay shop)
    {
        if (shop != shopSeen)
        {
            // A fresh opening: its gold is what this attempt starts with.
            shopSeen = shop;
            triedNow.Clear();
            boughtNow.Clear();
            goldBefore = Saved.GetInt(SavedState.Gold);
        }
        foreach (var (index, name) in BoostOrder)
        {
            if (shop.IsBought(index))
            {
                if (!boughtNow.Contains(name)) boughtNow.Add(name);
                continue;
            }
            var price = BeforePlay.BoostOf(index)!.Value.Price;
            // Each boost is pressed once per opening: a refusal (a shield already up) is not pressed again.
            if (shop.gold <= price || !triedNow.Add(index)) continue;
            if (Press(shop.ButtonOf(index))) return;
        }
        Press(shop.btn_Start);
    }

    /// <summary>
    /// Presses a button at its place when a press there would reach it; scrolls the list it sits
    /// in when it is out of sight. False when nothing was done this step.
    /// </summary>
    private bool Press(Button? button)
    {
        if (button is not { IsActive: true, Interactable: true }) return false;
        // A panel shown during the last step has not been laid out yet.
        world.Ui.UpdateLayout();
        var at = button.Rect.Centre;
        var hit = world.Ui.HitTest(at);
        if (hit == button || (hit != null && hit.Owner.IsDescendantOf(button.Owner)))
        {
            world.Input.SetPointer(true, at);
            releaseAt = at;
            idleSteps = 0;
            return true;
        }
        return ScrollTowards(button);
    }

    private bool ScrollTowards(Button button)
    {
        for (var o = button.Owner.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is not { IsActive: true } view) continue;
            var r = view.Rect;
            var y = button.Rect.Centre.Y;
            // A positive notch shows what is above.
            var notches = y < r.Y + r.Height * 0.25f ? 1f : y > r.Y + r.Height * 0.75f ? -1f : 0f;
            if (notches == 0f) return false;
            world.Input.SetPointer(false, r.Centre);
            world.Input.AddWheel(notches);
            settle = 2;
            return true;
        }
        return false;
    }

    private void ReleaseKeys()
    {
        var input = world.Input;
        input.SetKey(Key.Left, false);
        input.SetKey(Key.Right, false);
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Down, false);
    }

    private void Finish(CampaignOutcome outcome)
    {
        if (result != null) return;
        ReleaseKeys();
        if (releaseAt is { } at) { world.Input.SetPointer(false, at); releaseAt = null; }
        result = new CampaignResult(outcome, firstLevel, LastLevel, attempts.ToArray(), world.Clock.Frame, world.Clock.GameTime, world.CurrentScene.Name);
    }
}
