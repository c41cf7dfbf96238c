/*
 * Lets the player see and rebind the key and pad button of the actions in one table, which drives
 * the rows that are drawn, the button wiring and the repainting. Build makes the hidden panel from
 * the node tree, finds its widgets by name and hooks the buttons to the page. The bindings
 * themselves live in the world's action layer: pressing a binding only asks that layer to start a
 * capture, and the page reads the result back by polling it on its frames. Opening and closing
 * swap this panel with the one it was opened from.
 */
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Art;

namespace Quillmoor.Game.Menus;

/// <summary>
/// The controls page, opened from the settings on a host with rebindable controls: a row per
/// action with its key and its pad button. Pressing either waits for the new key or button;
/// a binding another action shares is shown in red. The reset puts back the defaults.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public const string PanelName = "panel_Controls";
    public const string OpenButtonName = "btn_Controls";
    public const string ResetButtonName = "btn_ControlsReset";
    public const string CloseButtonName = "btn_ControlsClose";
    public const string Waiting = "press...";
    public const string HowName = PanelName + "_how";
    public const string KeysName = PanelName + "_keys";
    public const string How = "Press a binding, then the new key or button";
    public const string HowKey = "Press the new key";
    public const string HowPad = "Press the new pad button";

    private static readonly Rgba Plain = Rgba.White;
    private static readonly Rgba Clash = new(255, 110, 100);
    private static readonly Rgba Shade = new(0, 0, 10, 150);

    /// <summary>
    /// Adding a row also means changing the layout in Node, where the stack's height is written out
    /// as 11 * 50 + 10 * 4 = 590. From 118 that ends at 708, just above the instruction line at
    /// 716; a twelfth row needs 54 more and would run into it.
    /// </summary>
    public static readonly IReadOnlyList<(GameAction Action, string Caption)> Rows =
    [
        (GameAction.Up, "Up"), (GameAction.Down, "Down"), (GameAction.Left, "Left"), (GameAction.Right, "Right"),
        (GameAction.Rocket, "Rocket"), (GameAction.GunStyle, "Gun style"), (GameAction.Pause, "Pause"),
        (GameAction.Confirm, "Confirm"), (GameAction.Back, "Back"), (GameAction.Fullscreen, "Fullscreen"),
        (GameAction.Screenshot, "Screenshot"),
    ];

    /// <summary>
    /// Node names the buttons with these two and Build looks them up the same way, so the names
    /// must stay distinct per action and device.
    /// </summary>
    public static string KeyButtonName(GameAction a) => "btn_Key_" + a;
    public static string PadButtonName(GameAction a) => "btn_Pad_" + a;

    public static UiNode Node() => new PanelNode(PanelName)
    {
        Active = false, Modal = true, Backdrop = Shade,
        Layout = UiLayout.Centred(500, 900),
        Frame = new UiLook(ArtNames.Panel, Rgba.White, Edges.All(24)),
        Children =
        [
            new ImageNode(PanelName + "_shade") { Sprite = ArtNames.Panel, Layout = UiLayout.Fill(), Slice = Edges.All(24) },
            new TextNode(PanelName + "_title") { Text = "Controls", FontSize = 44, Color = new Rgba(255, 225, 140), Layout = UiLayout.At(Anchors.Top, 360, 60, 0, 20) },
            new ButtonNode(CloseButtonName) { Sprite = MenuArt.Close, Layout = UiLayout.At(Anchors.TopRight, 60, 60, 20, -20) },
            new HStack(PanelName + "_heads")
            {
                Layout = UiLayout.At(Anchors.Top, 440, 30, 0, 84), Spacing = 8,
                Children =
                [
                    new TextNode("head_action") { Text = "", FontSize = 22, Layout = UiLayout.Sized(150, 30) },
                    new TextNode("head_key") { Text = "Key", FontSize = 22, Layout = UiLayout.Sized(135, 30) },
                    new TextNode("head_pad") { Text = "Pad", FontSize = 22, Layout = UiLayout.Sized(135, 30) },
                ],
            },
            new VStack(PanelName + "_rows")
            {
                Layout = UiLayout.At(Anchors.Top, 440, 11 * 50 + 10 * 4, 0, 118), Spacing = 4,
                Children = [.. Rows.Select(r => Row(r.Action, r.Caption))],
            },
            new TextNode(HowName) { Text = How, FontSize = 22, Layout = UiLayout.At(Anchors.Top, 460, 30, 0, 716) },
            new TextNode(KeysName) { FontSize = 20, Color = new Rgba(196, 206, 236), Layout = UiLayout.At(Anchors.Top, 460, 28, 0, 752) },
            new ButtonNode(ResetButtonName) { Sprite = ArtNames.MenuButton, Caption = "Reset to defaults", CaptionSize = 28, Layout = UiLayout.At(Anchors.Bottom, 300, 70, 0, -28) },
        ],
    };

    /// <summary>
    /// The widths add up to 150 + 135 + 135 and two gaps of 8, 436 in all, which fits the 440 of
    /// the stack and lines up with the headings, which use the same sizes.
    /// </summary>
    private static UiNode Row(GameAction a, string caption) => new HStack("Row_" + a)
    {
        Layout = UiLayout.Sized(0, 50), Spacing = 8,
        Children =
        [
            new TextNode("Row_" + a + "_text") { Text = caption, FontSize = 26, Align = TextAlign.Left, Layout = UiLayout.Sized(150, 50) },
            new ButtonNode(KeyButtonName(a)) { Sprite = ArtNames.MenuButton, Caption = "-", CaptionSize = 22, Layout = UiLayout.Sized(135, 46) },
            new ButtonNode(PadButtonName(a)) { Sprite = ArtNames.MenuButton, Caption = "-", CaptionSize = 22, Layout = UiLayout.Sized(135, 46) },
        ],
    };

    /// <summary>
    /// Indexed by the action's numeric value, not by row. Only the slots of actions in Rows are
    /// filled, so loops must go through Rows and not over the array.
    /// </summary>
    private readonly Label[] keyLabels = new Label[Bindings.ActionCount];
    private readonly Label[] padLabels = new Label[Bindings.ActionCount];
    private SceneObject? returnTo;
    /// <summary>
    /// Build fills this and the key hint below; Refresh uses both without a null check.
    /// </summary>
    private Label how = null!;
    private KeyHint keys = null!;
    private ((GameAction, bool)?, bool) hintFor;
    /// <summary>
    /// Needed because the default of hintFor, no capture and no pad, is also a real state: without
    /// this flag the first Refresh in that state would take the hints as already written.
    /// </summary>
    private bool hintWritten;

    /// <summary>Builds the page on <paramref name="canvas"/> and opens it from <paramref name="openButton"/>, over <paramref name="from"/>.</summary>
    public static ControlsPage Build(World world, SceneObject canvas, Button openButton, SceneObject from)
    {
        var built = UiBuilder.Build(world, canvas, Node());
        // The page sits on the panel's own root, so switching its Owner on or off shows or hides
        // the whole panel.
        var page = built.Root.Add(new ControlsPage { returnTo = from });
        foreach (var (a, _) in Rows)
        {
            var action = a;
            // The label is looked up under its button's name plus "_caption".
            page.keyLabels[(int)a] = built.Get<Label>(KeyButtonName(a) + "_caption");
            page.padLabels[(int)a] = built.Get<Label>(PadButtonName(a) + "_caption");
            built.Get<Button>(KeyButtonName(a)).AddListener(() => page.Rebind(action, pad: false));
            built.Get<Button>(PadButtonName(a)).AddListener(() => page.Rebind(action, pad: true));
        }
        // The layer is looked up when the button is pressed, and nothing happens if there is none.
        // The captions follow at the next Refresh.
        built.Get<Button>(ResetButtonName).AddListener(() => page.Controls?.ResetToDefaults());
        built.Get<Button>(CloseButtonName).AddListener(page.Close);
        // Back goes through the page's own handler, so that the first press can end a waiting
        // capture without closing the panel.
        built.Root.GetComponent<Panel>()!.BackHandler = page.Back;
        page.how = built.Get<Label>(HowName);
        page.keys = KeyHint.On(built.Get<Label>(KeysName), HintPart.Of(GameAction.Back, "Close"));
        openButton.AddListener(page.Open);
        return page;
    }

    private ActionLayer? Controls => World.Input.Controls;

    public void Open()
    {
        returnTo?.SetActive(false);
        Owner.SetActive(true);
        // Fills in the captions at once; otherwise the "-" placeholders or old names could show
        // until the next frame.
        Refresh();
    }

    public void Close()
    {
        // Comes first so that no capture outlives the page and takes a key pressed on the panel
        // behind it.
        Controls?.CancelRebind();
        Owner.SetActive(false);
        returnTo?.SetActive(true);
    }

    /// <summary>The back key stops a rebinding that waits; else it leaves the page.</summary>
    private void Back()
    {
        if (Controls is { Capturing: not null } c) c.CancelRebind();
        else Close();
    }

    private void Rebind(GameAction a, bool pad)
    {
        Controls?.BeginRebind(a, pad);
        // Shows the waiting word straight away; the new binding appears through the per-frame
        // Refresh once the layer has it.
        Refresh();
    }

    /// <summary>
    /// Polled because captures, resets and pad connections change in the action layer, which does
    /// not notify the page.
    /// </summary>
    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (Controls is not { } c) return;
        var b = c.Current;
        foreach (var (a, _) in Rows)
        {
            var k = keyLabels[(int)a];
            var p = padLabels[(int)a];
            // The wait is a word of the table; a binding's name is shown as the host names it.
            k.Literal = c.Capturing != (a, false);
            p.Literal = c.Capturing != (a, true);
            // Literal must be set before this, as it picks the text. With a capture of (Rocket,
            // true), only Rocket's pad caption shows the waiting word; its key caption keeps the
            // key's name.
            k.Text = k.Literal ? c.KeyName(b.KeyOf(a)) : Waiting;
            p.Text = p.Literal ? ActionLayer.PadName(b.PadOf(a)) : Waiting;
            // Keys and pad buttons are checked separately, so a row can have one caption red and
            // the other plain.
            k.Color = b.KeyConflict(a) == null ? Plain : Clash;
            p.Color = b.PadConflict(a) == null ? Plain : Clash;
        }
        // A pad plugged in while a key waits can cancel it now.
        if (hintWritten && hintFor == (c.Capturing, c.PadConnected)) return;
        // Reached only when the capture or the pad connection has changed, so the hints are not
        // rewritten each frame. The captions above are outside this check because bindings can
        // change while that pair stays the same.
        hintWritten = true;
        hintFor = (c.Capturing, c.PadConnected);
        how.Text = c.Capturing switch { null => How, (_, false) => HowKey, _ => HowPad };
        keys.Parts = CancelKeys(c);
    }

    /// <summary>
    /// What cancels a rebinding that waits: the other device's back (a key that waits takes any
    /// key, the back key too); with none waiting, the back key leaves the page.
    /// </summary>
    public static HintPart[] CancelKeys(ActionLayer c) => c.Capturing switch
    {
        null => [HintPart.Of(GameAction.Back, "Close")],
        (_, false) => c.PadConnected ? [new HintPart("Cancel", [GameAction.Back], Device: HintDevice.Pad)] : [],
        _ => [new HintPart("Cancel", [GameAction.Back], Device: HintDevice.Keyboard)],
    };
}
