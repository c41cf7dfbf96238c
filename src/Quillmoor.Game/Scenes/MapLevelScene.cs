using System.Globalization;
using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The level map scene, for now a scrolling list of the 32 campaign levels (<see cref="LevelList"/>),
/// level 1 at the bottom end and level 32 at the top, with <see cref="ScrollMain"/> on the list's
/// scroll view. The back button and the back key (<see cref="EscapeEvent"/>) return to the menu.
/// </summary>
public static class MapLevelScene
{
    public const string CanvasName = "MapCanvas";
    public const string ScrollName = "scroll_Levels";
    public const string BackButtonName = "btn_Back";

    public static string ButtonName(int level) => "btn_Level" + level.ToString(CultureInfo.InvariantCulture);

    public static void Build(World world) => Build(world, CampaignLevels.HasContent);

    /// <param name="hasContent">Whether a level (by number) has anything to play yet.</param>
    public static void Build(World world, Func<int, bool> hasContent)
    {
        var camera = world.Camera;
        Hierarchy.Sprite(world, "Background", null, new Vector3(0, 0, 10), ArtNames.SkyBackground,
            new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 2), -100);

        var canvas = world.CreateObject(CanvasName);
        canvas.Add(new Canvas());
        var screen = UiBuilder.Build(world, canvas, Screen());

        const int count = SceneNames.CampaignLevels;
        var list = new LevelList
        {
            HasContent = hasContent,
            btn_Level = new Button[count],
            text_Status = new Label[count],
            text_Caption = new Label[count],
            icon_Lock = new SceneObject?[count],
        };
        for (var i = 0; i < count; i++)
        {
            var name = ButtonName(i + 1);
            list.btn_Level[i] = screen.Get<Button>(name);
            list.text_Status[i] = screen.Get<Label>(name + "_status");
            list.text_Caption[i] = screen.Get<Label>(name + "_caption");
            list.icon_Lock[i] = screen.Get(name + "_lock");
            var index = i;
            list.btn_Level[i].AddListener(() => list.OnclickButtonLevel(index));
        }
        canvas.Add(list);

        var back = canvas.Add(new EscapeEvent { sceneName = SceneNames.Main });
        screen.Get<Button>(BackButtonName).AddListener(back.OnClick);
        screen.Root.GetComponent<Panel>()!.BackHandler = back.OnBack;

        screen.Get(ScrollName).Add(new ScrollMain());
    }

    public static UiNode Screen()
    {
        var rows = new List<UiNode>();
        // The top of the list is the far end of the campaign.
        for (var level = SceneNames.CampaignLevels; level >= 1; level--) rows.Add(Row(level));
        return new PanelNode("MapRoot")
        {
            Children =
            [
                new TextNode("Title") { Text = "Choose a level", FontSize = 46, Color = new Rgba(255, 225, 140), Layout = UiLayout.At(Anchors.Top, 500, 60, 0, 34) },
                new ScrollNode(ScrollName)
                {
                    Layout = UiLayout.Fill(new Edges(40, 116, 40, 134)),
                    Spacing = 14, Padding = Edges.All(8),
                    // Opens at the bottom end, on level 1.
                    Position = 0f,
                    Children = rows,
                },
                new ButtonNode(BackButtonName)
                {
                    Sprite = ArtNames.MenuButton, Caption = "Back", CaptionSize = 38, Handler = "",
                    Layout = UiLayout.At(Anchors.Bottom, 240, 84, 0, -28),
                },
            ],
        };
    }

    private static ButtonNode Row(int level)
    {
        var name = ButtonName(level);
        var slice = Edges.All(ScreenArt.PlateSlice);
        return new ButtonNode(name)
        {
            Sprite = ScreenArt.Plate, Slice = slice, Handler = "",
            Disabled = new UiLook(ScreenArt.PlateLocked, Rgba.White, slice),
            Caption = "Level " + level.ToString(CultureInfo.InvariantCulture), CaptionSize = 36,
            Layout = UiLayout.Sized(0, 96),
            Children =
            [
                new TextNode(name + "_status")
                {
                    FontSize = 20, Color = new Rgba(200, 206, 224),
                    Layout = new UiLayout { AnchorMin = Anchors.BottomLeft, AnchorMax = Anchors.BottomRight, Pivot = Anchors.Bottom, Size = new(0, 24), Offset = new(0, -6) },
                },
                new ImageNode(name + "_lock") { Sprite = ScreenArt.Lock, Layout = UiLayout.At(Anchors.Right, 44, 44, -22, 0) },
            ],
        };
    }
}
