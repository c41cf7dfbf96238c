using System.Globalization;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The level map scene: a tall map, scrolled by drag, wheel and keys, with the 32 campaign
/// levels on a winding path through four regions, level 1 at the bottom end and level 32 at the
/// top. <see cref="SelectLevel"/> drives it and <see cref="ScrollMain"/> sits on its scroll view.
/// A bar over the map keeps the gold in sight with the exit and the two gold buttons; choosing
/// a level opens the shop panel over it. The back key (<see cref="EscapeEvent"/>) returns to the
/// menu.
/// </summary>
public static class MapLevelScene
{
    public const string CanvasName = "MapCanvas";
    public const string ScrollName = "scroll_Map";
    public const string MapName = "map";
    public const string BackButtonName = "btn_Exit";
    public const string AddCoinName = "btn_AddCoin";
    public const string AddAdCoinName = "btn_AddADCoin";
    public const string GoldName = "text_Gold";
    public const string EscapeName = "EscapeGO";
    public const string MarkerName = "SaveZone";
    public const string MarkerPictureName = "ImageCheck";
    public const string ComingSoonText = "soon";

    public const int Levels = SceneNames.CampaignLevels;
    public const float Width = Camera.CanvasWidth;
    public const float ViewHeight = Camera.CanvasHeight;
    /// <summary>Height between two levels: the view moves this much per level won (one thirty-second of the range).</summary>
    public const float NodeSpacing = 150f;
    /// <summary>The map is one view taller than the way the view can move, so every level can sit mid-view.</summary>
    public const float MapHeight = ViewHeight + Levels * NodeSpacing;
    public const float NodeSize = 96f;
    public const int DotsPerSegment = 4;
    public const int LevelsPerRegion = 8;

    private static readonly Rgba LitDot = new(255, 222, 96);
    private static readonly Rgba BarColour = new(8, 12, 36, 210);

    public static string ButtonName(int level) => "btn_Level" + level.ToString(CultureInfo.InvariantCulture);

    public static string SegmentName(int index) => "ConnectLV" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A point of the path in map pixels (from the map's top-left): <paramref name="s"/> 0 is level
    /// 1, 31 level 32, in between the way from one to the next. Level s sits mid-view when the
    /// view's position is s / 32, which is where the view opens for s levels won.
    /// </summary>
    public static Vector2 PathPoint(float s) =>
        new(Width * 0.5f + 150f * MathF.Sin(0.8f * s + 0.5f), MapHeight - (ViewHeight * 0.5f + s * NodeSpacing));

    /// <summary>The centre of level button <paramref name="index"/> (0-based) in map pixels.</summary>
    public static Vector2 NodeCentre(int index) => PathPoint(index);

    /// <summary>The region a height of the map (from its top) belongs to: borders lie halfway between two regions' levels.</summary>
    public static int RegionAt(float y)
    {
        var s = (MapHeight - ViewHeight * 0.5f - y) / NodeSpacing;
        return Math.Clamp((int)MathF.Floor((s + 0.5f) / LevelsPerRegion), 0, MapArt.Regions.Count - 1);
    }

    /// <summary>Top and bottom of region <paramref name="r"/> in map pixels.</summary>
    public static (float Top, float Bottom) RegionSpan(int r)
    {
        float Border(int k) => MapHeight - (ViewHeight * 0.5f + (k * LevelsPerRegion - 0.5f) * NodeSpacing);
        var bottom = r == 0 ? MapHeight : Border(r);
        var top = r == MapArt.Regions.Count - 1 ? 0f : Border(r + 1);
        return (top, bottom);
    }

    public static void Build(World world) => Build(world, CampaignLevels.HasContent);

    /// <param name="hasContent">Whether a level (by number) has anything to play yet.</param>
    public static void Build(World world, Func<int, bool> hasContent)
    {
        var canvas = world.CreateObject(CanvasName);
        // The arrows scroll the map here; the shop panel, being modal, still takes the keys it needs.
        canvas.Add(new Canvas { KeyboardNavigation = false });
        var screen = UiBuilder.Build(world, canvas, Screen());
        var escapePanel = UiBuilder.Build(world, canvas, new PanelNode(EscapeName) { BlocksPointer = false });
        // The shop opened on a level's choice starts it or goes back to the map; its gold ad is the map's.
        SelectLevel? selectLevel = null;
        var shop = ShopBuilder.Build(world, canvas, ShopSetting.Map, watchAd: _ => selectLevel?.AddADCoin());
        shop.EscapeGOMain = escapePanel.Root;

        world.BeginBuild();
        try
        {

            var back = escapePanel.Root.Add(new EscapeEvent { sceneName = SceneNames.Main });
            escapePanel.Root.GetComponent<Panel>()!.BackHandler = back.OnBack;

            var map = new SelectLevel
            {
                beforePlay = shop,
                HasContent = hasContent,
                btn_Exit = screen.Get<Button>(BackButtonName),
                btn_Level = new Button[Levels],
                ConnectLV = new SceneObject[Levels - 1],
                tag_Soon = new SceneObject?[Levels],
                panelStart = shop.panel_BeforePlay,
                ImageCheck = screen.Get(MarkerPictureName),
                SaveZone = screen.Get(MarkerName),
                EscapeGO = escapePanel.Root,
                text_Gold = screen.Get<Label>(GoldName),
                LockedLook = new UiLook(MapArt.NodeLocked, Rgba.White),
            };
            for (var i = 0; i < Levels; i++)
            {
                map.btn_Level[i] = screen.Get<Button>(ButtonName(i + 1));
                map.tag_Soon[i] = screen.Get(ButtonName(i + 1) + "_soon");
                if (i > 0) map.ConnectLV[i - 1] = screen.Get(SegmentName(i - 1));
            }
            map.ComingSoonLook = new UiLook(MapArt.NodeOpen, new Rgba(150, 150, 160));
            screen.Root.Add(map);
            selectLevel = map;
            screen.Get<Button>(AddCoinName).AddListener(map.AddCoin);
            screen.Get<Button>(AddAdCoinName).AddListener(map.AddADCoin);


            var scroll = screen.Get(ScrollName);
            scroll.Add(new ScrollMain());
            scroll.Add(new MapScrollKeys { map = map });
            KeyHint.On(screen.Get<Label>(KeysName), new HintPart("scroll the map", [GameAction.Up, GameAction.Down], ["PgUp", "PgDn", "Wheel"]));

            var pin = screen.Get(MarkerPictureName);
            pin.Add(new MarkerBob { pin = pin.GetComponent<Image>(), glow = screen.Get("SaveZone_glow").GetComponent<Image>() });

            // The marker places itself (on the chosen button); only its children are laid out.
            var marker = screen.Get(MarkerName).GetComponent<Image>()!;
            marker.Layout = null;
            marker.Size = new Vector2(NodeSize, NodeSize);
        }
        finally { world.EndBuild(); }
    }

    public static UiNode Screen() => new PanelNode("MapRoot")
    {
        Children =
        [
            new ScrollNode(ScrollName)
            {
                Layout = UiLayout.Fill(),
                // Opens at the bottom end, on level 1.
                Position = 0f,
                Children = [Map()],
            },
            TopBar(),
            new TextNode(KeysName) { FontSize = 18, Color = new Rgba(230, 236, 255), Layout = UiLayout.At(Anchors.Top, 520, 24, 0, 92) },
        ],
    };

    public const string KeysName = "map_keys";

    /// <summary>The bar over the map: exit, the gold, and the two gold buttons.</summary>
    private static UiNode TopBar() => new ImageNode("TopBar")
    {
        Tint = BarColour, BlocksPointer = true,
        Layout = UiLayout.Row(0f, 88),
        Children =
        [
            new ButtonNode(BackButtonName) { Sprite = MapArt.Back, Handler = "", Layout = UiLayout.At(Anchors.Left, 72, 72, 12, 0) },
            new HStack("Gold")
            {
                Layout = UiLayout.At(Anchors.Centre, 240, 60), Spacing = 10,
                Align = StackAlign.Centre, Justify = StackAlign.Centre,
                Children =
                [
                    new ImageNode("Gold_coin") { Sprite = ResultArt.Coin, Layout = UiLayout.Sized(48, 48) },
                    new TextNode(GoldName) { Text = "0", FontSize = 40, Color = ResultScreens.VictoryColour, Align = TextAlign.Left, Layout = UiLayout.Sized(170, 50) },
                ],
            },
            new ButtonNode(AddAdCoinName) { Sprite = MapArt.AddAdCoin, Handler = "", Layout = UiLayout.At(Anchors.Right, 68, 68, -92, 0) },
            new ButtonNode(AddCoinName) { Sprite = MapArt.AddCoin, Handler = "", Layout = UiLayout.At(Anchors.Right, 68, 68, -14, 0) },
        ],
    };

    /// <summary>A fixed size centred on a point of the parent (from its top-left): the object's position is that centre.</summary>
    private static UiLayout Place(Vector2 centre, float width, float height) => new()
    {
        AnchorMin = Anchors.TopLeft, AnchorMax = Anchors.TopLeft, Pivot = Anchors.Centre,
        Size = new(width, height), Offset = centre,
    };

    /// <summary>
    /// The map, drawn back to front: the region grounds (opaque), their names and landmarks, the
    /// dim stones of the whole path, the lit segments, the level buttons, the marker.
    /// </summary>
    private static UiNode Map()
    {
        var children = new List<UiNode>();
        for (var r = 0; r < MapArt.Regions.Count; r++)
        {
            var (top, bottom) = RegionSpan(r);
            children.Add(new ImageNode("ground" + r.ToString(CultureInfo.InvariantCulture))
            {
                Sprite = MapArt.Regions[r].Ground,
                Layout = UiLayout.At(Anchors.TopLeft, Width, bottom - top, 0, top),
            });
        }
        for (var r = 0; r + 1 < MapArt.Regions.Count; r++)
        {
            var (top, _) = RegionSpan(r);
            children.Add(new ImageNode("fade" + r.ToString(CultureInfo.InvariantCulture))
            {
                Sprite = MapArt.Fade(r), Layout = UiLayout.At(Anchors.TopLeft, Width, 80, 0, top - 80),
            });
        }
        Landmarks(children);
        for (var r = 0; r < MapArt.Regions.Count; r++)
        {
            // The name sits beside the region's first level, on the side the path is not.
            var first = NodeCentre(r * LevelsPerRegion);
            var y = first.Y - 10f;
            children.Add(new TextNode("region" + r.ToString(CultureInfo.InvariantCulture))
            {
                Text = MapArt.Regions[r].Title, FontSize = 30, Color = new Rgba(255, 250, 230),
                Layout = UiLayout.At(Anchors.TopLeft, 300, 36, first.X > Width * 0.5f ? 24 : Width - 324, y - 18),
            });
        }
        for (var i = 1; i < Levels; i++)
            for (var d = 0; d < DotsPerSegment; d++)
                children.Add(new ImageNode("stone" + i.ToString(CultureInfo.InvariantCulture) + "_" + d.ToString(CultureInfo.InvariantCulture))
                {
                    Sprite = MapArt.Dot, Tint = DimDot(MapArt.Regions[i / LevelsPerRegion]), Layout = Place(DotAt(i, d), 22, 22),
                });
        for (var i = 1; i < Levels; i++)
        {
            var dots = new List<UiNode>();
            var origin = NodeCentre(i - 1);
            for (var d = 0; d < DotsPerSegment; d++)
            {
                var at = DotAt(i, d) - origin + new Vector2(NodeSpacing, NodeSpacing);
                dots.Add(new ImageNode(SegmentName(i - 1) + "_" + d.ToString(CultureInfo.InvariantCulture))
                {
                    Sprite = MapArt.Dot, Tint = LitDot, Layout = Place(at, 18, 18),
                });
            }
            // A box around the two buttons it joins, so the dots keep their places inside it.
            children.Add(new PanelNode(SegmentName(i - 1))
            {
                Active = false, BlocksPointer = false,
                Layout = Place(origin, NodeSpacing * 2, NodeSpacing * 2),
                Children = dots,
            });
        }
        for (var i = 0; i < Levels; i++) children.Add(LevelButton(i));
        children.Add(new ImageNode(MarkerName)
        {
            Tint = Rgba.Clear,
            Children =
            [
                new ImageNode("SaveZone_glow") { Sprite = MapArt.MarkerGlow, Layout = UiLayout.Centred(130, 130) },
                new ImageNode(MarkerPictureName)
                {
                    Sprite = MapArt.Marker, Layout = UiLayout.Centred(72, 90, 0, -54),
                    Children =
                    [
                        new TextNode("text_Check") { Text = "1", FontSize = 28, Color = new Rgba(120, 20, 30), Outline = false, Layout = UiLayout.Centred(56, 36, 0, -12) },
                    ],
                },
            ],
        });
        return new PanelNode(MapName)
        {
            BlocksPointer = false,
            Layout = UiLayout.Sized(0, MapHeight),
            Children = children,
        };
    }

    /// <summary>The stones of a path not yet walked: a shade of the region's own deep colour.</summary>
    private static Rgba DimDot(MapArt.Region region) => Rgba.Lerp(region.Deep, Rgba.Black, 0.35f) with { A = 170 };

    /// <summary>Dot <paramref name="d"/> of the segment that leads to button <paramref name="i"/>, clear of both buttons.</summary>
    private static Vector2 DotAt(int i, int d) => PathPoint(i - 1 + 0.28f + d * (0.44f / (DotsPerSegment - 1)));

    private static UiNode LevelButton(int index)
    {
        var level = index + 1;
        var name = ButtonName(level);
        var region = MapArt.Regions[index / LevelsPerRegion];
        var number = level.ToString(CultureInfo.InvariantCulture);
        return new ButtonNode(name)
        {
            Sprite = MapArt.NodeOpen, Tint = region.NodeTint, Handler = "", Interactable = false,
            Disabled = new UiLook(MapArt.NodeLocked, Rgba.White),
            Layout = Place(NodeCentre(index), NodeSize, NodeSize),
            Children =
            [
                // Child 0: the face of a level that is open and not under the marker.
                new ImageNode(name + "_face")
                {
                    Active = false, Sprite = MapArt.NodeFace, Layout = UiLayout.Fill(),
                    Children =
                    [
                        new TextNode(name + "_faceNumber") { Text = number, FontSize = 34, Color = new Rgba(110, 56, 8), Outline = false, Layout = UiLayout.Centred(70, 40, 0, 4) },
                    ],
                },
                new TextNode(name + "_number") { Text = number, FontSize = 24, Layout = UiLayout.At(Anchors.Bottom, 60, 28, 0, 22) },
                new TextNode(name + "_soon")
                {
                    Active = false, Text = ComingSoonText, FontSize = 22, Color = new Rgba(255, 236, 170),
                    Layout = UiLayout.At(Anchors.Top, 90, 26, 0, -24),
                },
            ],
        };
    }

    /// <summary>Landmarks beside the path, each region its own, on the side the path is not.</summary>
    private static void Landmarks(List<UiNode> into)
    {
        const float step = 170f;
        var n = 0;
        for (var y = MapHeight - 90f; y > 60f; y -= step, n++)
        {
            var region = MapArt.Regions[RegionAt(y)];
            var s = (MapHeight - ViewHeight * 0.5f - y) / NodeSpacing;
            var pathX = PathPoint(s).X;
            var sprite = region.Landmarks[n % region.Landmarks.Length];
            var big = n % region.Landmarks.Length == 1;
            float w = big ? 168 : 96, h = big ? 128 : 104;
            // Farther from the path than a button reaches, wobbling a little so the rows do not line up.
            var wobble = 18f * MathF.Sin(n * 2.3f);
            var x = pathX > Width * 0.5f ? w * 0.5f + 8 + MathF.Abs(wobble) : Width - w * 0.5f - 8 - MathF.Abs(wobble);
            into.Add(new ImageNode("landmark" + n.ToString(CultureInfo.InvariantCulture))
            {
                Sprite = sprite, Layout = Place(new Vector2(x, y + wobble), w, h),
            });
        }
    }
}

/// <summary>
/// The keys of the map: the arrows scroll it while held, Page Up and Page Down move it a view at a
/// time, Enter presses the level under the marker. While a panel is open over the map, the keys are
/// the panel's.
/// </summary>
public sealed class MapScrollKeys : GameBehaviour
{
    public SelectLevel? map;

    /// <summary>Pixels per second while an arrow is held.</summary>
    public const float ArrowSpeed = 900f;

    private ScrollView? view;

    protected override void OnFirstFrame() => view = GetComponent<ScrollView>();

    protected override void OnFrame()
    {
        if (view == null || World.Ui.TopModal != null) return;
        var input = World.Input;
        var range = view.ScrollRange;
        if (range <= 0f) return;
        if (input.WasKeyPressed(Key.PageUp)) view.ScrollTo(view.NormalizedPosition + view.Rect.Height * 0.8f / range);
        else if (input.WasKeyPressed(Key.PageDown)) view.ScrollTo(view.NormalizedPosition - view.Rect.Height * 0.8f / range);
        var up = input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.W);
        var down = input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.S);
        if (up != down)
            view.ScrollTo(view.NormalizedPosition + (up ? 1 : -1) * ArrowSpeed * Clock.StepSeconds / range, animate: false);
        if ((input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space)) && map != null && (uint)map.LastIndex < (uint)map.btn_Level.Length)
        {
            var button = map.btn_Level[map.LastIndex];
            if (button.Interactable) button.Click();
        }
    }
}

/// <summary>The marker's pin bobs over its button and the glow under it breathes, so the eye finds it.</summary>
public sealed class MarkerBob : GameBehaviour
{
    public Image? pin;
    public Image? glow;

    /// <summary>Where the pin hangs over the button's centre, and how far it moves.</summary>
    public const float Rest = -54f;
    public const float Lift = 5f;

    protected override void OnFrame()
    {
        var t = Clock.GameTime;
        if (pin?.Layout is { } layout) layout.Offset = new Vector2(0f, Rest - Lift * (0.5f + 0.5f * MathF.Sin(t * 4f)));
        if (glow != null) glow.Tint = Rgba.White with { A = (byte)(170 + 60 * MathF.Sin(t * 2.5f)) };
    }
}
