/*
 * Checks the list of draw primitives that the UI builds for a world, and that stepping and drawing
 * a busy screen allocates nothing once warm. Each test declares a tree of nodes, puts it on a
 * screen of its own world and calls BuildDrawList. The first two turn the result into one line of
 * text per primitive, so that order, clips and fill compare as plain strings. The expected
 * rectangles rest on a canvas of 540 × 960 pixels.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

public class DrawListTests
{
    /// <summary>
    /// The clip kinds are matched before Source is read, so a clip primitive need not carry a
    /// source widget. A pop prints the clip that comes back into force, or a bare "pop" when none
    /// is left.
    /// </summary>
    private static string Describe(in DrawPrimitive p) => p.Kind switch
    {
        DrawKind.PushClip => $"push {p.Clip}",
        DrawKind.PopClip => p.HasClip ? $"pop to {p.Clip}" : "pop",
        DrawKind.Text => $"text {p.Source!.Owner.Name} '{p.Label!.Text}'",
        DrawKind.Frame => $"frame {p.Source!.Owner.Name}",
        _ => $"{p.Kind} {p.Source!.Owner.Name} '{p.Sprite}' fill={p.Fill:0.##}{(p.Flags == DrawFlags.None ? "" : " " + p.Flags)}",
    };

    /// <summary>
    /// Walks the items by reference and keeps strings alone, so a result can still be compared
    /// after the list has been built again.
    /// </summary>
    private static List<string> Describe(DrawList list)
    {
        var seen = new List<string>();
        foreach (ref readonly var p in list.Items) seen.Add(Describe(p));
        return seen;
    }

    /// <summary>
    /// The expected order is a walk down the tree: the dialog's own frame, its children as
    /// declared, then the canvas with the higher sort order. The button gives two entries, its box
    /// and the caption widget built for it. The bar gives a background and a fill cut to 0.3, and
    /// the label with empty text gives none.
    /// </summary>
    [Fact]
    public void Widgets_emit_primitives_by_canvas_order_then_hierarchy_order()
    {
        var world = Kit.NewWorld(out _);
        // Created first, drawn last: it sorts higher.
        world.Screen(new TextNode("toast") { Text = "saved" }, sortOrder: 5);
        var panel = world.Screen(new PanelNode("dialog")
        {
            Layout = UiLayout.Centred(400, 400),
            Frame = new UiLook("frame", Rgba.White, Edges.All(16)),
            Children =
            [
                new ImageNode("icon") { Sprite = "coin", Fill = 0.5f },
                new ButtonNode("btn_Ok") { Caption = "OK" },
                new ProgressNode("bar") { Value = 0.3f, Fill = new UiLook("bar_fill", Rgba.White) },
                new ToggleNode("toggle") { IsOn = true, On = new UiLook("tick", Rgba.White) },
                new TextNode("empty") { Text = "" },
            ],
        });
        var list = world.Ui.BuildDrawList();
        Assert.Equal(
        [
            "NineSlice dialog 'frame' fill=1",
            "Quad icon 'coin' fill=0.5",
            "Quad btn_Ok '' fill=1 Rounded",
            "text btn_Ok_caption 'OK'",
            "Quad bar '' fill=1",
            "Quad bar 'bar_fill' fill=0.3",
            "Quad toggle 'tick' fill=1",
            "text toast 'saved'",
        ], Describe(list));
        Assert.Equal(Edges.All(16), list[0].Slice);
        // Centred on the canvas: (540 - 400) / 2 = 70 and (960 - 400) / 2 = 280.
        UiKit.Rect(new RectF(70, 280, 400, 400), list[0].Rect);
        Assert.Same(panel.Get<Label>("btn_Ok_caption"), list[3].Label);

        // A label emptied after showing a number draws nothing.
        var empty = panel.Get<Label>("empty");
        empty.SetNumber("x", 5);
        Assert.Contains("text empty 'x5'", Describe(world.Ui.BuildDrawList()));
        empty.Text = "";
        Assert.DoesNotContain(Describe(world.Ui.BuildDrawList()), d => d.StartsWith("text empty"));

        // The focused widget is followed by its outline.
        world.Ui.SetFocus(panel.Get<Button>("btn_Ok"));
        var focused = Describe(world.Ui.BuildDrawList());
        // The outline comes right after the button's box at index 2, which moves the caption from
        // 3 to 4.
        Assert.Equal("frame btn_Ok", focused[3]);
        Assert.Equal("text btn_Ok_caption 'OK'", focused[4]);
    }

    /// <summary>
    /// The children stack from y 100: a takes 100 to 300, inner 300 to 500 and the button 500 to
    /// 600, while outer ends at 400. The inner clip is therefore cut to a height of 100, and its
    /// pop brings outer's clip back.
    /// </summary>
    [Fact]
    public void Scroll_views_clip_their_subtree_nested_clips_intersect_and_hidden_rows_take_no_press()
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(new ScrollNode("outer")
        {
            Layout = UiLayout.At(Anchors.TopLeft, 300, 300, 100, 100),
            Children =
            [
                new ImageNode("a") { Layout = UiLayout.Sized(0, 200) },
                new ScrollNode("inner") { Layout = UiLayout.Sized(0, 200), Children = [new ImageNode("b") { Layout = UiLayout.Sized(0, 400) }] },
                new ButtonNode("btn_Low") { Layout = UiLayout.Sized(0, 100) },
            ],
        });
        var clicks = 0;
        panel.Get<Button>("btn_Low").AddListener(() => clicks++);
        var list = world.Ui.BuildDrawList();
        Assert.Equal(
        [
            $"push {new RectF(100, 100, 300, 300)}",
            "Quad a '' fill=1",
            $"push {new RectF(100, 300, 300, 100)}",
            "Quad b '' fill=1",
            $"pop to {new RectF(100, 100, 300, 300)}",
            "Quad btn_Low '' fill=1 Rounded",
            "pop",
        ], Describe(list));

        // The button lies below the view's bottom edge until scrolled to.
        world.Ui.UpdateLayout();
        // The centre is at y 550, past the edge at 400, so the press must miss although the button
        // is in the draw list.
        world.Click(panel.Get<Button>("btn_Low").Rect.Centre);
        Assert.Equal(0, clicks);
        // Content of 500 in a view of 300 can travel 200, which lifts the button to 300..400 and
        // into sight.
        panel.Get<ScrollView>("outer").NormalizedPosition = 0f;
        world.Click(panel.Get<Button>("btn_Low"));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Stepping_and_drawing_a_busy_screen_allocates_nothing_once_warm()
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(new PanelNode("shop")
        {
            Modal = true, Frame = new UiLook("frame", Rgba.White, Edges.All(12)), Backdrop = new Rgba(0, 0, 0, 120),
            Children =
            [
                new VStack("rows")
                {
                    Layout = UiLayout.Fill(Edges.All(20)), Spacing = 8,
                    Children =
                    [
                        new TextNode("text_Gold") { Layout = UiLayout.Sized(0, 50) },
                        new HStack("buys") { Layout = UiLayout.Sized(0, 90), Spacing = 10, Children = [.. Enumerable.Range(0, 3).Select(i => new ButtonNode($"btn_Buy{i}") { Layout = UiLayout.Flexible(), Caption = $"#{i}" })] },
                        new ToggleNode("toggle") { Layout = UiLayout.Sized(120, 50) },
                        new SliderNode("slider") { Layout = UiLayout.Sized(0, 40) },
                        new ProgressNode("bar") { Layout = UiLayout.Sized(0, 20) },
                        new ScrollNode("list") { Layout = UiLayout.Flexible(), Spacing = 4, Children = [.. Enumerable.Range(0, 12).Select(i => new ButtonNode($"row{i}") { Layout = UiLayout.Sized(0, 60), Caption = "row" })] },
                    ],
                },
            ],
        });
        var gold = panel.Get<Label>("text_Gold");
        var bar = panel.Get<ProgressBar>("bar");
        var view = panel.Get<ScrollView>("list");
        var input = world.Input;
        input.SetPointerPresent(true);
        var count = 0;
        // One frame of mixed load: the label and the bar get new values, the pointer is down in 9
        // frames out of 40 (i % 40 from 11 to 19), Tab is tapped every 7th frame, and every 50th
        // sends the view to one end or the other.
        void Frame(int i)
        {
            gold.SetNumber("Gold ", i);
            bar.Value = i % 100 / 100f;
            input.SetPointer(i % 40 is > 10 and < 20, new Vector2(100 + i % 300, 200 + i % 500));
            if (i % 7 == 0) { input.SetKey(Key.Tab, true); input.SetKey(Key.Tab, false); }
            if (i % 50 == 0) view.ScrollTo(i % 100 == 0 ? 0f : 1f);
            world.Step();
            count += world.Ui.BuildDrawList().Count;
        }
        // The warm-up passes through both scroll targets and many presses and Tabs, so that
        // first-use costs fall before the measurement.
        for (var i = 0; i < 200; i++) Frame(i);
        // This counter only grows, so a collection during the run cannot hide an allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 200; i < 800; i++) Frame(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // An average above 20 primitives a frame shows that the zero was not reached by drawing
        // next to nothing.
        Assert.True(count > 800 * 20, $"{count} primitives");
    }
}
