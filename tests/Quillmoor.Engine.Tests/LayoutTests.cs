/*
 * Checks where the UI layout pass puts widgets on a 540 × 960 canvas whose y axis grows downwards.
 * Every test builds its own world and screen from node descriptions, runs UpdateLayout or a step,
 * and compares widget rectangles, a content height or a click count with numbers worked out by
 * hand. The two tables feed one theory each and share a centred 400 × 300 parent. Rectangles are
 * read only after a pass, so a test that changes a scale, a scroll position or a child's active
 * state runs another before it looks.
 */
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;

namespace Quillmoor.Engine.Tests;

public class LayoutTests
{
    // The parent used by the tables: 400 × 300 in the middle of the 540 × 960 canvas.
    private static readonly RectF Parent = new(70, 330, 400, 300);

    /// <summary>
    /// Expected rectangles are in canvas units, not relative to the parent. Fill takes its margins
    /// as left, top, right, bottom: 70 + 10 = 80, 330 + 20 = 350, 400 - 10 - 30 = 360, 300 - 20 -
    /// 40 = 240. Where both anchors coincide on an axis, the child's pivot lands on them: a quarter
    /// across and three quarters down is (170, 555), and a bottom pivot with height 30 gives y 525.
    /// Where they differ, anchors and margins set the length, so the width of 999 is ignored.
    /// </summary>
    public static TheoryData<string, UiLayout, RectF> ChildCases => new()
    {
        { "fill inset by margins", UiLayout.Fill(new Edges(10, 20, 30, 40)), new RectF(80, 350, 360, 240) },
        { "top-right corner moved in", UiLayout.At(Anchors.TopRight, 50, 20, -5, 5), new RectF(415, 335, 50, 20) },
        { "centred and offset", UiLayout.Centred(100, 40, 10, -20), new RectF(230, 440, 100, 40) },
        { "bottom row with side insets", UiLayout.Row(1f, 60, inset: 20), new RectF(90, 570, 360, 60) },
        { "stretched between inner anchors", new UiLayout { AnchorMin = new(0.25f, 0), AnchorMax = new(0.75f, 0.5f), Pivot = Vector2.Zero }, new RectF(170, 330, 200, 150) },
        { "fixed at a quarter, bottom-left pivot", new UiLayout { AnchorMin = new(0.25f, 0.75f), AnchorMax = new(0.25f, 0.75f), Pivot = new(0, 1), Size = new(40, 30) }, new RectF(170, 525, 40, 30) },
        { "stretched across, fixed height at the top", new UiLayout { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = new(999, 50), Margin = new(5, 0, 15, 0), Offset = new(0, 8) }, new RectF(75, 338, 380, 50) },
    };

    [Theory]
    [MemberData(nameof(ChildCases))]
    public void A_child_is_placed_by_its_anchors_in_the_parent(string name, UiLayout layout, RectF expected)
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(new PanelNode("parent")
        {
            Layout = UiLayout.Centred(400, 300),
            Children = [new ImageNode("child") { Layout = layout }],
        });
        world.Ui.UpdateLayout();
        UiKit.Rect(Parent, panel.Get<Panel>("parent").Rect);
        UiKit.Rect(expected, panel.Get<Image>("child").Rect, name);
    }

    /// <summary>
    /// Flexible children share what padding, spacing and fixed sizes leave: an inner height of 280
    /// less 40, 60 and two gaps of 5 is 170. Centring along the stack splits the spare length: 380
    /// - 155 = 225, so the first child starts at 80 + 112.5 = 192.5. The expected arrays hold
    /// active children only.
    /// </summary>
    public static TheoryData<string, VStack, RectF[]> StackCases => new()
    {
        {
            "vertical, stretched across, the flexible child takes the rest",
            new VStack("stack") { Padding = Edges.All(10), Spacing = 5, Children = [Img(UiLayout.Sized(0, 40)), Img(UiLayout.Sized(0, 60)), Img(UiLayout.Flexible())] },
            [new(80, 340, 380, 40), new(80, 385, 380, 60), new(80, 450, 380, 170)]
        },
        {
            "vertical, centred across, packed at the end",
            new VStack("stack") { Padding = Edges.All(10), Spacing = 5, Align = StackAlign.Centre, Justify = StackAlign.End, Children = [Img(UiLayout.Sized(100, 40)), Img(UiLayout.Sized(200, 60))] },
            [new(220, 515, 100, 40), new(170, 560, 200, 60)]
        },
        {
            "horizontal, centred along, top-aligned; a zero cross size stretches",
            new HStack("stack") { Padding = Edges.All(10), Spacing = 5, Align = StackAlign.Start, Justify = StackAlign.Centre, Children = [Img(UiLayout.Sized(100, 0)), Img(UiLayout.Sized(50, 30))] },
            [new(192.5f, 340, 100, 280), new(297.5f, 340, 50, 30)]
        },
        {
            "horizontal, flexible shares 1 : 3",
            new HStack("stack") { Children = [Img(UiLayout.Flexible(1)), Img(UiLayout.Flexible(3))] },
            [new(70, 330, 100, 300), new(170, 330, 300, 300)]
        },
        {
            "an inactive child takes no room",
            new VStack("stack") { Spacing = 10, Children = [Img(UiLayout.Sized(0, 40)), Img(UiLayout.Sized(0, 40)) with { Active = false }, Img(UiLayout.Sized(0, 40))] },
            [new(70, 330, 400, 40), new(70, 380, 400, 40)]
        },
    };

    /// <summary>
    /// Shared by the whole class; Interlocked gives each image a different number even if several
    /// threads build nodes at once.
    /// </summary>
    private static int imageCount;
    private static ImageNode Img(UiLayout layout) => new("img" + Interlocked.Increment(ref imageCount)) { Layout = layout };

    [Theory]
    [MemberData(nameof(StackCases))]
    public void A_stack_places_its_children_one_after_another(string name, VStack stack, RectF[] expected)
    {
        var world = Kit.NewWorld(out _);
        // The with expression keeps the runtime type, so an HStack passed as a VStack is still
        // laid out horizontally.
        var panel = world.Screen(stack with { Layout = UiLayout.Centred(400, 300) });
        world.Ui.UpdateLayout();
        var root = panel.Root;
        var placed = new List<RectF>();
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).ActiveSelf) placed.Add(root.GetChild(i).GetComponent<Image>()!.Rect);
        // Compared first, so a missing child fails here rather than as an index error, and an
        // extra one does not go unnoticed.
        Assert.Equal(expected.Length, placed.Count);
        for (var i = 0; i < expected.Length; i++) UiKit.Rect(expected[i], placed[i], $"{name}, child {i}");
    }

    [Fact]
    public void Layout_is_relative_to_the_canvas_and_nests_through_scaled_parents()
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(new PanelNode("screen")
        {
            Children =
            [
                new ImageNode("corner") { Layout = UiLayout.At(Anchors.BottomRight, 100, 50, -10, -10) },
                new PanelNode("dialog")
                {
                    Layout = UiLayout.Centred(400, 300),
                    Children = [new VStack("rows") { Layout = UiLayout.Fill(Edges.All(20)), Children = [Img(UiLayout.Sized(0, 60))] }],
                },
            ],
        });
        world.Ui.UpdateLayout();
        UiKit.Rect(new RectF(0, 0, 540, 960), panel.Get<Panel>("screen").Rect);
        UiKit.Rect(new RectF(430, 900, 100, 50), panel.Get<Image>("corner").Rect);
        var row = panel.Get("rows").GetChild(0).GetComponent<Image>()!;
        UiKit.Rect(new RectF(90, 350, 360, 60), row.Rect);

        // A dialog popping in at half size shrinks around its centre, children with it.
        panel.Get("dialog").LocalScale = new Vector3(0.5f, 0.5f, 1);
        world.Ui.UpdateLayout();
        // Measured from the dialog's centre (270, 480), the row's corner was 180 left and 130 up;
        // halved, that is (270 - 90, 480 - 65) = (180, 415).
        UiKit.Rect(new RectF(180, 415, 180, 30), row.Rect);
    }

    [Fact]
    public void Hit_tests_see_a_layout_changed_in_the_same_step()
    {
        var world = Kit.NewWorld(out _);
        var clicks = 0;
        var panel = world.Screen(new ButtonNode("btn") { Layout = UiLayout.At(Anchors.TopLeft, 100, 100) });
        var button = panel.Get<Button>("btn");
        button.AddListener(() => clicks++);
        world.Step();
        // Moved by the layout only: nothing has run the pass since.
        button.Layout!.Offset = new Vector2(300, 500);
        // The button now covers (300, 500) to (400, 600), so this hits only if the click itself
        // brings the layout up to date. The second click, at the old place, must then miss.
        world.Click(new Vector2(350, 550));
        Assert.Equal(1, clicks);
        world.Click(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_scroll_view_content_is_as_tall_as_its_children_and_slides_by_position()
    {
        var world = Kit.NewWorld(out _);
        var panel = world.Screen(new ScrollNode("scroll")
        {
            Layout = UiLayout.Centred(300, 200), Spacing = 10,
            Children = [Img(UiLayout.Sized(0, 80)), Img(UiLayout.Sized(0, 80)), Img(UiLayout.Sized(0, 80)), Img(UiLayout.Sized(0, 80))],
        });
        var view = panel.Get<ScrollView>("scroll");
        var content = panel.Get("scroll_content");
        var first = content.GetChild(0).GetComponent<Image>()!;
        world.Ui.UpdateLayout();
        // Four rows of 80 and three gaps of 10.
        Assert.Equal(350f, view.ContentHeight);
        UiKit.Rect(new RectF(120, 380, 300, 80), first.Rect);
        // Position 0 is the end of the content: 350 - 200 = 150 units do not fit the view, so the
        // first row moves from y 380 to 230.
        view.NormalizedPosition = 0f;
        world.Ui.UpdateLayout();
        UiKit.Rect(new RectF(120, 230, 300, 80), first.Rect);

        content.GetChild(3).SetActive(false);
        world.Ui.UpdateLayout();
        // Three rows and two gaps remain: the hidden child gives up its gap as well as its height.
        Assert.Equal(260f, view.ContentHeight);
    }
}
