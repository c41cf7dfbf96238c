using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Widgets;

/// <summary>
/// The root of a widget tree. Widgets below it are laid out in canvas pixels (origin top-left,
/// y down) and drawn over the play field in hierarchy order; canvases with a higher
/// <see cref="SortOrder"/> are drawn later, on top.
/// </summary>
public sealed class Canvas : Component
{
    internal bool registered;
    public int SortOrder;

    /// <summary>
    /// Whether Tab, the arrows, Enter and Space move and use the focus here while no modal panel
    /// is open. Off on a canvas whose keys belong to the game (the ship's controls).
    /// </summary>
    public bool KeyboardNavigation = true;

    protected internal override void OnActivated() => World.Ui.AddCanvas(this);
    protected internal override void OnDeactivated() => World.Ui.RemoveCanvas(this);
    protected internal override void OnDestroyed() => World.Ui.RemoveCanvas(this);
}

public enum TextAlign : byte { Left, Centre, Right }

/// <summary>
/// A rectangle on the canvas. The object's position is the pivot point of the rectangle
/// (pivot 0.5, 0.5 is its centre); its size is scaled by the object's world scale.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Size = new(100, 40);
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Whether a press on it stops the press from reaching what lies below.</summary>
    public bool BlocksPointer = true;

    /// <summary>
    /// Where the layout pass puts it; null leaves its position and size to whoever sets them.
    /// With several widgets on one object the first one's layout places the object, and every
    /// widget there gets the size.
    /// </summary>
    public UiLayout? Layout;

    /// <summary>Reached by the keyboard's focus navigation (buttons, toggles, sliders).</summary>
    public bool Focusable;

    public bool IsFocused => World.Ui.Focused == this;
    public bool IsHovered => World.Ui.Hovered == this;

    /// <summary>Takes a press that it clicks on release (a button, a toggle).</summary>
    internal virtual bool TakesPress => false;
    /// <summary>Focusable right now besides being active (an interactable flag).</summary>
    internal virtual bool CanFocusNow => true;
    internal virtual void SetPressed(bool pressed) { }
    /// <summary>What a click or Enter/Space on it does.</summary>
    internal virtual void Activate() { }

    /// <summary>Adds what it looks like to the draw list; called in drawing order.</summary>
    protected internal virtual void EmitPrimitives(DrawList list) { }

    public RectF Rect
    {
        get
        {
            var p = Owner.Position;
            var s = Owner.WorldScale;
            var w = Size.X * s.X;
            var h = Size.Y * s.Y;
            var x = p.X - Pivot.X * w;
            var y = p.Y - Pivot.Y * h;
            // A negative scale flips the rectangle; keep it well-formed.
            if (w < 0) { x += w; w = -w; }
            if (h < 0) { y += h; h = -h; }
            return new RectF(x, y, w, h);
        }
    }
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
}

/// <summary>
/// A line of text. Chinese and Latin characters mix freely. A counter written with
/// <see cref="SetNumber"/> is kept as characters, not as a new string per change, so a HUD
/// that counts every frame allocates nothing; <see cref="Text"/> makes the string only when asked.
/// </summary>
public sealed class Label : Widget
{
    private char[] chars = new char[32];
    private int length;
    private string? text = "";
    private string? numberPrefix, numberSuffix;
    private int numberValue;
    private bool showingNumber;

    public Label() { BlocksPointer = false; }

    /// <summary>Shown as given, not looked up: a text its writer already put in the world's language.</summary>
    public bool Literal
    {
        get => literal;
        set
        {
            if (literal == value) return;
            literal = value;
            // What is shown changes with it: the layout cache must see a new version.
            version++;
        }
    }

    private bool literal;

    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (text != null && ReferenceEquals(text, value)) return;
            text = value;
            showingNumber = false;
            version++;
        }
    }

    /// <summary>The characters the game gave the label, before the world's text table.</summary>
    public ReadOnlySpan<char> SourceChars => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>
    /// The characters shown: the given text as the world's <see cref="ILabelTexts"/> shows it
    /// (no string is made for them). Worked out again when the text or the table changes.
    /// </summary>
    public ReadOnlySpan<char> Chars
    {
        get
        {
            var table = Owner?.World.Ui.Texts;
            if (table == null || Literal) { shownBy = null; return SourceChars; }
            Relabel(table);
            return shown.AsSpan(0, shownLength);
        }
    }

    /// <summary>What the label shows now, as a string (for checks; the renderer reads <see cref="Chars"/>).</summary>
    public string ShownText => new(Chars);

    private ILabelTexts? shownBy;
    private int shownSource = -1, shownTable = -1, shownLength;
    private char[] shown = [];
    private int version;

    private void Relabel(ILabelTexts table)
    {
        if (ReferenceEquals(shownBy, table) && shownSource == version && shownTable == table.Version) return;
        shownBy = table;
        shownSource = version;
        shownTable = table.Version;
        if (showingNumber)
        {
            // Only the words around the number are looked up: the number itself stays as it is.
            var digits = length - numberPrefix!.Length - numberSuffix!.Length;
            var prefix = table.Show(numberPrefix);
            var suffix = table.Show(numberSuffix);
            var needed = prefix.Length + digits + suffix.Length;
            if (shown.Length < needed) shown = new char[Math.Max(needed, 32)];
            prefix.CopyTo(shown);
            chars.AsSpan(numberPrefix.Length, digits).CopyTo(shown.AsSpan(prefix.Length));
            suffix.CopyTo(shown.AsSpan(prefix.Length + digits));
            shownLength = needed;
        }
        else
        {
            var t = table.Show(Text);
            if (shown.Length < t.Length) shown = new char[Math.Max(t.Length, 32)];
            t.CopyTo(shown);
            shownLength = t.Length;
        }
        shownChanges++;
    }

    private int shownChanges;

    /// <summary>Counts every change of what is shown, for whoever caches its layout.</summary>
    public int Version
    {
        get
        {
            if (!Literal && Owner?.World.Ui.Texts is { } table) Relabel(table);
            // Both only grow, so the sum changes whenever either does.
            return version + shownChanges;
        }
    }

    public float FontSize = 32f;
    public Rgba Color = Rgba.White;
    public TextAlign Align = TextAlign.Centre;
    /// <summary>A dark outline keeps HUD text readable over the play field.</summary>
    public bool Outline;

    /// <summary>
    /// Shows prefix + the decimal number + suffix. Nothing happens when they are what is shown
    /// already; otherwise the characters are rewritten in place.
    /// </summary>
    public void SetNumber(string prefix, int value, string suffix = "")
    {
        if (showingNumber && value == numberValue && ReferenceEquals(prefix, numberPrefix) && ReferenceEquals(suffix, numberSuffix)) return;
        numberPrefix = prefix;
        numberSuffix = suffix;
        numberValue = value;
        var needed = prefix.Length + 11 + suffix.Length;
        if (chars.Length < needed) chars = new char[needed];
        prefix.CopyTo(chars);
        value.TryFormat(chars.AsSpan(prefix.Length), out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
        suffix.CopyTo(chars.AsSpan(prefix.Length + digits));
        length = prefix.Length + digits + suffix.Length;
        text = null;
        showingNumber = true;
        version++;
    }

    /// <summary>
    /// The whole text read as a decimal integer (an optional sign, then digits), without making
    /// a string; false, with 0, for any other text or a number beyond 32 bits.
    /// </summary>
    public bool TryGetNumber(out int value)
    {
        if (showingNumber && numberPrefix!.Length == 0 && numberSuffix!.Length == 0)
        {
            value = numberValue;
            return true;
        }
        return int.TryParse(SourceChars, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    protected internal override void EmitPrimitives(DrawList list)
    {
        if (SourceChars.IsEmpty || Color.A == 0) return;
        var s = Owner.WorldScale;
        list.AddText(Rect, this, new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }
}

/// <summary>A picture from the sprite atlas stretched over the rectangle, tinted.</summary>
public sealed class Image : Widget
{
    private string sprite = "";

    public string Sprite
    {
        get => sprite;
        set { if (value != sprite) { sprite = value ?? ""; AtlasHandle = -1; } }
    }

    public int AtlasHandle { get; set; } = -1;
    public Rgba Tint = Rgba.White;

    /// <summary>Part of the picture shown from the left, 0 … 1 (a progress bar's fill).</summary>
    public float FillAmount = 1f;

    /// <summary>Non-zero: drawn as a nine-slice with these borders (no fill cut then).</summary>
    public Edges Slice;

    protected internal override void EmitPrimitives(DrawList list)
    {
        if (Tint.A == 0) return;
        if (!Slice.IsZero) { list.AddNineSlice(Rect, sprite, Slice, Tint, this); return; }
        var fill = Math.Clamp(FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        list.AddQuad(Rect, sprite, Tint, fill, this);
    }
}

/// <summary>
/// A pressable rectangle. A press that starts on it and is let go on it, while it is
/// interactable, calls its listeners in the order they were added. It draws as its
/// <see cref="Sprite"/> tinted by its state (pressed darker, not interactable greyed).
/// </summary>
public sealed class Button : Widget
{
    private readonly List<Action> listeners = new();
    private string sprite = "";

    public string Sprite
    {
        get => sprite;
        set { if (value != sprite) { sprite = value ?? ""; AtlasHandle = -1; } }
    }

    public int AtlasHandle { get; set; } = -1;
    public Rgba Tint = Rgba.White;
    public bool Interactable = true;

    public Button() { Focusable = true; }

    /// <summary>Non-zero: the sprite is drawn as a nine-slice with these borders.</summary>
    public Edges Slice;

    /// <summary>Looks for the other states; unset ones derive from the normal look.</summary>
    public UiLook? PressedLook, HoverLook, DisabledLook, FocusedLook;

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }

    internal override bool TakesPress => Interactable;
    internal override bool CanFocusNow => Interactable;
    internal override void SetPressed(bool isPressed) => IsPressed = isPressed;
    internal override void Activate() => Click();

    /// <summary>The look of the current state: disabled, pressed, hovered, focused, normal.</summary>
    public UiLook CurrentLook
    {
        get
        {
            var normal = new UiLook(sprite, Tint, Slice);
            if (!Interactable) return DisabledLook ?? normal with { Tint = CurrentTint };
            if (IsPressed) return PressedLook ?? normal with { Tint = CurrentTint };
            if (IsHovered) return HoverLook ?? normal with { Tint = Rgba.Lerp(Tint, Rgba.White, 0.2f) with { A = Tint.A } };
            if (IsFocused && FocusedLook is { } f) return f;
            return normal;
        }
    }

    protected internal override void EmitPrimitives(DrawList list)
    {
        var look = CurrentLook;
        if (look.Tint.A == 0) return;
        var r = Rect;
        if (look.Sprite.Length == 0 && look.Slice.IsZero) list.AddQuad(r, "", look.Tint, 1f, this, DrawFlags.Rounded);
        else list.AddLook(r, look, this);
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public Rgba CurrentTint => !Interactable ? Tint * new Rgba(150, 150, 150, 200)
        : IsPressed ? Tint * new Rgba(200, 200, 200) : Tint;

    /// <summary>Runs the listeners as a click would.</summary>
    public void Click()
    {
        // A listener may add or remove listeners; run the ones present at the click.
        var n = listeners.Count;
        for (var i = 0; i < n && i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { World.ReportHookFailure(this, "click listener", e); }
        }
    }
}

/// <summary>
/// A vertical scroll view: the <see cref="Content"/> object slides under the view's rectangle
/// and is clipped to it. <see cref="NormalizedPosition"/> is 1 at the top of the content and 0
/// at its bottom. With <see cref="Inertia"/> a flick keeps scrolling and slows down.
/// </summary>
public sealed class ScrollView : Widget
{
    private float normalized = 1f;
    internal float velocity;

    /// <summary>The scrolled object; its widget's height is the content height.</summary>
    public SceneObject? Content;

    public bool Inertia = true;

    /// <summary>Share of the speed kept after one second of free scrolling.</summary>
    public float DecelerationRate = 0.135f;

    public float ContentHeight
    {
        get
        {
            var w = Content?.GetComponent<Widget>();
            return w == null ? 0f : w.Size.Y * MathF.Abs(Content!.WorldScale.Y);
        }
    }

    /// <summary>How far the content can move, in pixels.</summary>
    public float ScrollRange => MathF.Max(0f, ContentHeight - Rect.Height);

    public float NormalizedPosition
    {
        get => normalized;
        set
        {
            normalized = Math.Clamp(value, 0f, 1f);
            PlaceContent();
        }
    }

    public float Velocity => velocity;

    /// <summary>Scrolls by a pointer movement in pixels (down moves the content down).</summary>
    internal void ScrollBy(float pixels)
    {
        var range = ScrollRange;
        if (range <= 0f) { NormalizedPosition = 1f; return; }
        // Pulling the content down shows what is above: towards the top, 1.
        NormalizedPosition = normalized + pixels / range;
    }

    private float target = float.NaN;

    /// <summary>How fast <see cref="ScrollTo"/> closes the distance: a share per second, as a rate.</summary>
    public float SnapRate = 12f;

    /// <summary>An animated scroll is under way.</summary>
    public bool IsSnapping => !float.IsNaN(target);

    /// <summary>
    /// Scrolls to a normalised position (1 top, 0 bottom); animated it eases there over a few
    /// frames, else it jumps. A drag stops the animation.
    /// </summary>
    public void ScrollTo(float normalizedPosition, bool animate = true)
    {
        velocity = 0f;
        var t = Math.Clamp(normalizedPosition, 0f, 1f);
        if (!animate) { target = float.NaN; NormalizedPosition = t; return; }
        target = t;
    }

    /// <summary>
    /// Scrolls so that a descendant of the content lies in the view: <paramref name="align"/> 0
    /// puts its top edge at the view's top, 0.5 its centre at the view's centre, 1 its bottom
    /// edge at the view's bottom (as far as the content reaches).
    /// </summary>
    public void ScrollToChild(SceneObject child, float align = 0f, bool animate = true)
    {
        var range = ScrollRange;
        if (Content == null || range <= 0f) { ScrollTo(1f, animate); return; }
        if (child != Content && !child.IsDescendantOf(Content))
            throw new ArgumentException($"'{child.Name}' is not inside the content of scroll view '{Owner.Name}'", nameof(child));
        // Right after a build or a change the rectangles may not be laid out yet.
        World.Ui.UpdateLayout();
        range = ScrollRange;
        if (range <= 0f) { ScrollTo(1f, animate); return; }
        var cw = Content.GetComponent<Widget>()!;
        var contentTop = cw.Rect.Y;
        var r = child.GetComponent<Widget>() is { } w ? w.Rect : new RectF(child.Position.X, child.Position.Y, 0, 0);
        var view = Rect;
        // How far the content's top must be above the view's top.
        var shift = r.Y - contentTop + r.Height * align - view.Height * align;
        ScrollTo(1f - shift / range, animate);
    }

    internal void CancelSnap() => target = float.NaN;

    protected internal override void OnActivated() => PlaceContent();

    protected internal override void OnFrame()
    {
        if (IsSnapping && !World.Ui.IsScrolling(this))
        {
            var k = 1f - MathF.Exp(-SnapRate * Clock.StepSeconds);
            var next = normalized + (target - normalized) * k;
            // Done once less than half a pixel is left.
            if (MathF.Abs(target - next) * MathF.Max(ScrollRange, 1f) < 0.5f) { next = target; target = float.NaN; }
            NormalizedPosition = next;
            return;
        }
        if (World.Ui.IsScrolling(this) || velocity == 0f) return;
        if (!Inertia) { velocity = 0f; return; }
        var dt = Clock.StepSeconds;
        ScrollBy(velocity * dt);
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(velocity) < 1f || normalized <= 0f || normalized >= 1f) velocity = 0f;
    }

    /// <summary>Puts the content's top edge where the position says.</summary>
    internal void PlaceContent()
    {
        if (Content == null || Content.Parent != Owner) return;
        var w = Content.GetComponent<Widget>();
        if (w == null) return;
        var view = Rect;
        var topY = view.Y - (1f - normalized) * ScrollRange;
        var h = ContentHeight;
        // Place by the content's pivot.
        var pivotY = topY + w.Pivot.Y * h;
        var world = Content.Position;
        Content.Position = new Vector3(world.X, pivotY, world.Z);
    }
}
