using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Widgets;

public enum DrawKind : byte { Quad, NineSlice, Text, Frame, PushClip, PopClip }

[Flags]
public enum DrawFlags : byte { None = 0, Rounded = 1 }

/// <summary>
/// One drawing step of the UI, in canvas pixels. Which fields count depends on
/// <see cref="Kind"/> (see the top of Toolkit.cs).
/// </summary>
public struct DrawPrimitive
{
    public DrawKind Kind;
    public DrawFlags Flags;
    public RectF Rect;
    /// <summary>Atlas sprite name; empty draws plain white under the tint.</summary>
    public string Sprite;
    public Rgba Tint;
    /// <summary>Quads: the share shown from the left, 0 … 1.</summary>
    public float Fill;
    /// <summary>Nine-slice borders.</summary>
    public Edges Slice;
    /// <summary>Text runs: the label, for its characters, font and cached layout.</summary>
    public Label? Label;
    public Vector2 TextScale;
    /// <summary>Frames: the outline's width in pixels.</summary>
    public float Thickness;
    /// <summary>Clips: the rectangle to scissor to after this step (already intersected).</summary>
    public RectF Clip;
    /// <summary>Pop: whether an outer clip is still in force (else scissoring ends).</summary>
    public bool HasClip;
    /// <summary>The widget that emitted it (null for clips).</summary>
    public Widget? Source;
}

/// <summary>
/// The UI's drawing for one frame, in order. Reused from frame to frame: once its arrays have
/// grown to the busiest screen, filling it allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawPrimitive[] items = new DrawPrimitive[128];
    private RectF[] clips = new RectF[8];
    private int count;
    private int clipDepth;

    public int Count => count;
    public ReadOnlySpan<DrawPrimitive> Items => items.AsSpan(0, count);
    public ref readonly DrawPrimitive this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    /// <summary>The clip in force for what is added now, or null.</summary>
    public RectF? CurrentClip => clipDepth > 0 ? clips[clipDepth - 1] : null;

    internal void Clear()
    {
        // Drop references so a destroyed label is not held until the next busy frame.
        Array.Clear(items, 0, count);
        count = 0;
        clipDepth = 0;
    }

    private ref DrawPrimitive Next(DrawKind kind, Widget? source)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var p = ref items[count++];
        p = default;
        p.Kind = kind;
        p.Sprite = "";
        p.Source = source;
        return ref p;
    }

    public void AddQuad(RectF rect, string sprite, Rgba tint, float fill, Widget? source, DrawFlags flags = DrawFlags.None)
    {
        if (tint.A == 0 || fill <= 0f) return;
        ref var p = ref Next(DrawKind.Quad, source);
        p.Rect = rect;
        p.Sprite = sprite ?? "";
        p.Tint = tint;
        p.Fill = MathF.Min(fill, 1f);
        p.Flags = flags;
    }

    public void AddNineSlice(RectF rect, string sprite, Edges slice, Rgba tint, Widget? source)
    {
        if (tint.A == 0) return;
        ref var p = ref Next(DrawKind.NineSlice, source);
        p.Rect = rect;
        p.Sprite = sprite ?? "";
        p.Slice = slice;
        p.Tint = tint;
        p.Fill = 1f;
    }

    /// <summary>A quad, or a nine-slice when the look has borders.</summary>
    public void AddLook(RectF rect, in UiLook look, Widget? source)
    {
        if (look.Slice.IsZero) AddQuad(rect, look.Sprite, look.Tint, 1f, source);
        else AddNineSlice(rect, look.Sprite, look.Slice, look.Tint, source);
    }

    public void AddText(RectF rect, Label label, Vector2 scale)
    {
        ref var p = ref Next(DrawKind.Text, label);
        p.Rect = rect;
        p.Label = label;
        p.Tint = label.Color;
        p.TextScale = scale;
    }

    public void AddFrame(RectF rect, Rgba colour, float thickness, Widget? source)
    {
        if (colour.A == 0 || thickness <= 0f) return;
        ref var p = ref Next(DrawKind.Frame, source);
        p.Rect = rect;
        p.Tint = colour;
        p.Thickness = thickness;
    }

    /// <summary>Clips what follows to a rectangle within the clip in force.</summary>
    public void PushClip(RectF rect)
    {
        if (clipDepth > 0) rect = Intersect(clips[clipDepth - 1], rect);
        if (clipDepth == clips.Length) Array.Resize(ref clips, clips.Length * 2);
        clips[clipDepth++] = rect;
        ref var p = ref Next(DrawKind.PushClip, null);
        p.Rect = rect;
        p.Clip = rect;
        p.HasClip = true;
    }

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip");
        clipDepth--;
        ref var p = ref Next(DrawKind.PopClip, null);
        p.HasClip = clipDepth > 0;
        if (p.HasClip) p.Clip = clips[clipDepth - 1];
    }

    internal int ClipDepth => clipDepth;

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
