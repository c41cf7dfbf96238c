using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;

namespace Quillmoor.Engine.Widgets;

/// <summary>
/// Panels, the modal stack, the back key, keyboard focus, hover, and the draw list.
/// Panels stack in the order they became active: the last opened is on top. The topmost modal
/// panel alone takes the pointer and the focus. The back key goes to the topmost panel that
/// names a back handler, never past a modal one; when it is taken, <see cref="InputState.BackPressed"/>
/// reads false for the rest of the step, so the screen's own check does not act on it too.
/// </summary>
public sealed partial class UiSystem
{
    // Room for a scene's panels, so showing one in play does not grow the list.
    private readonly List<Panel> panels = new(32);
    private readonly List<Widget> focusables = new(64);
    private readonly DrawList drawList = new();
    private Widget? focused;

    /// <summary>The focus outline's colour and width.</summary>
    public Rgba FocusColour = new(255, 220, 90);
    public float FocusThickness = 3f;

    public Widget? Focused => focused;
    public Widget? Hovered { get; private set; }

    /// <summary>Active panels, the last opened last.</summary>
    public IReadOnlyList<Panel> Panels => panels;

    public Panel? TopModal
    {
        get
        {
            for (var i = panels.Count - 1; i >= 0; i--)
                if (panels[i].Modal && panels[i].IsActive) return panels[i];
            return null;
        }
    }

    internal void AddPanel(Panel p)
    {
        if (p.registered) return;
        p.registered = true;
        panels.Add(p);
    }

    internal void RemovePanel(Panel p)
    {
        if (!p.registered) return;
        p.registered = false;
        panels.Remove(p);
    }

    /// <summary>Moves the focus to a widget (null clears it); one that cannot take it now is refused.</summary>
    public bool SetFocus(Widget? w)
    {
        if (w == null) { focused = null; return true; }
        if (!CanFocus(w)) return false;
        var modal = TopModal;
        if (modal != null && !IsInside(w.Owner, modal.Owner)) return false;
        focused = w;
        BringIntoView(w);
        return true;
    }

    private static bool CanFocus(Widget w) => w.Focusable && w.IsActive && w.CanFocusNow;

    private void DeliverBack()
    {
        var input = world.Input;
        if (!input.BackPressed || leaving) return;
        for (var i = panels.Count - 1; i >= 0; i--)
        {
            var p = panels[i];
            if (!p.IsActive) continue;
            if (p.BackHandler is { } handler)
            {
                input.ConsumeBack();
                var pending = world.Scenes.ChangePending;
                try { handler(); }
                catch (Exception e) { world.ReportHookFailure(p, "back handler", e); }
                if (!pending && world.Scenes.ChangePending) leaving = true;
                return;
            }
            // A modal panel without a handler leaves the key to the screen's own check.
            if (p.Modal) return;
        }
    }

    private void DeliverKeys()
    {
        var input = world.Input;
        var modal = TopModal;
        // Focus never stays on something hidden, disabled or under a modal panel; when a panel
        // opens over the focus, the focus moves into it.
        if (focused != null && (!CanFocus(focused) || (modal != null && !IsInside(focused.Owner, modal.Owner))))
        {
            focused = null;
            if (modal != null && CollectFocusables(modal) > 0) focused = focusables[0];
        }

        var tab = input.WasKeyPressed(Key.Tab);
        var left = input.WasKeyPressed(Key.Left);
        var right = input.WasKeyPressed(Key.Right);
        var up = input.WasKeyPressed(Key.Up);
        var down = input.WasKeyPressed(Key.Down);
        var activate = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space);
        if (!(tab || left || right || up || down || activate)) return;
        if (modal == null && focused == null && !AnyNavigableCanvas()) return;
        if (modal == null && focused != null && !NavigableCanvasOf(focused)) return;

        if (focused is Slider s && (left || right))
        {
            s.Value += (right ? 1 : -1) * s.KeyStep;
            return;
        }
        if (activate)
        {
            if (focused != null && focused.TakesPress) Activate(focused);
            return;
        }
        var n = CollectFocusables(modal);
        if (n == 0) return;
        if (tab)
        {
            var back = input.IsKeyDown(Key.Shift);
            var at = focused == null ? -1 : focusables.IndexOf(focused);
            var next = at < 0 ? (back ? n - 1 : 0) : (at + (back ? n - 1 : 1)) % n;
            SetFocus(focusables[next]);
            return;
        }
        if (focused == null)
        {
            // On a screen the arrows may be the game's until Tab starts the focus; in a modal
            // panel they are the panel's. A pad has no Tab: its directions start the focus.
            if (modal != null || input.PadInUse) SetFocus(focusables[0]);
            return;
        }
        var dir = left ? new Vector2(-1, 0) : right ? new Vector2(1, 0) : up ? new Vector2(0, -1) : new Vector2(0, 1);
        var best = Neighbour(focused, dir);
        if (best != null) SetFocus(best);
    }

    /// <summary>
    /// The nearest focusable in a direction: centres ahead of the focused one, the distance
    /// along the direction plus twice the distance across it, so the one in line wins.
    /// </summary>
    private Widget? Neighbour(Widget from, Vector2 dir)
    {
        var c = from.Rect.Centre;
        Widget? best = null;
        var bestScore = float.MaxValue;
        foreach (var w in focusables)
        {
            if (w == from) continue;
            var v = w.Rect.Centre - c;
            var along = Vector2.Dot(v, dir);
            if (along <= 0.5f) continue;
            var across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    private bool AnyNavigableCanvas()
    {
        foreach (var c in canvases)
            if (c.IsActive && c.KeyboardNavigation) return true;
        return false;
    }

    private static bool NavigableCanvasOf(Widget w)
    {
        for (var o = w.Owner; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c) return c.KeyboardNavigation;
        return false;
    }

    /// <summary>Focusable widgets in drawing order: inside the modal panel, else on every navigable canvas.</summary>
    private int CollectFocusables(Panel? modal)
    {
        focusables.Clear();
        if (modal != null) CollectFocusables(modal.Owner);
        else
        {
            SortCanvases();
            foreach (var c in canvases)
                if (c.IsActive && c.KeyboardNavigation) CollectFocusables(c.Owner);
        }
        return focusables.Count;
    }

    private void CollectFocusables(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && CanFocus(w)) focusables.Add(w);
        for (var i = 0; i < o.ChildCount; i++) CollectFocusables(o.GetChild(i));
    }

    /// <summary>A focused widget inside a scroll view scrolls into sight.</summary>
    private static void BringIntoView(Widget w)
    {
        for (var o = w.Owner.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is not { Content: { } content } view) continue;
            if (!IsInside(w.Owner, content)) continue;
            var r = w.Rect;
            var v = view.Rect;
            if (r.Y < v.Y || r.Y + r.Height > v.Y + v.Height) view.ScrollToChild(w.Owner, 0.5f);
            return;
        }
    }

    private void UpdateHover(InputState input)
    {
        if (!input.PointerPresent) { Hovered = null; return; }
        var hit = HitTestLaidOut(input.PointerPosition);
        Hovered = hit != null && (hit.TakesPress || hit is Slider) ? hit : null;
    }

    // ---- drawing ----------------------------------------------------------------------------

    /// <summary>
    /// Lays out the UI and fills the draw list for the whole of it: canvases by sort order, each
    /// tree in hierarchy order, scroll views clipping their subtree, the focus outline after the
    /// focused widget. The list is reused; it stays valid until the next call.
    /// </summary>
    public DrawList BuildDrawList()
    {
        UpdateLayout();
        drawList.Clear();
        SortCanvases();
        foreach (var c in canvases)
            if (c.IsActive) Emit(c.Owner);
        return drawList;
    }

    private void Emit(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        ScrollView? clip = null;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget w || !w.Enabled) continue;
            try { w.EmitPrimitives(drawList); }
            catch (Exception e) { world.ReportHookFailure(w, "draw", e); }
            if (w == focused)
            {
                var r = w.Rect;
                var t = FocusThickness;
                drawList.AddFrame(new RectF(r.X - t, r.Y - t, r.Width + 2 * t, r.Height + 2 * t), FocusColour, t, w);
            }
            if (w is ScrollView v) clip = v;
        }
        if (clip != null) drawList.PushClip(clip.Rect);
        for (var i = 0; i < o.ChildCount; i++) Emit(o.GetChild(i));
        if (clip != null) drawList.PopClip();
    }
}
