using System.Numerics;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The main menu scene. For now a shell: the game manager (level number 0, which writes the
/// first-run settings and starts the menu theme), the two audio managers that live on from here,
/// the emblem, and two buttons into the levels until the full menu and the level map exist. The
/// endless button waits, greyed, until the endless level has waves. The keyboard reaches the
/// buttons too: Tab or the arrows move the focus, Enter presses.
/// </summary>
public static class MainScene
{
    public const string EndlessButtonName = "btn_StartEndLess";
    public const string ComingSoon = "coming soon";
    public const string CanvasName = "Menu";

    public static void Build(World world, GameAudio audio) =>
        Build(world, audio, CampaignLevels.HasContent(GameManagerBehavior.EndlessLevel));

    /// <param name="endlessReady">Whether the endless level has waves; until it has, its button
    /// is shown greyed and "coming soon", and does nothing.</param>
    public static void Build(World world, GameAudio audio, bool endlessReady)
    {
        var camera = world.Camera;
        Hierarchy.Sprite(world, "Background", null, new Vector3(0, 0, 10), ArtNames.SkyBackground,
            new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 2), -100);

        BuildMusicManager(world, audio);
        BuildSoundManager(world, audio);
        world.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = 0 });

        var canvas = world.CreateObject(CanvasName);
        canvas.Add(new Canvas());
        var menu = UiBuilder.Build(world, canvas, Menu(endlessReady));
        UiBinder.Bind(canvas.Add(new MenuShell()), menu);
    }

    /// <summary>The menu's panel: the emblem and title at the top, the buttons under them.</summary>
    public static UiNode Menu(bool endlessReady) => new PanelNode("MenuRoot")
    {
        Children =
        [
            new VStack("Header")
            {
                Layout = UiLayout.At(Anchors.Top, 500, 390, 0, 150), Spacing = 10, Align = StackAlign.Centre,
                Children =
                [
                    new ImageNode("Emblem") { Sprite = ArtNames.Title, Layout = UiLayout.Sized(300, 300) },
                    new TextNode("Title") { Text = "QUILLMOOR", FontSize = 64, Color = new Rgba(255, 225, 140), Layout = UiLayout.Sized(500, 80) },
                ],
            },
            new VStack("Buttons")
            {
                Layout = UiLayout.At(Anchors.Top, 280, 210, 0, 615), Spacing = 30,
                Children =
                [
                    new ButtonNode("btn_Start") { Sprite = ArtNames.MenuButton, Caption = "Play", CaptionSize = 40, Layout = UiLayout.Sized(0, 90) },
                    new ButtonNode(EndlessButtonName)
                    {
                        Sprite = ArtNames.MenuButton, Caption = "Endless", CaptionSize = 40, Layout = UiLayout.Sized(0, 90),
                        // Greyed by the button itself while it is not interactable; its caption dims with it.
                        Interactable = endlessReady,
                        CaptionColor = endlessReady ? Rgba.White : new Rgba(170, 170, 170),
                        Children = endlessReady ? [] :
                        [
                            new TextNode(EndlessButtonName + "_soon")
                            {
                                Text = ComingSoon, FontSize = 22, Color = new Rgba(215, 215, 215),
                                // Just under the button.
                                Layout = new UiLayout { AnchorMin = Anchors.Bottom, AnchorMax = Anchors.Bottom, Pivot = Anchors.Top, Size = new(280, 30), Offset = new(0, 2) },
                            },
                        ],
                    },
                ],
            },
        ],
    };

    public static MusicManager BuildMusicManager(World world, GameAudio audio)
    {
        var o = world.CreateObject("MusicManager");
        var player = o.Add(new SoundPlayer { Loop = true, Volume = 0.6f });
        return o.Add(new MusicManager
        {
            MusicBG = player,
            audioMusic = [.. audio.MenuMusic],
            Music_LevelClip = [.. audio.LevelTracks],
            sound_Boss = [.. audio.BossTracks],
        });
    }

    public static SoundManager BuildSoundManager(World world, GameAudio audio)
    {
        var o = world.CreateObject("SoundManager");
        var game = o.Add(new SoundPlayer { Volume = 0.9f });
        var gun = o.Add(new SoundPlayer { Loop = true, Volume = 0.45f });
        return o.Add(new SoundManager
        {
            SoundGame = game,
            SoundGun = gun,
            audioSound = [.. audio.Effects],
            soundChickendie = [.. audio.ChickenDeaths],
            soundPlayerDie = [.. audio.ShipHits],
        });
    }
}

/// <summary>The main menu's buttons: Play opens level 1, Endless the endless level (while it is interactable).</summary>
public sealed class MenuShell : Behaviour
{
    public void OnClick_Start() => StartScene(SceneNames.Level(1));

    public void OnClick_StartEndLess() => StartScene(SceneNames.Endless);

    private void StartScene(string scene)
    {
        SoundManager.Of(World)?.Sound_ClickButton();
        World.Scenes.Load(scene);
    }
}
