using System.Collections.Immutable;
using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Services;

/// <summary>
/// The cards a desktop shows where a phone would show an ad, all of our own content: the reward
/// card of a rewarded ad (a short showcase with a countdown, then claim or close), the
/// intermission card between screens (the run's figures and a tip, gone at any key or click) and
/// the map's banner (a one-line tip along the bottom). Reward and intermission cards sit on a
/// canvas of their own, above every scene's, that lives across scene changes: a card asked for
/// just before a scene change stays up in the next scene.
/// </summary>
public static class HostCards
{
    public const string CanvasName = "HostCards";
    public const string RewardCardName = "card_Reward";
    public const string IntermissionCardName = "card_Intermission";
    public const string BannerName = "card_Banner";
    public const string ClaimName = "btn_Claim";
    public const string CloseName = "btn_Close";
    public const string RewardKeysName = "card_Reward_keys";

    /// <summary>Seconds the showcase runs before the reward can be claimed.</summary>
    public const int RewardSeconds = 3;

    /// <summary>Above every scene's canvas.</summary>
    public const int CanvasOrder = 1000;

    internal const float ShowcaseGap = 22f;
    internal const float ShowcaseLine = 26f;
    /// <summary>The room under the showcase's heading, where its picture and lines are centred.</summary>
    internal const float ShowcaseRoomTop = 62f, ShowcaseRoomHeight = 256f;

    internal static readonly Rgba RewardColour = new(255, 196, 70);
    internal static readonly Rgba IntermissionColour = new(110, 170, 255);
    internal static readonly Rgba Inset = new(12, 16, 40, 215);
    internal static readonly Rgba Faint = new(200, 210, 235);

    /// <summary>Whether intermission cards and the banner are shown (the settings switch, on unless turned off).</summary>
    public static bool IntermissionsOn(World world) => SavedState.Of(world).GetInt(SavedState.IntermissionCardsOff) == 0;

    /// <summary>
    /// Shows the reward card for an ad of <paramref name="adType"/>. <paramref name="claimed"/>
    /// runs when the player claims the reward, <paramref name="closed"/> when the card is closed
    /// without it. Each request has its card; a second one comes up over the first.
    /// </summary>
    public static RewardCard ShowReward(World world, string adType, Action claimed, Action? closed = null)
    {
        var showcase = Showcase.Next(world);
        var built = UiBuilder.Build(world, Canvas(world), RewardNode(adType, showcase));
        var card = built.Root.Add(new RewardCard { adType = adType, claimed = claimed, closed = closed });
        UiBinder.Bind(card, built, new BindOptions { WireByName = false });
        card.keys = KeyHint.On(built.Get<Label>(RewardKeysName), [.. RewardCard.Waiting]);
        card.btn_Claim.Interactable = false;
        return card;
    }

    /// <summary>Shows the intermission card, unless it is switched off or one is up already; false then.</summary>
    /// <param name="seen">As a card that has been up a while already: the very next press puts it away (a replay of a level that began under one).</param>
    public static bool ShowIntermission(World world, bool seen = false)
    {
        if (!IntermissionsOn(world) || world.FindObjectOf<IntermissionCard>() != null) return false;
        var built = UiBuilder.Build(world, Canvas(world), IntermissionNode(RunFigures.Of(world), Tips.Next(world)));
        var card = built.Root.Add(new IntermissionCard { SeenFrame = seen });
        card.HoldPlay();
        return true;
    }

    /// <summary>Shows the banner along the bottom of the current scene (it goes with the scene), unless switched off or up already.</summary>
    public static bool ShowBanner(World world)
    {
        if (!IntermissionsOn(world) || world.FindObjectOf<BannerCard>() != null) return false;
        var canvas = world.CreateObject(BannerName + "_canvas");
        canvas.Add(new Canvas { SortOrder = CanvasOrder - 1, KeyboardNavigation = false });
        var built = UiBuilder.Build(world, canvas, BannerNode(Tips.Next(world)));
        built.Root.Add(new BannerCard());
        return true;
    }

    /// <summary>The cards' own canvas, made on first use and kept across scenes.</summary>
    private static SceneObject Canvas(World world)
    {
        if (world.Shared.Get<CardCanvas>() is { } held) return held.Owner;
        var o = world.CreateObject(CanvasName);
        o.Add(new Canvas { SortOrder = CanvasOrder });
        world.Shared.Set(o.Add(new CardCanvas()));
        world.KeepAcrossScenes(o);
        return o;
    }

    // ---- the looks -------------------------------------------------------------------------------

    internal static UiNode RewardNode(string adType, Showcase showcase) => new PanelNode(RewardCardName)
    {
        Modal = true, Backdrop = ResultScreens.Backdrop, Back = nameof(RewardCard.OnClick_Close),
        Layout = UiLayout.Centred(470, 720),
        Frame = ResultScreens.PanelLook,
        Children =
        [
            Title("Reward", "REWARD", RewardColour, 56),
            new TextNode("text_Offer") { Text = OfferOf(adType), FontSize = 34, Color = RewardColour, Layout = UiLayout.At(Anchors.Top, 420, 44, 0, 150) },
            new PanelNode("Showcase")
            {
                Layout = UiLayout.At(Anchors.Top, 400, 330, 0, 206), Frame = UiLook.Plain(Inset),
                Children =
                [
                    new TextNode("text_Heading") { Text = showcase.Heading, FontSize = 30, Color = ResultScreens.CaptionColour, Layout = UiLayout.At(Anchors.Top, 380, 40, 0, 14) },
                    new ImageNode("image_Showcase") { Sprite = showcase.Sprite, Layout = UiLayout.At(Anchors.Top, showcase.Width, showcase.Height, 0, showcase.Top) },
                    Lines("text_Line", showcase.Lines, showcase.Top + showcase.Height + ShowcaseGap, ShowcaseLine),
                ],
            },
            new TextNode("text_Countdown") { Text = CountdownText(RewardSeconds), FontSize = 30, Color = Faint, Layout = UiLayout.At(Anchors.Top, 420, 40, 0, 556) },
            new HStack("Buttons")
            {
                Layout = UiLayout.At(Anchors.Bottom, 420, 78, 0, -30), Spacing = 20,
                Children = [ResultScreens.Button(CloseName, "Close"), ResultScreens.Button(ClaimName, "Claim")],
            },
            new TextNode(RewardKeysName) { FontSize = 19, Color = Faint, Layout = UiLayout.At(Anchors.Bottom, 420, 24, 0, -4) },
        ],
    };

    internal static UiNode IntermissionNode(RunFigures figures, string[] tip) => new PanelNode(IntermissionCardName)
    {
        Modal = true, Backdrop = ResultScreens.Backdrop, Back = nameof(IntermissionCard.Dismiss),
        Layout = UiLayout.Centred(470, 600),
        Frame = ResultScreens.PanelLook,
        Children =
        [
            Title("Intermission", "INTERMISSION", IntermissionColour, 44),
            new TextNode("text_Run") { Text = figures.Heading, FontSize = 34, Color = IntermissionColour, Layout = UiLayout.At(Anchors.Top, 420, 44, 0, 150) },
            Rows(figures.Rows, 206),
            new PanelNode("Tip")
            {
                Layout = UiLayout.At(Anchors.Top, 400, 130, 0, 370), Frame = UiLook.Plain(Inset),
                Children =
                [
                    new TextNode("text_TipHeading") { Text = "TIP", FontSize = 26, Color = RewardColour, Layout = UiLayout.At(Anchors.Top, 380, 32, 0, 10) },
                    Lines("text_Tip", tip, 46, 26),
                ],
            },
            new TextNode("text_Dismiss") { Text = "Any key or click to go on", FontSize = 24, Color = Faint, Layout = UiLayout.At(Anchors.Bottom, 420, 32, 0, -36) },
        ],
    };

    internal static UiNode BannerNode(string[] tip) => new PanelNode(BannerName)
    {
        // Not modal: the map stays usable under it; a press on it closes it.
        BlocksPointer = true,
        Layout = UiLayout.At(Anchors.Bottom, 520, 66, 0, -8),
        Frame = new UiLook(ResultArt.Panel, new Rgba(180, 200, 255), Edges.All(ResultArt.PanelCorner)),
        Children =
        [
            new ImageNode("banner_Stars") { Sprite = ResultArt.Stars, Layout = UiLayout.At(Anchors.Left, 64, 24, 16, 0) },
            new TextNode("text_Banner0") { Text = tip[0], FontSize = 22, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 410, 26, 94, 8) },
            new TextNode("text_Banner1") { Text = tip.Length > 1 ? tip[1] : "", FontSize = 22, Align = TextAlign.Left, Color = Faint, Layout = UiLayout.At(Anchors.TopLeft, 410, 26, 94, 34) },
        ],
    };

    private static UiNode Title(string name, string text, Rgba colour, float size) => new ImageNode(name + "_ribbon")
    {
        Sprite = ResultArt.Ribbon, Tint = colour, Layout = UiLayout.At(Anchors.Top, 420, 118, 0, 22),
        Children =
        [
            new TextNode(name + "_title") { Text = text, FontSize = size, Color = Rgba.White, Layout = UiLayout.Centred(360, 80, 0, -8) },
        ],
    };

    private static UiNode Lines(string name, string[] lines, float top, float size)
    {
        var children = new List<UiNode>();
        for (var i = 0; i < lines.Length; i++)
            children.Add(new TextNode(name + i.ToString(CultureInfo.InvariantCulture)) { Text = lines[i], FontSize = size, Layout = UiLayout.Sized(0, size + 8) });
        return new VStack(name + "s") { Layout = UiLayout.At(Anchors.Top, 380, lines.Length * (size + 12), 0, top), Spacing = 4, Children = children };
    }

    private static UiNode Rows((string Caption, string Value)[] rows, float top)
    {
        var children = new List<UiNode>();
        for (var i = 0; i < rows.Length; i++)
        {
            var (caption, value) = rows[i];
            children.Add(new TextNode("text_Figure" + i.ToString(CultureInfo.InvariantCulture))
            {
                Text = value, FontSize = 32, Align = TextAlign.Right, Layout = UiLayout.Sized(0, 38),
                Children = [new TextNode("text_Caption" + i.ToString(CultureInfo.InvariantCulture)) { Text = caption, FontSize = 26, Color = ResultScreens.CaptionColour, Align = TextAlign.Left, Layout = UiLayout.Fill() }],
            });
        }
        return new VStack("Figures") { Layout = UiLayout.At(Anchors.Top, 380, 150, 0, top), Spacing = 2, Children = children };
    }

    /// <summary>What the player gets, said on the card.</summary>
    public static string OfferOf(string adType) => adType switch
    {
        Menus.Main.WatchAdsType => "Unlocks Endless mode",
        GoldAd.AdType => "+" + GoldAd.Reward.ToString(CultureInfo.InvariantCulture) + " gold",
        _ => "A bonus for " + adType,
    };

    internal static string CountdownText(int seconds) => seconds > 0
        ? "Reward ready in " + seconds.ToString(CultureInfo.InvariantCulture)
        : "Your reward is ready";
}

/// <summary>Marks the cards' canvas, so the world finds it again.</summary>
public sealed class CardCanvas : Behaviour;

/// <summary>
/// The reward card: the countdown runs on frames, not game time (the pause shop stops the
/// clock), and only then can the reward be claimed. Claim runs the reward and closes; Close and
/// the back key close without it. While up it stays the topmost panel, above any a new scene opens.
/// </summary>
public sealed class RewardCard : Behaviour
{
    public Button btn_Claim = null!;
    public Button btn_Close = null!;
    public Label text_Countdown = null!;

    public string adType = "";
    internal KeyHint? keys;
    internal Action claimed = null!;

    internal static readonly ImmutableArray<HintPart> Waiting = [HintPart.Of(GameAction.Back, "Close")];
    internal static readonly ImmutableArray<HintPart> Claimable = [HintPart.Of(GameAction.Confirm, "Claim"), HintPart.Of(GameAction.Back, "Close")];
    internal Action? closed;

    private int framesLeft = HostCards.RewardSeconds * 60;
    private bool done;

    public bool Ready => framesLeft <= 0;

    protected override void OnFirstFrame()
    {
        btn_Claim.AddListener(OnClick_Claim);
        btn_Close.AddListener(OnClick_Close);
    }

    protected override void OnFrame()
    {
        CardStack.KeepOnTop(Owner);
        if (framesLeft <= 0) return;
        framesLeft--;
        if (framesLeft % 60 != 0) return;
        text_Countdown.Text = HostCards.CountdownText(framesLeft / 60);
        if (framesLeft != 0) return;
        btn_Claim.Interactable = true;
        // Enter now claims; the focus sat on Close, the one button there was.
        World.Ui.SetFocus(btn_Claim);
        if (keys != null) keys.Parts = Claimable;
    }

    public void OnClick_Claim()
    {
        if (!Ready || done) return;
        done = true;
        World.Destroy(Owner);
        claimed();
    }

    public void OnClick_Close()
    {
        if (done) return;
        done = true;
        World.Destroy(Owner);
        closed?.Invoke();
    }
}

/// <summary>
/// The intermission card: any key, click or the back key puts it away at once (from the frame
/// after it came up, so the press that led to it does not). Over a level in play, or one that
/// starts under it, it holds the clock while it is up, as a full-screen ad over the game would.
/// </summary>
public sealed class IntermissionCard : Behaviour
{
    private bool holdsClock;
    private bool seenFrame;

    /// <summary>The card has been up for a frame: a press now puts it away.</summary>
    public bool SeenFrame { get => seenFrame; init => seenFrame = value; }

    internal void HoldPlay()
    {
        var gm = GameManagerBehavior.Find(World);
        if (gm == null || gm.scenesValue == 0 || gm.gameOver || World.TimeScale == 0f) return;
        holdsClock = true;
        World.TimeScale = 0f;
    }

    protected override void OnFrame()
    {
        CardStack.KeepOnTop(Owner);
        if (seenFrame && CardStack.AnyPress(World.Input))
        {
            Dismiss();
            return;
        }
        seenFrame = true;
        // A card asked for just before a level starts holds that level once it runs.
        if (!holdsClock) HoldPlay();
    }

    public void Dismiss()
    {
        if (Owner.IsDestroyed) return;
        World.Destroy(Owner);
        // Only a clock it stopped itself, and nobody has started again meanwhile.
        if (holdsClock && World.TimeScale == 0f) World.TimeScale = 1f;
        holdsClock = false;
    }
}

/// <summary>The map's banner: any key or a press on it puts it away.</summary>
public sealed class BannerCard : Behaviour
{
    private bool seenFrame;

    protected override void OnFrame()
    {
        var input = World.Input;
        var pressed = input.PointerPressed && Owner.GetComponent<Panel>() is { } p && p.Rect.Contains(input.PointerPosition);
        if (seenFrame && (pressed || CardStack.AnyKey(input))) Dismiss();
        seenFrame = true;
    }

    public void Dismiss()
    {
        if (Owner.Parent is { } canvas) World.Destroy(canvas);
        else World.Destroy(Owner);
    }
}

internal static class CardStack
{
    /// <summary>Re-registers a card's panel when a later panel (a new scene's) took the top.</summary>
    public static void KeepOnTop(SceneObject card)
    {
        var panel = card.GetComponent<Panel>();
        if (panel == null || card.World.Ui.TopModal == panel) return;
        panel.Modal = false;
        panel.Modal = true;
    }

    public static bool AnyKey(InputState input)
    {
        if (input.BackPressed) return true;
        for (var k = 0; k < InputState.KeyCount; k++)
            if (input.WasKeyPressed((Key)k)) return true;
        return false;
    }

    public static bool AnyPress(InputState input) => input.PointerPressed || AnyKey(input);
}

/// <summary>One showcase of the reward card: a heading, a picture and a few lines.</summary>
public sealed record Showcase(string Heading, string Sprite, float Width, float Height, string[] Lines)
{
    /// <summary>Where the picture goes: the picture and the lines under it, centred in the room under the heading.</summary>
    public float Top
    {
        get
        {
            var block = Height + HostCards.ShowcaseGap + Lines.Length * (HostCards.ShowcaseLine + 12) - 12;
            return HostCards.ShowcaseRoomTop + MathF.Max(0f, (HostCards.ShowcaseRoomHeight - block) / 2f);
        }
    }

    /// <summary>Tips, a boss to come and the player's records, in turn (a count per world, not the game's random source).</summary>
    public static Showcase Next(World world)
    {
        var turn = world.Shared.GetOrAdd(static () => new CardTurns());
        var n = turn.Rewards++;
        return (n % 3) switch
        {
            0 => new Showcase("TIP", ResultArt.Stars, 160, 56, Tips.Next(world)),
            1 => Boss(n / 3),
            _ => Records(SavedState.Of(world)),
        };
    }

    private static readonly ImmutableArray<(string Sprite, string Name, string Line)> Bosses =
    [
        (BossArt.Hen, "THE GREAT HEN", "Fans of eggs from its beak"),
        (BossArt.Rooster, "THE ROOSTER", "Sweeps the sky from side to side"),
        (BossArt.Fortress, "THE COOP FORTRESS", "Guns on every tower"),
        (BossArt.Pod, "THE EGG POD", "Small, quick and never still"),
    ];

    private static Showcase Boss(int turn)
    {
        var (sprite, name, line) = Bosses[turn % Bosses.Length];
        var size = BossArt.WorldSize[sprite];
        const float height = 130f;
        var width = MathF.Min(300f, height * size.X / size.Y);
        return new Showcase("BOSS AHEAD", sprite, width, width * size.Y / size.X, [name, line]);
    }

    private static Showcase Records(SavedState saved)
    {
        static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
        var won = Math.Clamp(saved.GetInt(SavedState.TotalLevelDone), 0, SceneNames.CampaignLevels);
        return new Showcase("YOUR RECORDS", ResultArt.Coin, 56, 56,
        [
            "Levels won: " + N(won) + " of " + N(SceneNames.CampaignLevels),
            "Best endless wave: " + N(saved.GetInt(SavedState.EndLessHighScore)),
            "Best endless score: " + N(saved.GetInt(SavedState.HighScoreEL)),
            "Gold: " + N(saved.GetInt(SavedState.Gold)),
        ]);
    }
}

/// <summary>How many cards of each kind a world has shown, so each shows the next showcase or tip.</summary>
internal sealed class CardTurns
{
    public int Rewards;
    public int Tips;
}

/// <summary>The figures an intermission card shows: the level in the scene, or the records when there is none.</summary>
public sealed record RunFigures(string Heading, (string Caption, string Value)[] Rows)
{
    public static RunFigures Of(World world)
    {
        static string N(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
        var saved = SavedState.Of(world);
        var gm = GameManagerBehavior.Find(world);
        if (gm == null || gm.scenesValue == 0)
        {
            var won = Math.Clamp(saved.GetInt(SavedState.TotalLevelDone), 0, SceneNames.CampaignLevels);
            return new RunFigures("Your campaign",
            [
                ("LEVELS WON", N(won) + " / " + N(SceneNames.CampaignLevels)),
                ("BEST WAVE", N(saved.GetInt(SavedState.EndLessHighScore))),
                ("GOLD", N(saved.GetInt(SavedState.Gold))),
            ]);
        }
        var endless = gm.scenesValue == GameManagerBehavior.EndlessLevel;
        var time = gm.TIME;
        var clock = (time / 60).ToString(CultureInfo.InvariantCulture) + ":" + (time % 60).ToString("00", CultureInfo.InvariantCulture);
        return new RunFigures(endless ? "Endless run" : "Level " + N(gm.scenesValue),
        [
            ("SCORE", N(gm.Score)),
            (endless ? "WAVE" : "TIME", endless ? N(gm.Wave + 1) : clock),
            ("GOLD", N(saved.GetInt(SavedState.Gold))),
        ]);
    }
}

/// <summary>Short tips of two lines each, shown in turn.</summary>
public static class Tips
{
    public static readonly ImmutableArray<(string First, string Second)> All =
    [
        ("Pickups change your gun:", "four styles, twelve levels."),
        ("A power-up lasts six seconds:", "make every one count."),
        ("The shield takes one hit.", "Buy it in the shop before play."),
        ("Chickens that leave the flock", "dive straight at your ship."),
        ("In endless mode every tenth", "wave brings a rocket."),
        ("{GunStyle} switches the gun style,", "{Pause} pauses the level."),
        ("Replay a level to beat", "your best total."),
        ("The time bonus shrinks each", "second: clear waves fast."),
    ];

    internal static string[] Next(World world)
    {
        var turn = world.Shared.GetOrAdd(static () => new CardTurns());
        var (first, second) = All[turn.Tips++ % All.Length];
        return [Keyed(world, first), Keyed(world, second)];
    }

    /// <summary>A tip that names a key names it as bound: "{GunStyle}" is the gun style's key.</summary>
    private static string Keyed(World world, string line)
    {
        if (!line.Contains('{', StringComparison.Ordinal)) return line;
        foreach (var a in Enum.GetValues<GameAction>())
            line = line.Replace("{" + a + "}", KeyHint.NameOf(world, a), StringComparison.Ordinal);
        return line;
    }
}
