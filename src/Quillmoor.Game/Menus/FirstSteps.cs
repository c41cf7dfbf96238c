using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Menus;

/// <summary>
/// The first-steps overlay over the main menu: how to move, what pickups do, the rocket and the
/// pause, on one card. It opens by itself once, on the first start of an interactive session
/// that offers it (<see cref="Offer"/>), until it was closed; the settings panel's "?" button
/// opens it again. Closing it (its button or the back key) keeps in the store that it was seen.
/// </summary>
public sealed class FirstSteps : GameBehaviour
{
    public const string PanelName = "panel_FirstSteps";
    public const string CloseName = "btn_FirstStepsClose";
    public const string OpenName = "btn_FirstSteps";

    /// <summary>Set on a world whose first menu may open the overlay by itself (a player's session, not a test or a picture).</summary>
    public sealed record OfferOnFirstStart;

    public SceneObject panel_FirstSteps = null!;
    public Button btn_FirstStepsClose = null!;
    /// <summary>The settings panel's button that opens the card again.</summary>
    public Button? btn_FirstSteps;

    /// <summary>Lets the main menu of this world open the overlay by itself while it was never closed.</summary>
    public static void Offer(World world) => world.Shared.Set(new OfferOnFirstStart());

    protected override void OnFirstFrame()
    {
        btn_FirstStepsClose.AddListener(OnClick_Close);
        btn_FirstSteps?.AddListener(OnClick_Open);
        if (World.Shared.Get<OfferOnFirstStart>() != null && Saved.GetInt(SavedState.FirstStepsSeen) == 0)
            panel_FirstSteps.SetActive(true);
    }

    public void OnClick_Open()
    {
        SoundManager.Sound?.Sound_ClickButton();
        panel_FirstSteps.SetActive(true);
    }

    public void OnClick_Close()
    {
        SoundManager.Sound?.Sound_ClickButton();
        panel_FirstSteps.SetActive(false);
        Saved.SetInt(SavedState.FirstStepsSeen, 1);
    }

    private static readonly Rgba TitleColour = new(255, 225, 140);
    private static readonly Rgba KeyColour = new(255, 214, 110);

    /// <summary>The card: a title, one line per thing to know (the keys of a line in their own label), and the close button.</summary>
    public static UiNode Overlay() => new PanelNode(PanelName)
    {
        Active = false, Modal = true, Backdrop = new Rgba(0, 0, 10, 170), Back = nameof(OnClick_Close),
        Layout = UiLayout.Centred(480, 640, 0, 40),
        Frame = new UiLook(ArtNames.Panel, Rgba.White, Edges.All(24)),
        Children =
        [
            new ImageNode(PanelName + "_shade") { Sprite = ArtNames.Panel, Layout = UiLayout.Fill(), Slice = Edges.All(24) },
            new TextNode(PanelName + "_title") { Text = "How to play", FontSize = 46, Color = TitleColour, Layout = UiLayout.At(Anchors.Top, 400, 64, 0, 30) },
            new VStack("Steps")
            {
                Layout = UiLayout.At(Anchors.Top, 420, 400, 0, 120), Spacing = 14,
                Children =
                [
                    Step("Move", null, "Drag the ship or use the arrow keys"),
                    Step("Pickups", null, "Pickups power up your gun"),
                    Step("Rocket", "R / Space", "fires a rocket (endless)"),
                    Step("Pause", "P / Esc", "pauses the game"),
                ],
            },
            new ButtonNode(CloseName) { Sprite = ArtNames.MenuButton, Caption = "Got it", CaptionSize = 32, Layout = UiLayout.At(Anchors.Bottom, 220, 80, 0, -36) },
        ],
    };

    /// <summary>The keys of the rocket and the pause lines, as they are bound.</summary>
    public static void ShowBoundKeys(BuiltPanel card)
    {
        // Space fires too, whatever the rocket's own key is.
        KeyHint.On(card.Get<Label>("Step_Rocket_key"), new HintPart("", [GameAction.Rocket], ["Space"]));
        KeyHint.On(card.Get<Label>("Step_Pause_key"), new HintPart("", [GameAction.Pause, GameAction.Back]));
    }

    private static UiNode Step(string name, string? keys, string what) => new PanelNode("Step_" + name)
    {
        Layout = UiLayout.Sized(0, 86),
        Children = keys == null
            ? [new TextNode("Step_" + name + "_text") { Text = what, FontSize = 28, Layout = UiLayout.Fill() }]
            :
            [
                new TextNode("Step_" + name + "_key") { Text = keys, FontSize = 30, Color = KeyColour, Layout = UiLayout.At(Anchors.Top, 420, 38, 0, 4) },
                new TextNode("Step_" + name + "_text") { Text = what, FontSize = 28, Layout = UiLayout.At(Anchors.Bottom, 420, 40, 0, -4) },
            ],
    };
}
