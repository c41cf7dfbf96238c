// The screen toolkit: layout, panels built from records, binding by name, focus, modal panels
// and a list of drawing primitives.
//
// How a screen is made
//   var panel = UiBuilder.Build(world, canvasObject, new PanelNode("panel_Setting")
//   {
//       Layout = UiLayout.Centred(460, 520), Modal = true, Back = "OnClick_ExitSetting",
//       Frame = new UiLook("panel_frame", Rgba.White, Edges.All(24)),
//       Children =
//       [
//           new VStack("rows") { Layout = UiLayout.Fill(Edges.All(30)), Spacing = 16, Children =
//           [
//               new TextNode("text_title") { Text = "Settings", Layout = UiLayout.Sized(0, 60) },
//               new ButtonNode("btn_SoundOn") { Caption = "Sound", Layout = UiLayout.Sized(0, 80) },
//           ]},
//       ],
//   });
//   UiBinder.Bind(mainBehaviour, panel);   // fields by name, btn_X -> OnClick_X / Onclick_X / OnClickX
//
// Building a screen on it
//   - Every widget is a record (ButtonNode, TextNode, ImageNode, ...) with a UiLayout (anchors
//     as fractions of the parent, offsets, fixed or stretched size per axis) or a place in a
//     VStack/HStack; no pixel positions of the canvas.
//   - Listeners the code wires itself stay as they are: bind with UiBinder.Bind(b, panel,
//     new BindOptions { WireByName = false }) and name only the handlers the scene binds in
//     the records (ButtonNode.Handler), or keep the default and wire by name.
//   - Fields that point outside the panel: bind with several panels, set them before binding
//     (set fields are left alone), or list them in BindOptions.Optional / mark [UiOptional].
//   - An object with a layout gets its local position rewritten by every pass: animate
//     Layout.Offset or the object's scale, not its position. Objects without one are left alone.
//   - The back key: a modal panel (or a screen panel) naming a back handler takes it before the
//     game's own Input.BackPressed check sees it (the press is consumed).
//   - Turn KeyboardNavigation off on a canvas whose keys steer the ship (the in-level HUD), so
//     arrows and Space stay the ship's while no modal panel is open.
//
// Drawing (the desktop renderer plays back world.Ui.BuildDrawList().Items)
//     Quad      - Sprite ("" = plain white; Rounded = a rounded rectangle), Tint, Rect; Fill is
//                 the share shown from the left (source and destination both cut).
//     NineSlice - Sprite cut by Slice (canvas units, in the source as on screen), Tint, Rect.
//     Text      - Label (chars, FontSize, Align, Outline, Version for the layout cache), Tint,
//                 Rect, TextScale.
//     Frame     - an outline of Rect, Thickness pixels wide, Tint (the focus look).
//     PushClip  - scissor to Clip (already intersected with the outer clip).
//     PopClip   - HasClip ? scissor to Clip : end scissoring.
//   A new widget kind only emits these, so the renderer never changes for it.
//
// Host input: besides the pointer, keys and back key, the host maps Tab -> Key.Tab, either
// Shift -> Key.Shift, and calls Input.SetPointerPresent(mouse over the window) each frame; the
// pointer position written with SetPointer while no button is down then gives hover.

using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Widgets;

/// <summary>Four distances in pixels: insets, paddings, nine-slice borders.</summary>
public readonly record struct Edges(float Left, float Top, float Right, float Bottom)
{
    public static Edges All(float v) => new(v, v, v, v);
    public static Edges Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// How a widget looks in one state: a sprite (empty = plain colour), a tint, and, when
/// <see cref="Slice"/> is not zero, the borders that a nine-slice keeps unstretched.
/// </summary>
public readonly record struct UiLook(string Sprite, Rgba Tint, Edges Slice = default)
{
    public static UiLook Plain(Rgba tint) => new("", tint);
}

public enum StackDirection : byte { None, Vertical, Horizontal }

/// <summary>Where children sit on a stack's axis when they do not fill it.</summary>
public enum StackAlign : byte { Start, Centre, End, Stretch }

/// <summary>
/// Where a widget sits in its parent's rectangle. Per axis: when the two anchors coincide the
/// widget has the fixed <see cref="Size"/> and its <see cref="Pivot"/> sits on the anchor point
/// moved by <see cref="Offset"/>; when they differ it stretches between them, inset by
/// <see cref="Margin"/>, and <see cref="Offset"/> moves it. Fractions run 0 … 1 from the parent's
/// left and top edge (y down). With <see cref="Stack"/> set the widget places its children
/// itself, one after the other; a stack child uses only its size, <see cref="Flex"/> and offset.
/// </summary>
public sealed class UiLayout
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 40);
    public Edges Margin;

    /// <summary>Inside a stack: a share of the room the fixed children leave on the stack's axis.</summary>
    public float Flex;

    public StackDirection Stack;
    public float Spacing;
    public Edges Padding;
    /// <summary>Across the stack's axis.</summary>
    public StackAlign CrossAlign = StackAlign.Stretch;
    /// <summary>Along the stack's axis, for the room no child takes.</summary>
    public StackAlign MainAlign = StackAlign.Start;
    /// <summary>The stack's own size on its axis is what its children need (a scroll view's content).</summary>
    public bool FitContent;

    public UiLayout Clone() => (UiLayout)MemberwiseClone();

    internal bool StretchX => AnchorMin.X != AnchorMax.X;
    internal bool StretchY => AnchorMin.Y != AnchorMax.Y;

    /// <summary>Fills the parent, inset by the margin.</summary>
    public static UiLayout Fill(Edges margin = default) => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Margin = margin };

    /// <summary>A fixed size with its centre on the parent's centre, moved by an offset.</summary>
    public static UiLayout Centred(float width, float height, float dx = 0, float dy = 0) =>
        new() { Size = new(width, height), Offset = new(dx, dy) };

    /// <summary>
    /// A fixed size attached at an anchor point of the parent (0 … 1 per axis); the same point of
    /// the widget sits there (top-right anchor, top-right corner), moved by the offset.
    /// </summary>
    public static UiLayout At(Vector2 anchor, float width, float height, float dx = 0, float dy = 0) =>
        new() { AnchorMin = anchor, AnchorMax = anchor, Pivot = anchor, Size = new(width, height), Offset = new(dx, dy) };

    /// <summary>For stack children: a main-axis size (0 on the cross axis stretches).</summary>
    public static UiLayout Sized(float width, float height) => new() { Size = new(width, height) };

    public static UiLayout Flexible(float flex = 1f) => new() { Flex = flex };

    /// <summary>Stretched across the parent's width, a fixed height at a vertical anchor.</summary>
    public static UiLayout Row(float anchorY, float height, float dy = 0, float inset = 0) => new()
    {
        AnchorMin = new(0, anchorY), AnchorMax = new(1, anchorY), Pivot = new(0.5f, anchorY),
        Size = new(0, height), Offset = new(0, dy), Margin = new(inset, 0, inset, 0),
    };
}

/// <summary>The standard anchor points (fractions of the parent, y down).</summary>
public static class Anchors
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}

/// <summary>
/// A rectangle that holds other widgets: a group, a dialog with a nine-slice frame, a whole
/// screen. A <see cref="Modal"/> panel, while active, takes the pointer, the keyboard focus
/// and the back key from everything opened before it.
/// </summary>
public sealed class Panel : Widget
{
    private bool modal;
    internal bool registered;

    public Panel() { BlocksPointer = false; }

    /// <summary>The frame drawn behind the children (a clear tint draws nothing).</summary>
    public UiLook Frame = UiLook.Plain(Rgba.Clear);

    /// <summary>A colour laid over the whole canvas below a modal panel (clear = none).</summary>
    public Rgba Backdrop = Rgba.Clear;

    /// <summary>Called by the back key when this is the topmost panel that has one.</summary>
    public Action? BackHandler;

    public bool Modal
    {
        get => modal;
        set
        {
            if (modal == value) return;
            modal = value;
            if (registered) { World.Ui.RemovePanel(this); World.Ui.AddPanel(this); }
        }
    }

    protected internal override void OnActivated() => World.Ui.AddPanel(this);
    protected internal override void OnDeactivated() => World.Ui.RemovePanel(this);
    protected internal override void OnDestroyed() => World.Ui.RemovePanel(this);

    protected internal override void EmitPrimitives(DrawList list)
    {
        if (Backdrop.A > 0) list.AddQuad(new RectF(0, 0, Camera.CanvasWidth, Camera.CanvasHeight), "", Backdrop, 1f, this);
        list.AddLook(Rect, Frame, this);
    }
}

/// <summary>
/// An on/off switch. A click (pointer, or Enter/Space while focused) flips it and calls the
/// listeners with the new state; it draws <see cref="OnLook"/> or <see cref="OffLook"/>.
/// </summary>
public sealed class Toggle : Widget
{
    private readonly List<Action<bool>> listeners = new();
    private bool isOn;

    public Toggle() { Focusable = true; }

    public UiLook OnLook = UiLook.Plain(new Rgba(90, 200, 110));
    public UiLook OffLook = UiLook.Plain(new Rgba(110, 110, 120));
    public bool Interactable = true;

    public bool IsPressed { get; internal set; }

    /// <summary>Sets the state; listeners hear of a change only.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            var n = listeners.Count;
            for (var i = 0; i < n && i < listeners.Count; i++)
            {
                try { listeners[i](value); }
                catch (Exception e) { World.ReportHookFailure(this, "toggle listener", e); }
            }
        }
    }

    /// <summary>Sets the state without calling the listeners (a screen showing saved settings).</summary>
    public void SetWithoutNotify(bool on) => isOn = on;

    public void AddListener(Action<bool> listener) => listeners.Add(listener);
    public void RemoveListener(Action<bool> listener) => listeners.Remove(listener);
    public int ListenerCount => listeners.Count;

    internal override bool TakesPress => Interactable;
    internal override bool CanFocusNow => Interactable;
    internal override void SetPressed(bool pressed) => IsPressed = pressed;
    internal override void Activate() => IsOn = !IsOn;

    public UiLook CurrentLook
    {
        get
        {
            var look = isOn ? OnLook : OffLook;
            if (!Interactable) return look with { Tint = look.Tint * new Rgba(150, 150, 150, 200) };
            if (IsPressed) return look with { Tint = look.Tint * new Rgba(200, 200, 200) };
            return look;
        }
    }

    protected internal override void EmitPrimitives(DrawList list) => list.AddLook(Rect, CurrentLook, this);
}

/// <summary>
/// A horizontal value 0 … 1: dragged by the pointer along its track, or moved by
/// <see cref="KeyStep"/> with left/right while focused. Listeners hear each change.
/// </summary>
public sealed class Slider : Widget
{
    private readonly List<Action<float>> listeners = new();
    private float value;

    public Slider() { Focusable = true; }

    public UiLook Track = UiLook.Plain(new Rgba(60, 60, 70));
    public UiLook FillLook = UiLook.Plain(new Rgba(90, 170, 230));
    public UiLook Knob = UiLook.Plain(Rgba.White);
    public Vector2 KnobSize = new(28, 40);
    public float KeyStep = 0.1f;
    public bool Interactable = true;

    public bool IsDragged { get; internal set; }

    public float Value
    {
        get => value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            var n = listeners.Count;
            for (var i = 0; i < n && i < listeners.Count; i++)
            {
                try { listeners[i](v); }
                catch (Exception e) { World.ReportHookFailure(this, "slider listener", e); }
            }
        }
    }

    public void SetWithoutNotify(float v) => value = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public void AddListener(Action<float> listener) => listeners.Add(listener);
    public void RemoveListener(Action<float> listener) => listeners.Remove(listener);

    internal override bool CanFocusNow => Interactable;

    /// <summary>The value under a canvas x (the knob's centre travels the whole track).</summary>
    internal void DragTo(float x)
    {
        var r = Rect;
        Value = r.Width <= 0 ? 0f : (x - r.X) / r.Width;
    }

    protected internal override void EmitPrimitives(DrawList list)
    {
        var r = Rect;
        var dim = Interactable ? Rgba.White : new Rgba(150, 150, 150, 200);
        list.AddLook(r, Track with { Tint = Track.Tint * dim }, this);
        if (value > 0f) list.AddQuad(r, FillLook.Sprite, FillLook.Tint * dim, value, this);
        var s = Owner.WorldScale;
        var kw = KnobSize.X * MathF.Abs(s.X);
        var kh = KnobSize.Y * MathF.Abs(s.Y);
        var cx = r.X + r.Width * value;
        var cy = r.Y + r.Height * 0.5f;
        list.AddLook(new RectF(cx - kw * 0.5f, cy - kh * 0.5f, kw, kh), Knob with { Tint = Knob.Tint * dim }, this);
    }
}

/// <summary>A bar filled from the left by <see cref="Value"/> (0 … 1) over its background.</summary>
public sealed class ProgressBar : Widget
{
    private float value;

    public ProgressBar() { BlocksPointer = false; }

    public UiLook Background = UiLook.Plain(new Rgba(40, 40, 50));
    public UiLook FillLook = UiLook.Plain(new Rgba(240, 200, 60));

    public float Value
    {
        get => value;
        set => this.value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void EmitPrimitives(DrawList list)
    {
        var r = Rect;
        list.AddLook(r, Background, this);
        if (value > 0f) list.AddQuad(r, FillLook.Sprite, FillLook.Tint, value, this);
    }
}
