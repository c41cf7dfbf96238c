using System.Collections.Immutable;
using System.Numerics;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Engine.Services;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The main menu scene: the game manager (level number 0, which writes the first-run settings
/// and starts the menu theme), the two audio managers that live on from here, a drifting
/// backdrop, and the menu's screens: the title with its buttons, the settings panel, the exit
/// dialog and the endless resume prompt, all driven by <see cref="Main"/>. The endless button
/// waits, greyed, until the endless level has waves. The keyboard reaches the buttons too: Tab
/// or the arrows move the focus, Enter presses; Escape closes the topmost panel and, on the bare
/// menu, opens the exit dialog.
/// </summary>
public static class MainScene
{
    public const string EndlessButtonName = "btn_StartEndLess";
    public const string LockBadgeName = "btn_StartEndLess_lock";
    public const string ComingSoon = "coming soon";
    public const string CanvasName = "Menu";

    /// <summary>The ad type of the free-coins button, and what its reward pays.</summary>
    public const string FreeCoinsAdType = GoldAd.AdType;
    public const int FreeCoinsReward = GoldAd.Reward;

    private static readonly Rgba TitleColour = new(255, 225, 140);
    private static readonly Rgba Shade = new(0, 0, 10, 150);

    public static void Build(World world, GameAudio audio) =>
        Build(world, audio, CampaignLevels.HasContent(GameManagerBehavior.EndlessLevel));

    /// <param name="endlessReady">Whether the endless level has waves; until it has, its button
    /// is shown greyed and "coming soon", and does nothing.</param>
    public static void Build(World world, GameAudio audio, bool endlessReady)
    {
        var camera = world.Camera;
        Hierarchy.Sprite(world, "Background", null, new Vector3(0, 0, 10), ArtNames.SkyBackground,
            new Vector2(camera.HalfWidth * 2, camera.HalfHeight * 2), -100);
        world.CreateObject("Backdrop").Add(new MenuBackdrop());

        BuildMusicManager(world, audio);
        BuildSoundManager(world, audio);
        world.CreateObject(ObjectNames.GameManager).Add(new GameManagerBehavior { scenesValue = 0 });

        var canvas = world.CreateObject(CanvasName);
        canvas.Add(new Canvas());
        var main = UiBuilder.Build(world, canvas, Menu(endlessReady));
        var withControls = world.Input.Controls != null;
        var settings = UiBuilder.Build(world, canvas, Settings(withControls));
        if (withControls) ControlsPage.Build(world, canvas, settings.Get<Button>(ControlsPage.OpenButtonName), settings.Root);
        var exit = UiBuilder.Build(world, canvas, ExitDialog());
        var resume = UiBuilder.Build(world, canvas, ResumePrompt());
        var steps = UiBuilder.Build(world, canvas, FirstSteps.Overlay());

        world.BeginBuild();
        try
        {
            // The two dialogs answer their own back key; Main only shows them.
            var menu = canvas.Add(new Main { panel_Exit = exit.Root, panel_BeforeEndLess = resume.Root });
            // Main wires its own buttons; the scene binds the leaderboard and free-coins ones.
            UiBinder.Bind(menu, [main, settings], new BindOptions { WireByName = false });
            var extras = canvas.Add(new MenuServices());
            canvas.Add(new SoundLevelSliders { slider_Music = settings.Get<Slider>("slider_Music"), slider_Effects = settings.Get<Slider>("slider_Effects") });
            // The leaderboard button belongs to GPPS, which wires it itself.
            canvas.Add(new Services.GPPS { btn_LeaderBoard = menu.btn_LeaderBoard });
            menu.btn_Freecoins.AddListener(extras.WatchAdForCoins);
            MenuCorners.Build(world, main.Root, canvas);

            var dialog = exit.Root.Add(new Exit());
            dialog.GameObjectMain = menu.gameobjectMain;
            UiBinder.Bind(dialog, exit, new BindOptions { WireByName = false });
            UiBinder.Bind(resume.Root.Add(new BeforeEndLess()), resume, new BindOptions { WireByName = false });
            settings.Root.Add(new LanguageSwitch { btn_Language = settings.Get<Button>("btn_Language") });
            var firstSteps = canvas.Add(new FirstSteps { btn_FirstSteps = settings.Get<Button>(FirstSteps.OpenName) });
            UiBinder.Bind(firstSteps, steps, new BindOptions { WireByName = false });
            settings.Root.Add(new ScrollBar { view = settings.Get<ScrollView>("Switches"), bar = settings.Get<Image>(ScrollBar.BarName) });
            FirstSteps.ShowBoundKeys(steps);
            // The back key answers no, and leaves the resume prompt for the menu.
            KeyHint.On(exit.Get<Label>("panel_Exit_keys"), HintPart.Of(GameAction.Back, "No"));
            KeyHint.On(resume.Get<Label>("panel_BeforeEndLess_keys"), HintPart.Of(GameAction.Back, "Back"));
            KeyHint.On(settings.Get<Label>(SettingsKeysName), HintPart.Of(GameAction.Back, "Close"));
            foreach (var key in SwitchKeys)
                settings.Get("Row_" + key).Add(new SwitchPair { on = settings.Get<Button>("btn_" + key + "On"), off = settings.Get<Button>("btn_" + key + "Off") });
        }
        finally { world.EndBuild(); }
        // The game's start connects the store: packs bought but not paid in an earlier run are paid now.
        GameBillingManagerExample.init(world);
    }

    /// <summary>
    /// The title screen, <c>gameobjectMain</c>: the emblem and title at the top, the two starts
    /// under them, a row of round buttons along the bottom. The back key here opens the exit dialog.
    /// </summary>
    public static UiNode Menu(bool endlessReady) => new PanelNode("gameobjectMain")
    {
        Back = nameof(Main.OnClick_Exit),
        Children =
        [
            new VStack("Header")
            {
                Layout = UiLayout.At(Anchors.Top, 500, 390, 0, 130), Spacing = 10, Align = StackAlign.Centre,
                Children =
                [
                    new ImageNode("Emblem") { Sprite = ArtNames.Title, Layout = UiLayout.Sized(300, 300) },
                    new TextNode("Title") { Text = "QUILLMOOR", FontSize = 64, Color = TitleColour, Layout = UiLayout.Sized(500, 80) },
                ],
            },
            new VStack("Buttons")
            {
                Layout = UiLayout.At(Anchors.Top, 280, 210, 0, 615), Spacing = 30,
                Children =
                [
                    new ButtonNode("btn_Start") { Sprite = ArtNames.MenuButton, Caption = "Play", CaptionSize = 40, Layout = UiLayout.Sized(0, 90) },
                    EndlessButton(endlessReady),
                ],
            },
            new HStack("Icons")
            {
                Layout = UiLayout.At(Anchors.Bottom, 460, 76, 0, -14), Spacing = 20, Align = StackAlign.Centre,
                Children =
                [
                    Icon("btn_Setting", MenuArt.Settings),
                    Icon("btn_Rate", MenuArt.Rate),
                    Icon("btn_LeaderBoard", MenuArt.Leaderboard, nameof(Main.OnClick_LeaderBoard)),
                    Icon("btn_Freecoins", MenuArt.FreeCoins, nameof(Main.OnClick_FreeCoins)),
                    Icon("btn_Exit", MenuArt.Exit),
                ],
            },
        ],
    };

    /// <summary>The endless start; its child 0 is the lock badge, hidden until the menu finds endless locked.</summary>
    private static ButtonNode EndlessButton(bool ready)
    {
        var dim = new Rgba(170, 170, 170);
        List<UiNode> children =
        [
            new ImageNode(LockBadgeName) { Sprite = MenuArt.Lock, Active = false, Layout = UiLayout.At(Anchors.Right, 50, 50, -10, -2) },
            new TextNode(EndlessButtonName + "_caption") { Text = "Endless", FontSize = 40, Color = ready ? Rgba.White : dim, Layout = UiLayout.Fill() },
        ];
        if (!ready)
            children.Add(new TextNode(EndlessButtonName + "_soon")
            {
                Text = ComingSoon, FontSize = 22, Color = new Rgba(215, 215, 215),
                // Just under the button.
                Layout = new UiLayout { AnchorMin = Anchors.Bottom, AnchorMax = Anchors.Bottom, Pivot = Anchors.Top, Size = new(280, 30), Offset = new(0, 2) },
            });
        return new ButtonNode(EndlessButtonName)
        {
            Sprite = ArtNames.MenuButton, Layout = UiLayout.Sized(0, 90),
            // Greyed by the button itself while it is not interactable.
            Interactable = ready,
            Children = children,
        };
    }

    private static ButtonNode Icon(string name, string sprite, string? handler = null) =>
        new(name) { Sprite = sprite, Handler = handler, Layout = UiLayout.Sized(76, 76) };

    /// <summary>
    /// The settings panel: one row per switch, each a pair of buttons in one place, the on
    /// button over the off one. The close button and the back key leave it.
    /// </summary>
    /// <param name="withControls">A host with rebindable controls: a row under the switches opens their page.</param>
    public static UiNode Settings(bool withControls = false) => new PanelNode("panel_Setting")
    {
        Active = false, Modal = true, Backdrop = Shade, Back = nameof(Main.OnClick_ExitSetting),
        // Grown downwards for the fourth switch and the sound levels: the first three stay where
        // they always were (top at 230), the bottom meets the screen's. The language button and,
        // where the controls can be rebound, the controls button sit in the title's line.
        Layout = UiLayout.Centred(460, 720, 0, 110),
        Frame = new UiLook(ArtNames.Panel, Rgba.White, Edges.All(24)),
        Children =
        [
            // The panel picture is see-through; laid twice it hides the menu under it.
            new ImageNode("panel_Setting_shade") { Sprite = ArtNames.Panel, Layout = UiLayout.Fill(), Slice = Edges.All(24) },
            new TextNode("Setting_title") { Text = "Settings", FontSize = 44, Color = TitleColour, Layout = UiLayout.At(Anchors.Top, 360, 70, 0, 28) },
            .. (withControls
                ? new UiNode[] { new ButtonNode(ControlsPage.OpenButtonName) { Sprite = ArtNames.MenuButton, Caption = "Controls", CaptionSize = 22, Layout = UiLayout.At(Anchors.TopRight, 104, 50, -46, 40) } }
                : []),
            new ButtonNode("btn_ExitSetting") { Sprite = MenuArt.Close, Layout = UiLayout.At(Anchors.TopRight, 64, 64, 22, -22) },
            // Opens the first-steps card again, in the corner across from the close button.
            new ButtonNode(FirstSteps.OpenName) { Sprite = ArtNames.MenuButton, Caption = "?", CaptionSize = 40, Layout = UiLayout.At(Anchors.TopLeft, 64, 64, -22, -22) },
            new ButtonNode("btn_Language") { Sprite = ArtNames.MenuButton, Caption = Strings.LanguageName, CaptionSize = 22, Layout = UiLayout.At(Anchors.TopLeft, 96, 50, 46, 40) },
            // The window's switches come after the sound levels: the list scrolls (the wheel,
            // a drag on its buttons, the focus) and opens at its top, as the panel always looked.
            new ScrollNode("Switches")
            {
                Layout = UiLayout.At(Anchors.Top, 380, 564, 0, 130), Spacing = 30, Inertia = false,
                Children =
                [
                    SwitchRow(SwitchKeys[0], "Sound"), SwitchRow(SwitchKeys[1], "Music"), SwitchRow(SwitchKeys[2], "Vibration"),
                    SwitchRow(SwitchKeys[3], "Intermission", "cards"),
                    LevelsRow(),
                    SwitchRow(SwitchKeys[4], "Fullscreen"),
                    SwitchRow(SwitchKeys[5], "Vsync", note: "from the next start"),
                ],
            },
            // Beside the list, how far down it is and that there is more.
            new ImageNode(ScrollBar.BarName) { Tint = new Rgba(255, 255, 255, 80), Layout = UiLayout.At(Anchors.TopRight, 6, 564, -18, 130) },
            // Under the list, in the room left above the panel's bottom edge.
            KeyHint.Line(SettingsKeysName, 380, 22, -4),
        ],
    };

    public const string SettingsKeysName = "panel_Setting_keys";

    private static readonly ImmutableArray<string> SwitchKeys = ["Sound", "Music", "Vibrate", "Intermission", "Fullscreen", "Vsync"];

    /// <param name="second">A second, smaller line under the caption (a caption too long for one).</param>
    /// <param name="note">A small line under the caption, hidden until the menu shows it ("Row_" + key + "_note").</param>
    private static UiNode SwitchRow(string key, string caption, string? second = null, string? note = null) => new PanelNode("Row_" + key)
    {
        Layout = UiLayout.Sized(0, 90),
        Children =
        [
            .. (note == null ? Array.Empty<UiNode>()
                : [new TextNode("Row_" + key + "_note") { Text = note, FontSize = 20, Align = TextAlign.Left, Active = false, Color = new Rgba(200, 210, 235), Layout = UiLayout.At(Anchors.BottomLeft, 200, 26, 6, 0) }]),
            second == null
                ? new TextNode("Row_" + key + "_text") { Text = caption, FontSize = 36, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.Left, 200, 60, 6, 0) }
                : new TextNode("Row_" + key + "_text") { Text = caption, FontSize = 32, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.Left, 230, 44, 6, -16),
                    Children = [new TextNode("Row_" + key + "_more") { Text = second, FontSize = 26, Align = TextAlign.Left, Color = new Rgba(200, 210, 235), Layout = UiLayout.At(Anchors.Left, 230, 34, 0, 36) }] },
            // Later siblings are drawn and hit first: the on button lies over the off button.
            Switch("btn_" + key + "Off", MenuArt.SwitchOff, "OFF", Anchors.Right),
            Switch("btn_" + key + "On", MenuArt.SwitchOn, "ON", Anchors.Left),
        ],
    };

    /// <summary>The music and effects levels, a slider each (drag, or left and right while focused).</summary>
    private static UiNode LevelsRow() => new PanelNode("Row_Levels")
    {
        Layout = UiLayout.Sized(0, 84),
        Children =
        [
            new TextNode("Row_Levels_music") { Text = "Music level", FontSize = 26, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.TopLeft, 170, 38, 6, 0) },
            // The knob overhangs the track by half its width: the track ends short of the switches' edge.
            new SliderNode("slider_Music") { Value = 1f, KeyStep = 0.05f, Layout = UiLayout.At(Anchors.TopRight, 180, 24, -14, 7) },
            new TextNode("Row_Levels_effects") { Text = "Effects level", FontSize = 26, Align = TextAlign.Left, Layout = UiLayout.At(Anchors.BottomLeft, 170, 38, 6, 0) },
            new SliderNode("slider_Effects") { Value = 1f, KeyStep = 0.05f, Layout = UiLayout.At(Anchors.BottomRight, 180, 24, -14, -7) },
        ],
    };

    private static ButtonNode Switch(string name, string sprite, string word, Vector2 wordSide) => new(name)
    {
        Sprite = sprite, Layout = UiLayout.At(Anchors.Right, 150, 68, 0, 0),
        Children =
        [
            // The word sits on the side the knob has left.
            new TextNode(name + "_word") { Text = word, FontSize = 24, Layout = UiLayout.At(wordSide, 80, 40, wordSide.X == 0 ? 8 : -8, 0) },
        ],
    };

    /// <summary>The exit dialog, over the menu: yes leaves the game, no and the back key close it.</summary>
    public static UiNode ExitDialog() => Dialog("panel_Exit", "Leave Quillmoor?", "Yes", "No", nameof(Exit.OnClick_Exit));

    /// <summary>The endless resume prompt: continue the saved run, or start a new one.</summary>
    public static UiNode ResumePrompt() => Dialog("panel_BeforeEndLess", "Resume your endless run?", "Continue", "New run", nameof(BeforeEndLess.OnClick_Back));

    private static UiNode Dialog(string name, string question, string yes, string no, string back) => new PanelNode(name)
    {
        Active = false, Modal = true, Backdrop = Shade, Back = back,
        Layout = UiLayout.Centred(470, 300),
        Frame = new UiLook(ArtNames.Panel, Rgba.White, Edges.All(24)),
        Children =
        [
            new ImageNode(name + "_shade") { Sprite = ArtNames.Panel, Layout = UiLayout.Fill(), Slice = Edges.All(24) },
            new TextNode(name + "_text") { Text = question, FontSize = 34, Layout = UiLayout.At(Anchors.Top, 430, 110, 0, 30) },
            new HStack(name + "_buttons")
            {
                Layout = UiLayout.At(Anchors.Bottom, 410, 84, 0, -36), Spacing = 30,
                Children =
                [
                    new ButtonNode("btn_Yes") { Sprite = ArtNames.MenuButton, Caption = yes, CaptionSize = 32, Layout = UiLayout.Flexible() },
                    new ButtonNode("btn_No") { Sprite = ArtNames.MenuButton, Caption = no, CaptionSize = 32, Layout = UiLayout.Flexible() },
                ],
            },
            KeyHint.Line(name + "_keys", 410, fromBottom: -8),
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

/// <summary>
/// Keeps the keyboard off the button a switch's on button covers: the focus stops once per
/// switch, on the face the player sees.
/// </summary>
public sealed class SwitchPair : Behaviour
{
    public Button on = null!;
    public Button off = null!;

    protected override void OnFrame()
    {
        var onShown = on.Owner.ActiveSelf;
        off.Focusable = !onShown;
        // A switch flipped from the keyboard keeps the focus on its new face.
        var focused = World.Ui.Focused;
        if (onShown && focused == off) World.Ui.SetFocus(on);
        else if (!onShown && focused == on) World.Ui.SetFocus(off);
    }
}

/// <summary>
/// A thin bar beside a scroll view, as long as the share of its content in view and placed as
/// far down as the view is scrolled; hidden while everything fits.
/// </summary>
public sealed class ScrollBar : Behaviour
{
    public const string BarName = "Switches_bar";

    public ScrollView view = null!;
    public Image bar = null!;
    private float top = float.NaN;

    protected override void OnFrame()
    {
        var layout = bar.Layout!;
        if (float.IsNaN(top)) top = layout.Offset.Y;
        var range = view.ScrollRange;
        bar.Owner.SetActive(range > 0f);
        var height = view.Rect.Height;
        if (!(range > 0f) || !(height > 0f)) return;
        var length = height * height / (height + range);
        layout.Size = new(layout.Size.X, length);
        layout.Offset = new(layout.Offset.X, top + (1f - view.NormalizedPosition) * (height - length));
    }
}

/// <summary>
/// What the menu's free-coins button starts besides its click: a rewarded ad that pays gold.
/// </summary>
public sealed class MenuServices : GameBehaviour
{
    public void WatchAdForCoins() =>
        SendMsgAndroidUtil.Instance.ClickWatchAdBtn(MainScene.FreeCoinsAdType, AddRewardCoins);

    private void AddRewardCoins() => Saved.AddGold(MainScene.FreeCoinsReward, World.Log);
}
