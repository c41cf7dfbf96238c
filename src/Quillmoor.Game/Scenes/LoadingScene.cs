using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The loading scene: the emblem over the night sky, a gold bar that fills as the next scene is
/// built, the ship riding along the bar's edge, and a line of advice that changes every few
/// seconds. <see cref="Loading"/> drives the bar and the switch; <see cref="LoadingFlourish"/>
/// only makes the wait pleasant.
/// </summary>
public static class LoadingScene
{
    public const string CanvasName = "LoadingCanvas";
    public const string BarName = "LoadScale";

    /// <summary>Width of the bar's fill at full scale, and its inset in the frame.</summary>
    public const float FillWidth = 404f, FillInset = 8f;

    public static readonly IReadOnlyList<string> Tips =
    [
        "Drag the ship: its gun fires on its own.",
        "Pickups change the gun's style and raise its level.",
        "A shield takes one hit for you.",
        "Clear the last wave to win the level.",
        "Escape goes back a screen.",
    ];

    public static void Build(World world)
    {
        var camera = world.Camera;
        Hierarchy.Sprite(world, "Background", null, new Vector3(0, 0, 10), ArtNames.SkyBackground,
            new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 2), -100);

        var canvas = world.CreateObject(CanvasName);
        canvas.Add(new Canvas());
        var screen = UiBuilder.Build(world, canvas, Screen());
        UiBinder.Bind(canvas.Add(new Loading()), screen);
        UiBinder.Bind(canvas.Add(new LoadingFlourish()), screen);
    }

    public static UiNode Screen() => new PanelNode("LoadingRoot")
    {
        Children =
        [
            new ImageNode("Halo") { Sprite = ScreenArt.Glow, Tint = new Rgba(140, 170, 255, 110), Layout = UiLayout.At(Anchors.Top, 420, 420, 0, 70) },
            new ImageNode("Emblem") { Sprite = ArtNames.Title, Layout = UiLayout.At(Anchors.Top, 270, 270, 0, 145) },
            new TextNode("Title") { Text = "QUILLMOOR", FontSize = 60, Color = new Rgba(255, 225, 140), Layout = UiLayout.At(Anchors.Top, 500, 76, 0, 430) },
            new ImageNode("BarFrame")
            {
                Sprite = ScreenArt.BarFrame, Slice = Edges.All(ScreenArt.PlateSlice),
                Layout = UiLayout.At(Anchors.Top, FillWidth + 2 * FillInset, 48, 0, 690),
                Children =
                [
                    new ImageNode(BarName)
                    {
                        Sprite = ScreenArt.BarFill,
                        // Pivot on its left edge: the scale grows it to the right.
                        Layout = new UiLayout { AnchorMin = Anchors.Left, AnchorMax = Anchors.Left, Pivot = Anchors.Left, Size = new(FillWidth, 30), Offset = new(FillInset, 0) },
                    },
                    new ImageNode("BarTip") { Sprite = ScreenArt.Glow, Layout = new UiLayout { AnchorMin = Anchors.Left, AnchorMax = Anchors.Left, Size = new(60, 60), Offset = new(FillInset, 0) } },
                    new ImageNode("Rider") { Sprite = ArtNames.Ship, Layout = new UiLayout { AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopLeft, Pivot = Anchors.Bottom, Size = new(64, 64), Offset = new(FillInset, -2) } },
                ],
            },
            new TextNode("text_Loading") { Text = "Loading", FontSize = 34, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.Top, 180, 44, -20, 756) },
            new TextNode("text_Percent") { Text = "0%", FontSize = 30, Color = new Rgba(255, 214, 110), Align = TextAlign.Right, Layout = UiLayout.At(Anchors.Top, 120, 44, 150, 756) },
            new TextNode("text_Tip") { Text = Tips[0], FontSize = 22, Color = new Rgba(170, 200, 255), Layout = UiLayout.At(Anchors.Top, 500, 34, 0, 840) },
        ],
    };
}

/// <summary>
/// What moves on the loading screen besides the bar: the emblem floats, the ship and a glow ride
/// the bar's leading edge, the dots after "Loading" count up, the percentage follows the fill and
/// the advice line changes every <see cref="TipSeconds"/>. It counts real steps, not game time,
/// so a paused game arriving here still sees it move.
/// </summary>
public sealed class LoadingFlourish : GameBehaviour
{
    public const float TipSeconds = 3f;

    public SceneObject? Emblem, Rider, BarTip;
    public Label? text_Loading, text_Percent, text_Tip;

    private Loading? loading;
    private int steps;
    private int shownPercent = -1;
    private int shownDots = -1;
    private int shownTip = -1;

    protected override void OnCreated()
    {
        loading = GetComponent<Loading>();
        // A different first tip from visit to visit, without drawing on the world's random
        // source (the level being loaded plays the same whichever way it was opened).
        steps = (int)(World.Clock.Frame % LoadingScene.Tips.Count) * (int)(TipSeconds / Clock.StepSeconds);
    }

    protected override void OnFrame()
    {
        steps++;
        var t = steps * Clock.StepSeconds;
        var fill = loading?.scaleX ?? 0f;
        var edge = LoadingScene.FillInset + LoadingScene.FillWidth * fill;
        Place(Emblem, 0f, 145f + 8f * MathF.Sin(t * 1.6f));
        Place(Rider, edge, -2f - 4f * MathF.Abs(MathF.Sin(t * 5f)));
        Place(BarTip, edge, 0f);

        var percent = (int)(fill * 100f);
        if (percent != shownPercent && text_Percent != null)
        {
            shownPercent = percent;
            text_Percent.SetNumber("", percent, "%");
        }
        var dots = (int)(t * 3f) % 4;
        if (dots != shownDots && text_Loading != null)
        {
            shownDots = dots;
            text_Loading.Text = "Loading" + new string('.', dots);
        }
        var tip = (int)(t / TipSeconds) % LoadingScene.Tips.Count;
        if (tip != shownTip && text_Tip != null)
        {
            shownTip = tip;
            text_Tip.Text = LoadingScene.Tips[tip];
        }
    }

    private static void Place(SceneObject? o, float x, float y)
    {
        var layout = o?.GetComponent<Widget>()?.Layout;
        if (layout != null) layout.Offset = new Vector2(x, y);
    }
}
