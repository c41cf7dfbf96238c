using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Scenes;

/// <summary>Where a shop panel opens, which decides what its start, back and continue buttons do.</summary>
public enum ShopSetting
{
    /// <summary>On the level map, before a campaign level: start it, or back to the map.</summary>
    Map,
    /// <summary>Inside a level, opened by a replay (start again, or the map) or a granted continue.</summary>
    InLevel,
    /// <summary>Inside a level, from the pause panel: resume, back to the pause panel, restart, or the map.</summary>
    Pause,
}

/// <summary>
/// The shop panel (<see cref="BeforePlay"/>): the level and the gold, the three boosts with their
/// prices and what each does, the way to the bonus-gold panel, and the buttons of its setting.
/// The level map builds its own with <see cref="Build"/> (<see cref="ShopSetting.Map"/>), handing
/// in what its gold-ad button does, and sets <see cref="BeforePlay.EscapeGOMain"/> and
/// <see cref="BeforePlay.btn_BackInMain"/> itself.
/// </summary>
public static class ShopBuilder
{
    public const string PanelName = "panel_BeforePlay";
    public const string PauseShopName = "panel_shopping";
    public const string WatchAdName = "btn_WatchAd";
    public const string MapButtonName = "btn_Map";

    public const string ShopTitle = "SHOP";

    /// <summary>What each boost is called and does, in one line (the power boost differs in endless mode).</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<(string Name, string Info)> BoostTexts =
    [
        ("Firepower", "3 gun upgrades fall at the start"),
        ("Power-up", "a power-up falls at the start"),
        ("Shield", "the ship starts with a shield"),
    ];

    public const string EndlessPowerName = "Rocket";
    public const string EndlessPowerInfo = "one more rocket for the run";

    public static readonly Rgba AffordableColour = new(255, 214, 96);
    public static readonly Rgba TooDearColour = new(236, 96, 96);
    public static readonly Rgba BoughtColour = new(120, 236, 130);
    public static readonly Rgba InfoColour = new(196, 206, 236);

    private const float Width = 500f;

    /// <summary>
    /// Builds a shop panel under <paramref name="canvas"/>, hidden, and binds its behaviour.
    /// <paramref name="watchAd"/> is what the bonus-gold panel's ad button does, given this shop
    /// to refresh when the gold arrives (none: the button only clicks). The panel's root object is the behaviour's owner.
    /// </summary>
    public static BeforePlay Build(World world, SceneObject canvas, ShopSetting setting, Action<BeforePlay>? watchAd, string name = PanelName)
    {
        var panel = UiBuilder.Build(world, canvas, Node(setting, name));
        var shop = panel.Root.Add(new BeforePlay());
        shop.panel_BeforePlay = panel.Root;
        UiBinder.Bind(shop, panel, new BindOptions { WireByName = false });
        var look = panel.Root.Add(new BoostLook { shop = shop });
        for (var i = 1; i <= 3; i++)
        {
            var button = shop.ButtonOf(i)!;
            look.price[i - 1] = panel.Get<Label>(button.Owner.Name + "_price");
            look.title[i - 1] = panel.Get<Label>(button.Owner.Name + "_name");
            look.info[i - 1] = panel.Get<Label>(button.Owner.Name + "_info");
        }
        // The back key does what the back (or, in a level, the map) button does.
        Menus.KeyHint.On(panel.Get<Label>(name + "_keys"),
            Menus.HintPart.Of(Quillmoor.Engine.Input.GameAction.Back, setting == ShopSetting.InLevel ? "Map" : "Back"));
        var store = GoldStoreBuilder.Build(world, canvas, shop);
        panel.Get<Button>(GoldStoreBuilder.OpenButtonName).AddListener(() => GoldStoreBuilder.Open(store));
        var ad = panel.Get<Button>(WatchAdName);
        ad.AddListener(() =>
        {
            if (watchAd == null) Menus.SoundManager.Of(world)?.Sound_ClickButton();
            else watchAd(shop);
        });
        return shop;
    }

    public static UiNode Node(ShopSetting setting, string name = PanelName) => new PanelNode(name)
    {
        Active = false, Modal = true, Backdrop = ResultScreens.Backdrop, Back = nameof(BeforePlay.OnBackKey),
        Layout = UiLayout.Centred(Width, setting == ShopSetting.Pause ? 880 : 800, 0, 10),
        Frame = ResultScreens.PanelLook,
        Children =
        [
            ResultScreens.Title("Shop", ShopTitle, new Rgba(120, 200, 255)),
            // Under the buttons; the pause shop's lower row sits lower, so the line is a little flatter.
            ResultScreens.Keys(name, setting == ShopSetting.Pause ? 22 : 24, setting == ShopSetting.Pause ? -4 : -6),
            new PanelNode("panel_UIBeforePlay")
            {
                Layout = UiLayout.Fill(),
                Children =
                [
                    new TextNode("text_Level") { Text = "", FontSize = 40, Layout = UiLayout.At(Anchors.Top, 400, 52, 0, 136) },
                    new HStack("Gold")
                    {
                        Layout = UiLayout.At(Anchors.Top, 360, 56, 0, 190), Spacing = 12,
                        Align = StackAlign.Centre, Justify = StackAlign.Centre,
                        Children =
                        [
                            new ImageNode("Gold_coin") { Sprite = ResultArt.Coin, Layout = UiLayout.Sized(48, 48) },
                            new TextNode("text_Gold") { Text = "0", FontSize = 40, Color = ResultScreens.VictoryColour, Align = TextAlign.Left, Layout = UiLayout.Sized(200, 52) },
                            // Opens the gold store over this shop.
                            new ButtonNode(GoldStoreBuilder.OpenButtonName) { Sprite = MapArt.AddCoin, Handler = "", Layout = UiLayout.Sized(52, 52) },
                        ],
                    },
                    new VStack("Boosts")
                    {
                        Layout = UiLayout.At(Anchors.Top, Width - 48, 3 * 104 + 2 * 12, 0, 256), Spacing = 12,
                        Children =
                        [
                            Boost("btn_Bullet", 0, CombatArtNames.PickupLevelUp, BeforePlay.BulletBoost.Price),
                            Boost("btn_Power", 1, CombatArtNames.PickupPower, BeforePlay.PowerBoost.Price),
                            Boost("btn_Heath", 2, ArtNames.Shield, BeforePlay.ShieldBoost.Price),
                        ],
                    },
                    new ButtonNode("btn_BonusGOLD")
                    {
                        Sprite = ArtNames.MenuButton, Caption = "Free gold", CaptionSize = 28, Handler = "",
                        CaptionColor = ResultScreens.VictoryColour,
                        Layout = UiLayout.At(Anchors.Top, 280, 66, 0, 612),
                    },
                    Buttons(setting),
                ],
            },
            new PanelNode("panel_BonusGOLD")
            {
                Active = false, Layout = UiLayout.Fill(),
                Children =
                [
                    new TextNode("Bonus_text") { Text = "Watch a short video", FontSize = 34, Layout = UiLayout.At(Anchors.Top, 440, 48, 0, 170) },
                    new TextNode("Bonus_text2") { Text = $"and get {Progress.GoldAd.Reward} gold", FontSize = 34, Color = ResultScreens.VictoryColour, Layout = UiLayout.At(Anchors.Top, 440, 48, 0, 220) },
                    new ImageNode("Bonus_coin") { Sprite = ResultArt.Coin, Layout = UiLayout.At(Anchors.Top, 150, 150, 0, 300) },
                    new ButtonNode(WatchAdName)
                    {
                        Sprite = ArtNames.MenuButton, Caption = $"Watch  +{Progress.GoldAd.Reward}", CaptionSize = 30, Handler = "",
                        Layout = UiLayout.At(Anchors.Top, 320, 80, 0, 490),
                    },
                    new ButtonNode("btn_CloseBonusGOLD")
                    {
                        Sprite = ArtNames.MenuButton, Caption = "Back", CaptionSize = 30, Handler = nameof(BeforePlay.OnClick_CloseBonusGOLD),
                        Layout = UiLayout.At(Anchors.Top, 240, 76, 0, 590),
                    },
                ],
            },
        ],
    };

    /// <summary>
    /// A boost: a plate with the bought tick as child 0 (the shop shows it), the picture of what
    /// it gives, its name, its line and its price.
    /// </summary>
    private static ButtonNode Boost(string name, int row, string sprite, int price) => new(name)
    {
        Sprite = ShopArt.BoostPlate, Slice = Edges.All(ShopArt.PlateCorner), Tint = BeforePlay.NotBoughtTint, Handler = "",
        Layout = UiLayout.Sized(0, 104),
        Children =
        [
            new ImageNode(name + "_mark") { Sprite = ShopArt.Tick, Active = false, Layout = UiLayout.At(Anchors.TopLeft, 44, 44, -10, -10) },
            new ImageNode(name + "_icon") { Sprite = sprite, Layout = UiLayout.At(Anchors.Left, 76, 76, 14, 0) },
            new TextNode(name + "_name") { Text = BoostTexts[row].Name, FontSize = 32, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 200, 40, 104, 12) },
            new TextNode(name + "_info") { Text = BoostTexts[row].Info, FontSize = 21, Color = InfoColour, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 330, 30, 104, 60) },
            new HStack(name + "_cost")
            {
                Layout = UiLayout.At(Anchors.TopRight, 130, 40, -14, 12), Spacing = 6,
                Align = StackAlign.Centre, Justify = StackAlign.End,
                Children =
                [
                    new ImageNode(name + "_coin") { Sprite = ResultArt.Coin, Layout = UiLayout.Sized(30, 30) },
                    new TextNode(name + "_price") { Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 30, Color = AffordableColour, Align = TextAlign.Right, Layout = UiLayout.Sized(86, 40) },
                ],
            },
        ],
    };

    private static UiNode Buttons(ShopSetting setting)
    {
        static UiNode Row(string name, float dy, params UiNode[] buttons) => new HStack(name)
        {
            Layout = UiLayout.At(Anchors.Bottom, Width - 60, 76, 0, dy), Spacing = 14,
            Children = buttons,
        };
        return setting switch
        {
            ShopSetting.Map => Row("Buttons", -30,
                ResultScreens.Button("btn_Start", "Start", nameof(BeforePlay.OnClick_StartBeforePlay)),
                ResultScreens.Button("btn_Continue", "Continue", "", shown: false),
                ResultScreens.Button("btn_Back", "Back", nameof(BeforePlay.OnClick_BackBeforePlay))),
            ShopSetting.Pause => new PanelNode("Buttons")
            {
                Layout = UiLayout.Fill(),
                Children =
                [
                    Row("Buttons_play", -112,
                        ResultScreens.Button("btn_Continue", "Resume", nameof(BeforePlay.OnClick_ContinueShoppingPause)),
                        ResultScreens.Button("btn_Back", "Back", nameof(BeforePlay.OnClick_BackShoppingPause))),
                    Row("Buttons_leave", -26,
                        ResultScreens.Button("btn_Start", "Restart", nameof(BeforePlay.OnClick_StartInGame)),
                        ResultScreens.Button(MapButtonName, "Map", nameof(BeforePlay.OnClick_BackInGame))),
                ],
            },
            _ => Row("Buttons", -30,
                ResultScreens.Button("btn_Start", "Start", nameof(BeforePlay.OnClick_StartInGame)),
                ResultScreens.Button("btn_Continue", "Continue", nameof(BeforePlay.OnClick_Continue), shown: false),
                ResultScreens.Button("btn_Back", "Map", nameof(BeforePlay.OnClick_BackInGame))),
        };
    }
}
