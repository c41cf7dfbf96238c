using System.Numerics;
using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Widgets;

/// <summary>
/// The layout pass: walks every canvas tree and, for each object whose widget has a
/// <see cref="UiLayout"/>, writes the object's local position (its pivot point) and the size of
/// its widgets. Rectangles are worked out in the parent's own unscaled space, so a panel scaled
/// by an animation scales its children with it. It runs at the start of pointer delivery in the
/// step and whenever the host asks for the drawing, so hit tests and drawing never see a stale
/// layout; it allocates nothing.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Lays out every active canvas now.</summary>
    public void UpdateLayout()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActive) continue;
            // The canvas object's position is the canvas's top-left corner.
            LayoutChildren(c.Owner, new RectF(0, 0, Camera.CanvasWidth, Camera.CanvasHeight));
        }
    }

    private static Widget? LayoutWidget(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Widget { Layout: not null } w) return w;
        return null;
    }

    private static Widget? FirstWidget(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w) return w;
        return null;
    }

    /// <summary>Lays out the children of an object whose own rectangle (local space) is <paramref name="area"/>.</summary>
    private static void LayoutChildren(SceneObject parent, RectF area)
    {
        var own = LayoutWidget(parent);
        if (own != null && own.Layout!.Stack != StackDirection.None)
        {
            PlaceStack(parent, own.Layout, area);
            return;
        }
        var view = parent.GetComponent<ScrollView>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (view != null && view.Content == child) PlaceContent(view, child, area);
            else PlaceChild(child, area);
        }
    }

    private static void PlaceChild(SceneObject child, RectF area)
    {
        var lw = LayoutWidget(child);
        if (lw == null) { LayoutUnmanaged(child, area); return; }
        var l = lw.Layout!;
        AxisRect(l, area.X, area.Width, l.AnchorMin.X, l.AnchorMax.X, l.Margin.Left, l.Margin.Right, l.Pivot.X, l.Offset.X, Measure(child, l, horizontal: true), out var x, out var w);
        AxisRect(l, area.Y, area.Height, l.AnchorMin.Y, l.AnchorMax.Y, l.Margin.Top, l.Margin.Bottom, l.Pivot.Y, l.Offset.Y, Measure(child, l, horizontal: false), out var y, out var h);
        Apply(child, l, new RectF(x, y, w, h), setY: true);
    }

    /// <summary>An object that places itself: its children lay out in its widget's rectangle, or in the parent's area when it has none.</summary>
    private static void LayoutUnmanaged(SceneObject o, RectF area)
    {
        var w = FirstWidget(o);
        var p = o.LocalPosition;
        var inner = w != null
            ? new RectF(-w.Pivot.X * w.Size.X, -w.Pivot.Y * w.Size.Y, w.Size.X, w.Size.Y)
            : new RectF(area.X - p.X, area.Y - p.Y, area.Width, area.Height);
        LayoutChildren(o, inner);
    }

    private static void AxisRect(UiLayout l, float start, float length, float aMin, float aMax, float marginLow, float marginHigh,
        float pivot, float offset, float fixedSize, out float pos, out float size)
    {
        if (aMin != aMax && float.IsNaN(fixedSize))
        {
            var lo = start + length * aMin + marginLow;
            var hi = start + length * aMax - marginHigh;
            size = MathF.Max(0f, hi - lo);
            pos = lo + offset;
            return;
        }
        size = float.IsNaN(fixedSize) ? 0f : fixedSize;
        pos = start + length * aMin + offset - pivot * size;
    }

    /// <summary>
    /// The size on one axis when it does not stretch: the layout's size, or what the children of
    /// a fitting stack need; NaN when the axis stretches between anchors.
    /// </summary>
    private static float Measure(SceneObject o, UiLayout l, bool horizontal)
    {
        if (FitsAlong(l, horizontal)) return MeasureStack(o, l, horizontal);
        var stretched = horizontal ? l.StretchX : l.StretchY;
        return stretched ? float.NaN : horizontal ? l.Size.X : l.Size.Y;
    }

    /// <summary>A fitting stack takes its size from its children along its own axis only.</summary>
    private static bool FitsAlong(UiLayout l, bool horizontal) =>
        l.FitContent && l.Stack != StackDirection.None && (l.Stack == StackDirection.Horizontal) == horizontal;

    /// <summary>What a stack's children need along its axis, with spacing and padding.</summary>
    private static float MeasureStack(SceneObject o, UiLayout l, bool horizontal)
    {
        var total = 0f;
        var n = 0;
        for (var i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf) continue;
            var cl = LayoutWidget(c)?.Layout;
            if (cl == null) continue;
            total += MeasureForStack(c, cl, horizontal);
            n++;
        }
        if (n > 1) total += l.Spacing * (n - 1);
        total += horizontal ? l.Padding.Left + l.Padding.Right : l.Padding.Top + l.Padding.Bottom;
        return total;
    }

    /// <summary>A stack child's wanted size on an axis (its fixed size, or its own fitted content).</summary>
    private static float MeasureForStack(SceneObject c, UiLayout cl, bool horizontal)
    {
        if (FitsAlong(cl, horizontal)) return MeasureStack(c, cl, horizontal);
        return horizontal ? cl.Size.X : cl.Size.Y;
    }

    private static void PlaceStack(SceneObject parent, UiLayout l, RectF area)
    {
        var vertical = l.Stack == StackDirection.Vertical;
        var box = new RectF(area.X + l.Padding.Left, area.Y + l.Padding.Top,
            MathF.Max(0f, area.Width - l.Padding.Left - l.Padding.Right), MathF.Max(0f, area.Height - l.Padding.Top - l.Padding.Bottom));
        var mainStart = vertical ? box.Y : box.X;
        var mainLength = vertical ? box.Height : box.Width;
        var crossStart = vertical ? box.X : box.Y;
        var crossLength = vertical ? box.Width : box.Height;

        var fixedTotal = 0f;
        var flexTotal = 0f;
        var n = 0;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.ActiveSelf) continue;
            var cl = LayoutWidget(c)?.Layout;
            if (cl == null) continue;
            n++;
            if (cl.Flex > 0f) flexTotal += cl.Flex;
            else fixedTotal += MeasureForStack(c, cl, !vertical);
        }
        var free = mainLength - fixedTotal - (n > 1 ? l.Spacing * (n - 1) : 0f);
        var cursor = mainStart;
        if (flexTotal <= 0f && free > 0f)
            cursor += l.MainAlign switch { StackAlign.Centre => free * 0.5f, StackAlign.End => free, _ => 0f };

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.ActiveSelf) continue;
            var cl = LayoutWidget(c)?.Layout;
            if (cl == null) { LayoutUnmanaged(c, area); continue; }
            var main = cl.Flex > 0f ? MathF.Max(0f, free) * cl.Flex / flexTotal : MeasureForStack(c, cl, !vertical);
            var wantCross = MeasureForStack(c, cl, vertical);
            float cross, crossPos;
            if (l.CrossAlign == StackAlign.Stretch || wantCross <= 0f) { cross = crossLength; crossPos = crossStart; }
            else
            {
                cross = wantCross;
                crossPos = crossStart + l.CrossAlign switch
                {
                    StackAlign.Centre => (crossLength - cross) * 0.5f,
                    StackAlign.End => crossLength - cross,
                    _ => 0f,
                };
            }
            var rect = vertical
                ? new RectF(crossPos + cl.Offset.X, cursor + cl.Offset.Y, cross, main)
                : new RectF(cursor + cl.Offset.X, crossPos + cl.Offset.Y, main, cross);
            Apply(c, cl, rect, setY: true);
            cursor += main + l.Spacing;
        }
    }

    /// <summary>
    /// A scroll view's content: sized like any child (a fitting stack gives its height), while the
    /// view decides its vertical place from the scroll position.
    /// </summary>
    private static void PlaceContent(ScrollView view, SceneObject content, RectF area)
    {
        var lw = LayoutWidget(content);
        if (lw == null) { LayoutUnmanaged(content, area); return; }
        var l = lw.Layout!;
        AxisRect(l, area.X, area.Width, l.AnchorMin.X, l.AnchorMax.X, l.Margin.Left, l.Margin.Right, l.Pivot.X, l.Offset.X, Measure(content, l, horizontal: true), out var x, out var w);
        var h = Measure(content, l, horizontal: false);
        if (float.IsNaN(h)) h = area.Height;
        Apply(content, l, new RectF(x, 0, w, h), setY: false);
        view.PlaceContent();
    }

    private static void Apply(SceneObject o, UiLayout l, RectF rect, bool setY)
    {
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(rect.X + l.Pivot.X * rect.Width, setY ? rect.Y + l.Pivot.Y * rect.Height : p.Y, p.Z);
        var size = new Vector2(rect.Width, rect.Height);
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w) continue;
            w.Size = size;
            w.Pivot = l.Pivot;
        }
        LayoutChildren(o, new RectF(-l.Pivot.X * rect.Width, -l.Pivot.Y * rect.Height, rect.Width, rect.Height));
    }
}
