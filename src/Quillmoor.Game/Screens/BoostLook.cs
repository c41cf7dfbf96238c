using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The shop's boosts as the player reads them: each price gold while the balance buys it, red
/// while it is too dear, green once bought; the shield's line says so when a shield is already
/// up. It follows the shop's balance (<see cref="BeforePlay.GoldShown"/>) and its purchases, and
/// names the power boost for the mode being played.
/// </summary>
public sealed class BoostLook : GameBehaviour
{
    public const string ShieldUpText = "your shield is already up";

    public BeforePlay? shop;
    public readonly Label?[] price = new Label?[3];
    public readonly Label?[] title = new Label?[3];
    public readonly Label?[] info = new Label?[3];

    private Action? refresh;

    protected override void OnCreated()
    {
        refresh = Refresh;
        if (shop != null) shop.GoldShown += refresh;
    }

    protected override void OnDestroyed()
    {
        if (shop != null && refresh != null) shop.GoldShown -= refresh;
    }

    protected override void OnActivated()
    {
        var endless = Saved.GetInt(SavedState.EndLess) == 1;
        Hud.SetText(title[1], endless ? ShopBuilder.EndlessPowerName : ShopBuilder.BoostTexts[1].Name);
        Hud.SetText(info[1], endless ? ShopBuilder.EndlessPowerInfo : ShopBuilder.BoostTexts[1].Info);
        Refresh();
    }

    /// <summary>The colour of each price and the shield's line, from the balance and the saved purchases.</summary>
    public void Refresh()
    {
        var s = shop;
        if (s == null) return;
        var shieldUp = Player.instance is { saveZone: true };
        for (var i = 1; i <= 3; i++)
        {
            var boost = BeforePlay.BoostOf(i)!.Value;
            var label = price[i - 1];
            if (label != null)
                label.Color = s.IsBought(i) ? ShopBuilder.BoughtColour
                    : s.gold > boost.Price && !(i == 3 && shieldUp) ? ShopBuilder.AffordableColour
                    : ShopBuilder.TooDearColour;
        }
        Hud.SetText(info[2], shieldUp && !s.IsBought(3) ? ShieldUpText : ShopBuilder.BoostTexts[2].Info);
    }
}
