using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The shopping panel of the gold store (<see cref="GameBillingManagerExample"/>), opened from a
/// shop's gold button over that shop: the player's gold, one plate per pack with the gold it
/// gives, and the way back to the shop.
/// </summary>
public static class GoldStoreBuilder
{
    public const string PanelName = "panel_Shopping";
    public const string OpenButtonName = "btn_BuyGold";
    public const string Title = "GOLD";
    public const string Note = "Packs come from the store's own purchase dialog";

    private const float Width = 500f;

    /// <summary>The buttons of the packs for sale, by the choice each passes.</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<(string Button, int Choice)> Packs =
    [
        ("btn_6000", 2), ("btn_12000", 3), ("btn_25000", 4), ("btn_60000", 5), ("btn_200000", 6),
    ];

    /// <summary>Builds the panel, hidden, under <paramref name="canvas"/> and binds it to the shop it returns to.</summary>
    public static GameBillingManagerExample Build(World world, SceneObject canvas, BeforePlay shop)
    {
        var panel = UiBuilder.Build(world, canvas, Node());
        var store = panel.Root.Add(new GameBillingManagerExample { panel_Shopping = panel.Root, panel_BeforPlay = shop.Owner });
        UiBinder.Bind(store, panel, new BindOptions { WireByName = false });
        return store;
    }

    /// <summary>Shows the store over the shop (which stays open under it, its boosts as they were).</summary>
    public static void Open(GameBillingManagerExample store)
    {
        Menus.SoundManager.Of(store.World)?.Sound_ClickButton();
        store.Owner.SetActive(true);
    }

    public static UiNode Node() => new PanelNode(PanelName)
    {
        Active = false, Modal = true, Backdrop = ResultScreens.Backdrop, Back = nameof(GameBillingManagerExample.OnClick_Back),
        Layout = UiLayout.Centred(Width, 840, 0, 10),
        Frame = ResultScreens.PanelLook,
        Children =
        [
            ResultScreens.Title("GoldStore", Title, ResultScreens.VictoryColour),
            new HStack("GoldStore_balance")
            {
                Layout = UiLayout.At(Anchors.Top, 300, 56, 0, 140), Spacing = 12,
                Align = StackAlign.Centre, Justify = StackAlign.Centre,
                Children =
                [
                    new ImageNode("GoldStore_coin") { Sprite = ResultArt.Coin, Layout = UiLayout.Sized(48, 48) },
                    new TextNode("text_Gold") { Text = "", FontSize = 40, Color = ResultScreens.VictoryColour, Align = TextAlign.Left, Layout = UiLayout.Sized(200, 52) },
                ],
            },
            // The 2000 pack is the store's too, but nothing here buys it.
            new ButtonNode("btn_2000") { Active = false, Sprite = ShopArt.BoostPlate, Handler = "", Layout = UiLayout.Sized(10, 10) },
            new VStack("GoldStore_packs")
            {
                Layout = UiLayout.At(Anchors.Top, Width - 48, 5 * 84 + 4 * 10, 0, 206), Spacing = 10,
                Children = [.. Packs.Select(p => Pack(p.Button, GameBillingManagerExample.Products[p.Choice - 1].Gold))],
            },
            new TextNode("GoldStore_note") { Text = Note, FontSize = 20, Color = ShopBuilder.InfoColour, Layout = UiLayout.At(Anchors.Bottom, 440, 30, 0, -118) },
            new ButtonNode("btn_Back")
            {
                Sprite = ArtNames.MenuButton, Caption = "Back", CaptionSize = 30, Handler = "",
                Layout = UiLayout.At(Anchors.Bottom, 240, 76, 0, -30),
            },
        ],
    };

    /// <summary>A pack: coins, the gold it gives, and a buy mark on the right.</summary>
    private static ButtonNode Pack(string name, int gold) => new(name)
    {
        Sprite = ShopArt.BoostPlate, Slice = Edges.All(ShopArt.PlateCorner), Handler = "",
        Layout = UiLayout.Sized(0, 84),
        Children =
        [
            new ImageNode(name + "_icon") { Sprite = ResultArt.Coin, Layout = UiLayout.At(Anchors.Left, 60, 60, 20, 0) },
            new TextNode(name + "_amount") { Text = gold.ToString("N0", CultureInfo.InvariantCulture), FontSize = 38, Color = ResultScreens.VictoryColour, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.Left, 220, 50, 96, -8) },
            new TextNode(name + "_unit") { Text = "gold", FontSize = 22, Color = ShopBuilder.InfoColour, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.Left, 220, 30, 96, 26) },
            new TextNode(name + "_buy") { Text = "Buy", FontSize = 32, Layout = UiLayout.At(Anchors.Right, 100, 50, -20, 0) },
        ],
    };
}
