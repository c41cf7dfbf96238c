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
/// endless button waits, greyed, until the endless level has waves.
/// </summary>
public static class MainScene
{
    public const string EndlessButtonName = "btn_StartEndLess";
    public const string ComingSoon = "coming soon";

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

        var canvas = Hierarchy.Canvas(world, "Menu");
        Hierarchy.Image(world, "Emblem", canvas, new Vector2(Camera.CanvasWidth / 2f, 300), new Vector2(300, 300), ArtNames.Title);
        Hierarchy.Label(world, "Title", canvas, new Vector2(Camera.CanvasWidth / 2f, 500), new Vector2(500, 80), 64, "QUILLMOOR", colour: new Rgba(255, 225, 140));

        var play = Hierarchy.Button(world, "btn_Start", canvas, new Vector2(Camera.CanvasWidth / 2f, 660), new Vector2(280, 90), ArtNames.MenuButton, "Play", 40);
        play.AddListener(() => StartScene(world, SceneNames.Level(1)));
        var endless = Hierarchy.Button(world, EndlessButtonName, canvas, new Vector2(Camera.CanvasWidth / 2f, 780), new Vector2(280, 90), ArtNames.MenuButton, "Endless", 40);
        endless.AddListener(() => StartScene(world, SceneNames.Endless));
        if (!endlessReady)
        {
            // Greyed by the button itself while it is not interactable; its caption dims with it.
            endless.Interactable = false;
            endless.Owner.GetChild(0).GetComponent<Label>()!.Color = new Rgba(170, 170, 170);
            Hierarchy.Label(world, EndlessButtonName + "_soon", endless.Owner, new Vector2(0, 62), new Vector2(280, 30), 22, ComingSoon, colour: new Rgba(215, 215, 215));
        }
    }

    private static void StartScene(World world, string scene)
    {
        SoundManager.Of(world)?.Sound_ClickButton();
        world.Scenes.Load(scene);
    }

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
