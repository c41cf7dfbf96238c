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

    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (text != null && ReferenceEquals(text, value)) return;
            text = value;
            showingNumber = false;
            Version++;
        }
    }

    /// <summary>The characters shown (no string is made for them).</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Counts every change of the text, for whoever caches its layout.</summary>
    public int Version { get; private set; }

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
        Version++;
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

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; internal set; }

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

    protected internal override void OnActivated() => PlaceContent();

    protected internal override void OnFrame()
    {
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
