using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;

namespace Quillmoor.Engine.Widgets;

/// <summary>Receives drags that begin on the object's <see cref="TouchArea"/>.</summary>
public interface IDragHandler
{
    /// <summary>The press began on the touch area.</summary>
    void OnDragBegin(Vector2 canvasPosition) { }

    /// <summary>Every step while the press is held, the begin step included.</summary>
    void OnDrag(Vector2 canvasPosition);

    /// <summary>The press was let go.</summary>
    void OnDragEnd(Vector2 canvasPosition) { }
}

/// <summary>
/// Where a press in the play field can grab an object, in world units around the object's
/// position. A press that no widget stops and that lands inside starts a drag on the object.
/// </summary>
public sealed class TouchArea : Component, ISlotted
{
    private int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    public Vector2 Size = Vector2.One;
    public Vector2 Offset;

    public bool Contains(Vector3 world)
    {
        var p = Owner.Position;
        var s = Owner.WorldScale;
        var hx = MathF.Abs(Size.X * s.X) * 0.5f;
        var hy = MathF.Abs(Size.Y * s.Y) * 0.5f;
        return MathF.Abs(world.X - p.X - Offset.X) <= hx && MathF.Abs(world.Y - p.Y - Offset.Y) <= hy;
    }

    protected internal override void OnActivated() => World.Ui.AddTouchArea(this);
    protected internal override void OnDeactivated() => World.Ui.RemoveTouchArea(this);
    protected internal override void OnDestroyed() => World.Ui.RemoveTouchArea(this);
}

/// <summary>
/// Widgets and the pointer. Each step, before the frame hooks, a press is routed to the topmost
/// widget under it that blocks the pointer (buttons, pictures, scroll views), else to a touch
/// area in the play field. Buttons click on release over themselves; scroll views follow the
/// pointer and, once it has moved more than <see cref="DragThreshold"/>, take the press from a
/// button inside them.
/// </summary>
public sealed partial class UiSystem
{
    public const float DragThreshold = 12f;

    /// <summary>
    /// How every label's text is shown (the player's language); null shows texts as given.
    /// Labels look again when its <see cref="ILabelTexts.Version"/> changes, so an open screen
    /// is relabelled without being built again.
    /// </summary>
    public ILabelTexts? Texts { get; set; }

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly SlotList<TouchArea> touchAreas = new(16);
    private readonly List<Widget> drawOrder = new(128);

    private Widget? pressed;
    private Slider? sliding;
    private ScrollView? scrolling;
    private SceneObject? dragging;
    private Vector2 pressStart;
    private Vector2 lastPointer;
    private bool scrollEngaged;
    private readonly List<Component> dragHandlers = new();

    internal UiSystem(World world) => this.world = world;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public Button? PressedButton => pressed as Button;

    /// <summary>The widget held down by the pointer (a button or a toggle), if any.</summary>
    public Widget? PressedWidget => pressed;
    public SceneObject? DragTarget => dragging;

    internal bool IsScrolling(ScrollView v) => scrolling == v && scrollEngaged;

    /// <summary>
    /// A press in this step has asked for another scene: the screen is on its way out and takes
    /// no more presses until the step is over, so Enter and a click let go together (or a second
    /// button, or the back key) do not run a leaving handler twice, pay twice or show a second advert.
    /// </summary>
    private bool leaving;

    /// <summary>A button's press, unless an earlier press in this step already left the screen.</summary>
    private void Activate(Widget w)
    {
        if (leaving) return;
        var pending = world.Scenes.ChangePending;
        w.Activate();
        if (!pending && world.Scenes.ChangePending) leaving = true;
    }

    internal void AddCanvas(Canvas c)
    {
        if (c.registered) return;
        c.registered = true;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (!c.registered) return;
        c.registered = false;
        canvases.Remove(c);
    }

    internal void AddTouchArea(TouchArea t) => touchAreas.Add(t);

    internal void RemoveTouchArea(TouchArea t)
    {
        if (touchAreas.Remove(t) && dragging == t.Owner) dragging = null;
    }

    /// <summary>
    /// Active widgets in drawing order (first drawn first), for hit testing. Walks only the
    /// canvas trees; the list is reused, so it allocates nothing. Valid until the next call.
    /// </summary>
    private List<Widget> CollectDrawOrder()
    {
        drawOrder.Clear();
        SortCanvases();
        foreach (var c in canvases)
            if (c.IsActive) Collect(c.Owner);
        return drawOrder;
    }

    private void SortCanvases()
    {
        // Insertion sort: a handful of canvases, stable, no allocation.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Widget w && w.Enabled) drawOrder.Add(w);
        for (var i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    /// <summary>The topmost widget under a canvas point that stops the pointer.</summary>
    public Widget? HitTest(Vector2 point)
    {
        UpdateLayout();
        return HitTestLaidOut(point);
    }

    /// <summary>As <see cref="HitTest"/>; only the topmost modal panel's widgets count while one is open.</summary>
    private Widget? HitTestLaidOut(Vector2 point)
    {
        var list = CollectDrawOrder();
        var modal = TopModal;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var w = list[i];
            if (!w.BlocksPointer || !w.IsActive || !w.Rect.Contains(point)) continue;
            if (modal != null && !IsInside(w.Owner, modal.Owner)) continue;
            if (IsClippedAway(w, point)) continue;
            return w;
        }
        return null;
    }

    /// <summary>True when a scroll view above the widget hides the point.</summary>
    private static bool IsClippedAway(Widget w, Vector2 point)
    {
        for (var p = w.Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is { } view && !view.Rect.Contains(point)) return true;
        return false;
    }

    private static ScrollView? ScrollViewAround(Widget w)
    {
        for (var o = w.Owner; o != null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is { } v && v.IsActive) return v;
        return null;
    }

    private static bool IsInside(SceneObject o, SceneObject root) => o == root || o.IsDescendantOf(root);

    /// <summary>
    /// Step 5, before the frame hooks: the layout pass, then the back key, the focus keys, the
    /// hover and the pointer.
    /// </summary>
    internal void DeliverPointer()
    {
        leaving = false;
        UpdateLayout();
        DeliverBack();
        DeliverKeys();
        var input = world.Input;
        var at = input.PointerPosition;
        UpdateHover(input);
        if (input.Wheel != 0f) Wheel(at, input.Wheel);
        if (input.PointerPressed) Press(at);
        else if (input.TouchCount > 0) Hold(at);
        if (input.PointerReleased) Release(at);
        lastPointer = at;
    }

    /// <summary>Pixels a scroll view moves per wheel notch.</summary>
    public const float WheelStep = 90f;

    /// <summary>The wheel scrolls the scroll view under the pointer (only inside the topmost modal panel while one is open).</summary>
    private void Wheel(Vector2 at, float notches)
    {
        var list = CollectDrawOrder();
        var modal = TopModal;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not ScrollView { IsActive: true } view || !view.Rect.Contains(at)) continue;
            if (modal != null && !IsInside(view.Owner, modal.Owner)) continue;
            view.velocity = 0f;
            view.CancelSnap();
            view.ScrollBy(notches * WheelStep);
            return;
        }
    }

    private void Press(Vector2 at)
    {
        pressStart = at;
        lastPointer = at;
        var hit = HitTestLaidOut(at);
        if (hit != null)
        {
            if (hit is Slider { Interactable: true } s)
            {
                // A slider keeps the press: no scrolling under it.
                sliding = s;
                s.IsDragged = true;
                s.DragTo(at.X);
                return;
            }
            if (hit.TakesPress) { pressed = hit; hit.SetPressed(true); }
            scrolling = ScrollViewAround(hit);
            scrollEngaged = false;
            if (scrolling != null) { scrolling.velocity = 0f; scrolling.CancelSnap(); }
            return;
        }
        // Nothing under a modal panel takes a press, the play field included.
        if (TopModal != null) return;
        var worldPoint = world.Camera.ScreenToWorld(at);
        for (var i = touchAreas.Count - 1; i >= 0; i--)
        {
            var t = touchAreas[i];
            if (!t.IsActive || !t.Contains(worldPoint)) continue;
            dragging = t.Owner;
            ForEachDragHandler(dragging, at, DragCall.Begin);
            ForEachDragHandler(dragging, at, DragCall.Move);
            return;
        }
    }

    private void Hold(Vector2 at)
    {
        if (sliding != null)
        {
            if (sliding.IsActive && sliding.Interactable) sliding.DragTo(at.X);
            else { sliding.IsDragged = false; sliding = null; }
        }
        if (dragging != null)
        {
            if (!dragging.ActiveInHierarchy) dragging = null;
            else ForEachDragHandler(dragging, at, DragCall.Move);
        }
        if (scrolling != null)
        {
            if (!scrollEngaged && MathF.Abs(at.Y - pressStart.Y) > DragThreshold)
            {
                scrollEngaged = true;
                if (pressed != null) { pressed.SetPressed(false); pressed = null; }
            }
            if (scrollEngaged)
            {
                var dy = at.Y - lastPointer.Y;
                scrolling.ScrollBy(dy);
                var v = dy / Clock.StepSeconds;
                scrolling.velocity = scrolling.velocity * 0.5f + v * 0.5f;
            }
        }
        if (pressed != null) pressed.SetPressed(pressed.Rect.Contains(at));
    }

    private void Release(Vector2 at)
    {
        if (pressed != null)
        {
            var b = pressed;
            pressed = null;
            b.SetPressed(false);
            if (b.IsActive && b.TakesPress && b.Rect.Contains(at)) Activate(b);
        }
        if (sliding != null)
        {
            sliding.IsDragged = false;
            sliding = null;
        }
        if (dragging != null)
        {
            var d = dragging;
            dragging = null;
            if (d.ActiveInHierarchy) ForEachDragHandler(d, at, DragCall.End);
        }
        if (scrolling != null && !scrolling.Inertia) scrolling.velocity = 0f;
        if (scrolling != null && !scrollEngaged) scrolling.velocity = 0f;
        scrolling = null;
        scrollEngaged = false;
    }

    private enum DragCall { Begin, Move, End }

    private void ForEachDragHandler(SceneObject o, Vector2 at, DragCall call)
    {
        dragHandlers.Clear();
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IDragHandler && comps[i].IsActive) dragHandlers.Add(comps[i]);
        foreach (var c in dragHandlers)
        {
            var h = (IDragHandler)c;
            try
            {
                switch (call)
                {
                    case DragCall.Begin: h.OnDragBegin(at); break;
                    case DragCall.Move: h.OnDrag(at); break;
                    default: h.OnDragEnd(at); break;
                }
            }
            catch (Exception e) { world.ReportHookFailure(c, "drag", e); }
        }
    }
}
