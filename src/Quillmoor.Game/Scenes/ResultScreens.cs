using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The panels a level ends on, laid over its HUD: victory, defeat and the in-level shop they lead
/// to. Each is a modal panel over a dark backdrop, so nothing of the field shows through it; the
/// rows are a caption and the counted number the panel's behaviour writes. The endless level
/// lays out its defeat rows for the wave and the best endless results instead of the bonus and total.
/// </summary>
public static class ResultScreens
{
    public const string VictoryTitle = "VICTORY";
    public const string DefeatTitle = "DEFEAT";
    public const string RecordText = "NEW RECORD!";
    public const string WatchReplayText = "Watch replay";
    /// <summary>The marker over a run being watched again.</summary>
    public const string ReplayMarkerText = "REPLAY";

    public static readonly Rgba Backdrop = new(4, 6, 20, 185);
    public static readonly Rgba VictoryColour = new(255, 206, 84);
    public static readonly Rgba DefeatColour = new(236, 84, 84);
    public static readonly Rgba CaptionColour = new(160, 184, 240);
    public static readonly Rgba RecordColour = new(255, 232, 120);
    private static readonly Rgba TitleInk = new(60, 30, 10);

    private const float PanelWidth = 480f;
    private const float PanelHeight = 700f;
    private const float RowTop = 226f;
    private const float RowHeight = 52f;
    private const float RowInset = 44f;

    /// <summary>The celebration burst a victory makes over the field.</summary>
    public static readonly Template Celebration = new("fx_celebration", static w =>
    {
        var o = w.CreateObject("fx_celebration");
        o.Add(new ParticleEffect
        {
            Sprite = ResultArt.Spark, Burst = 48, Duration = 0.05f, Order = CombatTemplates.EffectOrder,
            LifeMin = 1.0f, LifeMax = 1.8f, SpeedMin = 2f, SpeedMax = 5.5f,
            SizeStart = 0.32f, SizeEnd = 0.08f,
            ColourStart = new Rgba(255, 236, 140), ColourEnd = new Rgba(255, 160, 60, 0),
            Gravity = new Vector2(0f, -4f), Direction = 90f, Spread = 180f,
        });
        o.Add(new EffectRecycler());
        return o;
    });

    /// <summary>
    /// Builds the three panels on the HUD canvas, hidden, binds their behaviours and hands the
    /// game manager its two result panels.
    /// </summary>
    /// <param name="watchAd">What the shop's gold-ad button does, given the shop it was pressed in.</param>
    public static BeforePlay Build(World world, SceneObject canvas, GameManagerBehavior gm, Action<BeforePlay>? watchAd = null)
    {
        var endless = gm.scenesValue == GameManagerBehavior.EndlessLevel;
        var shop = ShopBuilder.Build(world, canvas, ShopSetting.InLevel, watchAd);
        var victoryPanel = UiBuilder.Build(world, canvas, VictoryNode(endless));
        var defeatPanel = UiBuilder.Build(world, canvas, DefeatNode(endless));
        // The back key does what the map or back button does, once the buttons show.
        Menus.KeyHint.On(victoryPanel.Get<Label>("panel_Victory_keys"), Menus.HintPart.Of(GameAction.Back, "Map"));
        Menus.KeyHint.On(defeatPanel.Get<Label>("panel_Defeat_keys"), Menus.HintPart.Of(GameAction.Back, "Back"));

        // The buttons the code wires itself are left to it (before each panel's first frame).
        var victory = victoryPanel.Root.Add(new Victory { particle = Celebration, panel_BeforePlay = shop.Owner });
        UiBinder.Bind(victory, victoryPanel, new BindOptions { WireByName = false });

        var defeat = defeatPanel.Root.Add(new Defeat { panel_BeforePlay = shop.Owner, Player_Ingame = world.Find(ObjectNames.PlayerRoot) });
        UiBinder.Bind(defeat, defeatPanel, new BindOptions { WireByName = false });

        gm.panel_Victory = victoryPanel.Root;
        gm.panel_Defeat = defeatPanel.Root;
        // The panels read the level's record through a table of keys built on its first use:
        // let that be now, with the level, rather than in the step that opens a panel (~10 µs).
        _ = SavedState.HighScoreKey(gm.scenesValue);
        return shop;
    }

    /// <param name="endless">The best row is the endless run's wave count.</param>
    public static UiNode VictoryNode(bool endless = false) => new PanelNode("panel_Victory")
    {
        Active = false, Modal = true, Backdrop = Backdrop, Back = nameof(Victory.OnBackKey),
        Layout = UiLayout.Centred(PanelWidth, PanelHeight, 0, 20),
        Frame = PanelLook,
        Children =
        [
            RecordBadge(3),
            Title("Victory", VictoryTitle, VictoryColour),
            Row("text_Score", "SCORE", 0),
            Row("text_Time", "TIME", 1, shown: false),
            Row("text_Bonus", "TIME BONUS", 2, shown: false),
            Row("text_Total", "TOTAL", 3, shown: false, size: 40),
            Row("text_HighScore", endless ? "BEST WAVE" : "BEST", 4),
            new HStack("Gold")
            {
                Layout = UiLayout.At(Anchors.Top, 300, 60, 0, RowTop + 5 * RowHeight + 14), Spacing = 12,
                Align = StackAlign.Centre, Justify = StackAlign.Centre,
                Children =
                [
                    new ImageNode("Gold_coin") { Sprite = ResultArt.Coin, Layout = UiLayout.Sized(52, 52) },
                    new TextNode("text_GOLD") { Text = "0", FontSize = 40, Color = VictoryColour, Align = TextAlign.Left, Layout = UiLayout.Sized(200, 52) },
                ],
            },
            new HStack("Buttons")
            {
                Layout = UiLayout.At(Anchors.Bottom, 444, 78, 0, -30), Spacing = 12,
                Children =
                [
                    Button("btn_Replay", "Replay"),
                    Button("btn_Next", "Next"),
                    Button("btn_Back", "Map"),
                ],
            },
            WatchReplayButton(),
            Keys("panel_Victory"),
        ],
    };

    /// <param name="endless">Rows for the endless run (wave reached, best wave, best score) in place of the bonus and total.</param>
    public static UiNode DefeatNode(bool endless) => new PanelNode("panel_Defeat")
    {
        Active = false, Modal = true, Backdrop = Backdrop, Back = nameof(Defeat.OnBackKey),
        Layout = UiLayout.Centred(PanelWidth, PanelHeight - 80, 0, 0),
        Frame = PanelLook,
        Children =
        [
            RecordBadge(4),
            Title("Defeat", DefeatTitle, DefeatColour),
            Row("text_Score", "SCORE", 0),
            Row("text_Time", "TIME", 1, shown: false),
            // Shown by the count-up in a campaign level only; the endless rows take their places.
            Row("text_Bonus", "BONUS", 2, shown: false),
            Row("text_Total", "TOTAL", 3, shown: false, size: 40),
            Row("text_wave", "WAVE", 2, shown: endless),
            Row("text_HighScore", endless ? "BEST WAVE" : "BEST", endless ? 3 : 4),
            Row("text_HighScoreEL", "BEST SCORE", 4, shown: endless),
            new HStack("Buttons")
            {
                Layout = UiLayout.At(Anchors.Bottom, 420, 78, 0, -30), Spacing = 16,
                Children =
                [
                    Button("btn_Replay", "Retry"),
                    // Offered only through an outside grant; the panel keeps it hidden.
                    Button("btn_TakeHeath", "Continue", nameof(Defeat.OnClick_TakeHeath)),
                    Button("btn_Back", "Back"),
                ],
            },
            WatchReplayButton(),
            Keys("panel_Defeat"),
        ],
    };

    /// <summary>The panel's line of keys, between its buttons and its bottom edge.</summary>
    internal static UiNode Keys(string panel, float height = 24, float fromBottom = -6) => Menus.KeyHint.Line(panel + "_keys", 420, height, fromBottom);

    /// <summary>"Watch replay": under the panel, below its buttons, so they keep their places; hidden until offered.</summary>
    private static UiNode WatchReplayButton() => new ButtonNode("btn_WatchReplay")
    {
        Sprite = ArtNames.MenuButton, Caption = WatchReplayText, CaptionSize = 26, Active = false,
        Layout = UiLayout.At(Anchors.Bottom, 260, 60, 0, 78),
    };

    /// <summary>The in-level shop a replay or a granted continue opens.</summary>
    public static UiNode ShopNode() => ShopBuilder.Node(ShopSetting.InLevel);

    internal static UiLook PanelLook => new(ResultArt.Panel, Rgba.White, Edges.All(ResultArt.PanelCorner));

    internal static UiNode Title(string name, string text, Rgba colour) => new ImageNode(name + "_ribbon")
    {
        Sprite = ResultArt.Ribbon, Tint = colour, Layout = UiLayout.At(Anchors.Top, 420, 118, 0, 22),
        Children =
        [
            new TextNode(name + "_title") { Text = text, FontSize = 60, Color = Rgba.White, Layout = UiLayout.Centred(360, 80, 0, -8) },
        ],
    };

    /// <summary>A row: the counted number on the right (the behaviour's label), its caption on the left.</summary>
    private static UiNode Row(string name, string caption, int slot, bool shown = true, float size = 36f) => new TextNode(name)
    {
        Text = "0", FontSize = size, Align = TextAlign.Right, Active = shown,
        Layout = UiLayout.Row(0f, RowHeight - 4, RowTop + slot * RowHeight, RowInset),
        Children =
        [
            new TextNode(name + "_caption") { Text = caption, FontSize = 28, Color = CaptionColour, Align = TextAlign.Left, Layout = UiLayout.Fill() },
        ],
    };

    /// <summary>Stars and a gold line under the title, and a glow behind the row the record is in.</summary>
    private static UiNode RecordBadge(int slot) => new PanelNode("recordBadge")
    {
        Active = false, BlocksPointer = false,
        Children =
        [
            new ImageNode("recordBadge_glow")
            {
                Sprite = ResultArt.Highlight,
                Layout = UiLayout.Row(0f, RowHeight + 8, RowTop + slot * RowHeight - 6, 16),
            },
            new ImageNode("recordBadge_stars") { Sprite = ResultArt.Stars, Layout = UiLayout.At(Anchors.Top, 160, 56, 0, 136) },
            new TextNode("recordBadge_text") { Text = RecordText, FontSize = 26, Color = RecordColour, Layout = UiLayout.At(Anchors.Top, 300, 30, 0, 192) },
        ],
    };

    internal static UiNode Button(string name, string caption, string handler = "", bool shown = true) => new ButtonNode(name)
    {
        Sprite = ArtNames.MenuButton, Caption = caption, CaptionSize = 30, Handler = handler, Active = shown,
        Layout = UiLayout.Flexible(),
    };
}
