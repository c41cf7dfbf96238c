using System.Numerics;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Scenes;

/// <summary>The level's HUD: counters along the top, the wave notices in the middle, the endless
/// stocks and the rocket button, with the result panels over it (see ResultScreens). The HUD is a
/// panel description; the game manager's fields are bound to it by name.</summary>
public static class HudBuilder
{
    public const string CanvasName = "HUD";

    /// <summary>The wave notices sit a little above the middle of the field.</summary>
    private static readonly Vector2 WaveAnchor = new(0.5f, 0.42f);

    private static readonly Rgba FinalWaveColour = new(255, 210, 80);

    /// <summary>Builds the HUD canvas and binds <paramref name="gm"/>'s HUD fields to it (a missing name throws).</summary>
    public static void Build(World world, GameManagerBehavior gm)
    {
        var canvas = world.CreateObject(CanvasName);
        // Arrows and Space steer and fire the ship; only an open notice takes the keys.
        canvas.Add(new Canvas { KeyboardNavigation = false });

        var hud = UiBuilder.Build(world, canvas, Hud());
        ResultScreens.Build(world, canvas, gm);
        // The rocket button is the endless mode's; it has no handler on the manager.
        UiBinder.Bind(gm, hud, new BindOptions { WireByName = false });
    }

    /// <summary>The HUD without its notices: what <see cref="Build"/> lays over the field.</summary>
    public static UiNode Hud() => new PanelNode("HudRoot")
    {
        Children =
        [
            new ImageNode("HudBar")
            {
                Sprite = ArtNames.HudBar, Layout = UiLayout.Row(0f, 110f),
                Children =
                [
                    // Level (or the endless wave) and power on the left, time on the right, the
                    // score a little right of the middle, clear of the level number.
                    new TextNode("Level_Infor") { FontSize = 28, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 180, 40, 22, 14) },
                    new TextNode("currentWaveEndLessInscenes") { FontSize = 28, Align = TextAlign.Left, Active = false, Layout = UiLayout.At(Anchors.TopLeft, 180, 40, 22, 14) },
                    new TextNode("scoreIngame") { FontSize = 30, Layout = UiLayout.At(Anchors.Top, 280, 40, 60, 14) },
                    new TextNode("powerText") { FontSize = 24, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 180, 36, 22, 60) },
                    new TextNode("timeText") { FontSize = 24, Align = TextAlign.Right, Layout = UiLayout.At(Anchors.TopRight, 170, 36, -22, 60) },
                ],
            },

            // Wave notices: shown for two seconds at each new wave.
            new TextNode("waveLabel") { FontSize = 56, Active = false, Layout = AtWave(200, 70, -40) },
            new TextNode("waveMax") { FontSize = 44, Align = TextAlign.Left, Active = false, Layout = AtWave(140, 70, 80) },
            new TextNode("finalwave") { Text = "FINAL WAVE", FontSize = 52, Color = FinalWaveColour, Active = false, Layout = AtWave(480, 80, 0) },
            new TextNode("currentWaveEndLess") { FontSize = 56, Active = false, Layout = AtWave(300, 70, 0) },

            // Endless stocks, bottom left: lives over rockets, each an icon and its count.
            new VStack("Stocks")
            {
                Layout = UiLayout.At(Anchors.BottomLeft, 160, 96, 22, -26), Spacing = 8,
                Children =
                [
                    new HStack("StockLives")
                    {
                        Layout = UiLayout.Sized(0, 44), Spacing = 5, Align = StackAlign.Centre,
                        Children =
                        [
                            new ImageNode("heartEndLess1") { Sprite = ArtNames.Heart, Active = false, Layout = UiLayout.Sized(44, 44) },
                            new TextNode("text_heart") { FontSize = 30, Align = TextAlign.Left, Active = false, Layout = UiLayout.Sized(90, 40) },
                        ],
                    },
                    new HStack("StockRockets")
                    {
                        Layout = UiLayout.Sized(0, 44), Spacing = 5, Align = StackAlign.Centre,
                        Children =
                        [
                            new ImageNode("icon_rocket") { Sprite = ArtNames.RocketIcon, Active = false, Layout = UiLayout.Sized(44, 44) },
                            new TextNode("text_rocket") { FontSize = 30, Align = TextAlign.Left, Active = false, Layout = UiLayout.Sized(90, 40) },
                        ],
                    },
                ],
            },
            new ButtonNode("btn_rocket") { Sprite = ArtNames.RocketButton, Handler = "", Active = false, Layout = UiLayout.At(Anchors.BottomRight, 104, 104, -18, -18) },
        ],
    };

    private static UiLayout AtWave(float width, float height, float dx) => new()
    {
        AnchorMin = WaveAnchor, AnchorMax = WaveAnchor, Size = new(width, height), Offset = new(dx, 0),
    };
}
