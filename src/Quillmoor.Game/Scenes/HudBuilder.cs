using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Content.Templates;
using Quillmoor.Game.Core;
using Quillmoor.Game.Play;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Scenes;

/// <summary>The level's HUD: counters along the top, the wave notices in the middle, the endless
/// stocks and the rocket button, with the result panels over it (see ResultScreens). The HUD is a
/// panel description; the game manager's fields are bound to it by name.</summary>
public static class HudBuilder
{
    public const string CanvasName = "HUD";

    /// <summary>The wave notices sit a little above the middle of the field.</summary>
    private static readonly Vector2 WaveAnchor = new(0.5f, 0.42f);

    private static readonly Rgba FinalWaveColour = new(255, 210, 80);

    /// <summary>Builds the HUD canvas and binds <paramref name="gm"/>'s HUD fields to it (a missing name throws).</summary>
    public static void Build(World world, GameManagerBehavior gm)
    {
        var canvas = world.CreateObject(CanvasName);
        // Arrows and Space steer and fire the ship; only an open notice takes the keys.
        canvas.Add(new Canvas { KeyboardNavigation = false });

        var hud = UiBuilder.Build(world, canvas, Hud());
        var play = canvas.Add(new PlayScenes
        {
            WDD = hud.Get(NoticeName),
            btn_Pause = hud.Get<Button>(PauseButtonName),
            btn_Rocket = hud.Get<Button>(RocketButtonName),
            btn_shopping = hud.Get<Button>(ShopButtonName),
            Player_Ingame = world.Find(ObjectNames.PlayerRoot),
            prefab_Rocket = CombatTemplates.Rocket,
        });
        // The shop that asked for the gold ad is the one refreshed when the gold arrives.
        void WatchAd(BeforePlay shop)
        {
            play.beforePlay = shop;
            play.AddADCoin();
        }
        if (world.Input.Controls != null)
            canvas.Add(new KeyPrompts
            {
                pause = hud.Get<Label>(PauseButtonName + "_key"), rocket = hud.Get<Label>(RocketButtonName + "_key"), style = hud.Get<Label>(StyleButtonName + "_key"),
            });
        var replayShop = ResultScreens.Build(world, canvas, gm, WatchAd);
        play.beforePlay = replayShop;
        var pauseShop = ShopBuilder.Build(world, canvas, ShopSetting.Pause, WatchAd, ShopBuilder.PauseShopName);
        var pause = UiBuilder.Build(world, canvas, PauseNode());
        var pauseIn = pause.Root.Add(new PauseInGame { panel_Pause = pause.Root, panel_Shopping = pauseShop.Owner });
        UiBinder.Bind(pauseIn, pause, new BindOptions { WireByName = false });
        Menus.KeyHint.On(pause.Get<Label>(PauseKeysName), HintPart.Of(GameAction.Back, "Resume"));
        pauseShop.panel_Pause = pause.Root;
        play.panel_Pause = pause.Root;
        play.panel_shopping = pauseShop.Owner;

        // The rocket button's handler is the play screen's; the manager only shows it in endless mode.
        UiBinder.Bind(gm, hud, new BindOptions { WireByName = false });
        hud.Get<Button>(RocketButtonName).AddListener(play.Onclick_Rocket);
        hud.Get<Button>(StyleButtonName).AddListener(play.ChangeStype);
    }

    public const string PauseButtonName = "btn_Pause";
    public const string RocketButtonName = "btn_rocket";
    public const string StyleButtonName = "btn_GunStyle";
    public const string ShopButtonName = "btn_shopping";
    public const string NoticeName = "WDD";
    public const string NoRocketText = "NO ROCKET";
    public const string PauseTitle = "PAUSED";

    /// <summary>The pause panel: resume, the shop, home, and quit (kept hidden).</summary>
    public static UiNode PauseNode() => new PanelNode("panel_Pause")
    {
        Active = false, Modal = true, Backdrop = ResultScreens.Backdrop, Back = nameof(PauseInGame.OnClick_Resume),
        Layout = UiLayout.Centred(440, 470),
        Frame = ResultScreens.PanelLook,
        Children =
        [
            ResultScreens.Title("Pause", PauseTitle, new Rgba(150, 190, 255)),
            new VStack("PauseButtons")
            {
                Layout = UiLayout.At(Anchors.Top, 300, 4 * 78 + 3 * 18, 0, 160), Spacing = 18,
                Children =
                [
                    PanelButton("btn_Resume", "Resume"),
                    PanelButton("btn_Shopping", "Shop"),
                    PanelButton("btn_Home", "Home"),
                    // Kept hidden (its handler stays wired); hidden from the start, it never flashes up.
                    PanelButton("btn_Quit", "Quit", shown: false),
                ],
            },
            Menus.KeyHint.Line(PauseKeysName, 400, fromBottom: -8),
        ],
    };

    public const string PauseKeysName = "panel_Pause_keys";

    private static UiNode PanelButton(string name, string caption, bool shown = true) => new ButtonNode(name)
    {
        Active = shown, Sprite = ArtNames.MenuButton, Caption = caption, CaptionSize = 34, Handler = "", Layout = UiLayout.Sized(0, 78),
    };

    /// <summary>The key that does what a HUD button does, shown in a corner of the button.</summary>
    private static UiNode KeyHint(string button, string keys) => new TextNode(button + "_key")
    {
        Text = keys, FontSize = 18, Color = new Rgba(230, 236, 255), Align = TextAlign.Centre,
        Layout = UiLayout.At(Anchors.Bottom, 90, 22, 0, 16),
    };

    /// <summary>The HUD without its notices: what <see cref="Build"/> lays over the field.</summary>
    public static UiNode Hud() => new PanelNode("HudRoot")
    {
        Children =
        [
            new ImageNode("HudBar")
            {
                Sprite = ArtNames.HudBar, Layout = UiLayout.Row(0f, 110f),
                Children =
                [
                    // Level (or the endless wave) and power on the left, time on the right, the
                    // score a little right of the middle, clear of the level number.
                    new TextNode("Level_Infor") { FontSize = 28, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 180, 40, 22, 14) },
                    new TextNode("currentWaveEndLessInscenes") { FontSize = 28, Align = TextAlign.Left, Active = false, Layout = UiLayout.At(Anchors.TopLeft, 180, 40, 22, 14) },
                    new TextNode("scoreIngame") { FontSize = 30, Layout = UiLayout.At(Anchors.Top, 280, 40, 60, 14) },
                    new TextNode("powerText") { FontSize = 24, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 180, 36, 22, 60) },
                    new TextNode("timeText") { FontSize = 24, Align = TextAlign.Right, Layout = UiLayout.At(Anchors.TopRight, 170, 36, -22, 60) },
                ],
            },

            // Wave notices: shown for two seconds at each new wave.
            new TextNode("waveLabel") { FontSize = 56, Active = false, Layout = AtWave(200, 70, -40) },
            new TextNode("waveMax") { FontSize = 44, Align = TextAlign.Left, Active = false, Layout = AtWave(140, 70, 80) },
            new TextNode("finalwave") { Text = "FINAL WAVE", FontSize = 52, Color = FinalWaveColour, Active = false, Layout = AtWave(480, 80, 0) },
            new TextNode("currentWaveEndLess") { FontSize = 56, Active = false, Layout = AtWave(300, 70, 0) },

            // Endless stocks, bottom left: lives over rockets, each an icon and its count.
            new VStack("Stocks")
            {
                Layout = UiLayout.At(Anchors.BottomLeft, 160, 96, 22, -26), Spacing = 8,
                Children =
                [
                    new HStack("StockLives")
                    {
                        Layout = UiLayout.Sized(0, 44), Spacing = 5, Align = StackAlign.Centre,
                        Children =
                        [
                            new ImageNode("heartEndLess1") { Sprite = ArtNames.Heart, Active = false, Layout = UiLayout.Sized(44, 44) },
                            new TextNode("text_heart") { FontSize = 30, Align = TextAlign.Left, Active = false, Layout = UiLayout.Sized(90, 40) },
                        ],
                    },
                    new HStack("StockRockets")
                    {
                        Layout = UiLayout.Sized(0, 44), Spacing = 5, Align = StackAlign.Centre,
                        Children =
                        [
                            new ImageNode("icon_rocket") { Sprite = ArtNames.RocketIcon, Active = false, Layout = UiLayout.Sized(44, 44) },
                            new TextNode("text_rocket") { FontSize = 30, Align = TextAlign.Left, Active = false, Layout = UiLayout.Sized(90, 40) },
                        ],
                    },
                ],
            },
            // The play buttons keep to the edges: pause under the counters' right end, the gun
            // style and (in endless mode) the rocket in the bottom-right corner, clear of the
            // ship's middle lane. Their keys are written under them.
            new ButtonNode(PauseButtonName)
            {
                Sprite = ShopArt.PauseButton, Handler = "", Layout = UiLayout.At(Anchors.TopRight, 72, 72, -16, 122),
                Children = [KeyHint(PauseButtonName, "P / Esc")],
            },
            new ButtonNode(ShopButtonName)
            {
                Sprite = ArtNames.MenuButton, Caption = "Shop", CaptionSize = 24, Handler = "",
                Layout = UiLayout.At(Anchors.TopRight, 110, 56, -100, 130),
            },
            new ButtonNode(RocketButtonName)
            {
                Sprite = ArtNames.RocketButton, Handler = "", Active = false, Layout = UiLayout.At(Anchors.BottomRight, 104, 104, -18, -40),
                Children = [KeyHint(RocketButtonName, "R / Space")],
            },
            new ButtonNode(StyleButtonName)
            {
                Sprite = ShopArt.StyleButton, Handler = "", Layout = UiLayout.At(Anchors.BottomRight, 80, 80, -30, -178),
                Children = [KeyHint(StyleButtonName, "G")],
            },
            // The notice of a rocket button pressed with none in stock.
            new TextNode(NoticeName) { Text = NoRocketText, FontSize = 44, Color = new Rgba(255, 120, 100), Active = false, Layout = UiLayout.At(new(0.5f, 0.6f), 420, 64) },
        ],
    };

    private static UiLayout AtWave(float width, float height, float dx) => new()
    {
        AnchorMin = WaveAnchor, AnchorMax = WaveAnchor, Size = new(width, height), Offset = new(dx, 0),
    };
}
