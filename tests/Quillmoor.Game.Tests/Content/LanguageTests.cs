using System.Text.RegularExpressions;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Content;

/// <summary>The game shown in Chinese or in English: every screen, switched on the open screen, kept.</summary>
public sealed partial class LanguageTests
{
    // Any CJK ideograph or full-width form.
    [GeneratedRegex(@"[\u3000-\u303F\u4E00-\u9FFF\uFF00-\uFFEF]")]
    private static partial Regex Cjk();

    // A Latin word: two letters or more, or one letter other than the stock's "x".
    [GeneratedRegex(@"[A-Za-z]{2,}|(?<![A-Za-z])[A-WYZa-wyz](?![A-Za-z])")]
    private static partial Regex LatinWord();

    // The game's name is written in Latin letters in both languages.
    private const string GameName = "QUILLMOOR";

    /// <summary>Every label of the scene, shown or not: what any of its panels can put on screen.</summary>
    private static IEnumerable<Label> Labels(World world)
    {
        var stack = new Stack<SceneObject>(world.SceneRoots.Concat(world.PersistentRoots));
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Components)
                if (c is Label l) yield return l;
            for (var i = 0; i < o.ChildCount; i++) stack.Push(o.GetChild(i));
        }
    }

    public static TheoryData<string, Language> Screens()
    {
        var data = new TheoryData<string, Language>();
        foreach (var scene in new[] { SceneNames.Main, SceneNames.Loading, SceneNames.MapLevel, SceneNames.Level(1), SceneNames.Level(5), SceneNames.Endless })
            foreach (var language in Enum.GetValues<Language>())
                data.Add(scene, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_text_of_the_other_language_is_left_on_any_panel_of_a_screen(string scene, Language language)
    {
        var fixture = new LevelFixture(SceneNames.Main);
        GameTexts.Of(fixture.World).Language = language;
        fixture.World.Scenes.LoadNow(scene);
        // Long enough for the HUD and the panels to write their first texts.
        fixture.Step(30);

        // The keys under the HUD's buttons are written as printed on the keyboard, in either language.
        var wrong = Labels(fixture.World)
            .Where(l => Wrong(l, language))
            .Select(l => l.ShownText)
            .Distinct()
            .ToList();
        Assert.True(wrong.Count == 0, string.Join(" | ", wrong));
    }

    // Key names as the desktop writes them; the test's bindings use these codes.
    private static readonly string[] KeyNames = ["-", "Up", "Down", "Left", "Right", "R", "G", "P", "Enter", "Esc", "F11", "F12"];

    // Keys written on labels in either language: as printed on the keys, or a pad's buttons.
    [GeneratedRegex(@"(?<![A-Za-z])(Esc|Enter|Space|PgUp|PgDn|F\d+|Up|Down|Left|Right|D-pad (up|down|left|right)|Start|Select|LB|RB|LT|RT|L3|R3|[A-Z])(?![A-Za-z])")]
    private static partial Regex KeyName();

    // Outside the lines of keys a key is named only before 键 ("G 键").
    [GeneratedRegex(@"(?<![A-Za-z])(Esc|Enter|Space|F\d+|Start|Select|LB|RB|LT|RT|[A-Z])(?= 键)")]
    private static partial Regex KeyBeforeKey();

    private static bool IsKeyLine(Label l) =>
        l.Owner.Name.EndsWith("_key", StringComparison.Ordinal) || l.Owner.Name.EndsWith("_keys", StringComparison.Ordinal)
        || l.Owner.Name.StartsWith("btn_Key_", StringComparison.Ordinal) || l.Owner.Name.StartsWith("btn_Pad_", StringComparison.Ordinal);

    /// <summary>What of <paramref name="label"/>'s text is in the wrong language: CJK in English, Latin words (keys aside) in Chinese.</summary>
    private static bool Wrong(Label label, Language language)
    {
        var t = label.ShownText;
        if (language == Language.English) return Cjk().IsMatch(t);
        t = (IsKeyLine(label) ? KeyName() : KeyBeforeKey()).Replace(t.Replace(GameName, ""), "");
        return LatinWord().IsMatch(t);
    }

    private sealed class Keyboard : IKeyboardSource
    {
        public bool IsDown(int key) => false;
        public int NextPressed() => 0;
        public string NameOf(int key) => KeyNames[key];
    }

    // A stick pushed past its dead zone but short of a menu step: the pad is in use, no action is pressed.
    private sealed class Pad : IPadSource
    {
        public bool Available => true;
        public bool IsDown(PadButton button) => false;
        public System.Numerics.Vector2 LeftStick => new(0.3f, 0f);
        public void Rumble(float strength, float seconds) { }
    }

    /// <summary>Bindings as the desktop's defaults have them, named as the desktop names keys.</summary>
    private static ActionLayer Controls(bool padLastUsed)
    {
        var b = new Bindings();
        foreach (var a in Enum.GetValues<GameAction>()) b.SetKey(a, 1 + (int)a);
        (GameAction, PadButton)[] pads =
        [
            (GameAction.Up, PadButton.DpadUp), (GameAction.Down, PadButton.DpadDown), (GameAction.Left, PadButton.DpadLeft), (GameAction.Right, PadButton.DpadRight),
            (GameAction.Rocket, PadButton.West), (GameAction.GunStyle, PadButton.North), (GameAction.Pause, PadButton.Start),
            (GameAction.Confirm, PadButton.South), (GameAction.Back, PadButton.East), (GameAction.Screenshot, PadButton.Select),
        ];
        foreach (var (a, p) in pads) b.SetPad(a, p);
        var layer = new ActionLayer(b) { KeyName = k => KeyNames[k] };
        // A pad's stick makes it the last device used; the keyboard's names are the default.
        if (padLastUsed) layer.Read(new Keyboard(), new Pad());
        return layer;
    }

    public static TheoryData<Language, bool> LanguagesAndDevices()
    {
        var data = new TheoryData<Language, bool>();
        foreach (var language in Enum.GetValues<Language>())
        {
            data.Add(language, false);
            data.Add(language, true);
        }
        return data;
    }

    /// <summary>
    /// The services' panels and the host's cards, with every showcase and tip they take turns
    /// with, the controls page waiting for a key and a button, the map's keys and a level's
    /// intermission: what any of them writes is in the language, keys and names aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguagesAndDevices))]
    public void No_text_of_the_other_language_is_left_on_the_panels_and_cards(Language language, bool pad)
    {
        var fixture = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.FirstOnApp, 1));
        var world = fixture.World;
        GameTexts.Of(world).Language = language;
        world.Input.Controls = Controls(pad);
        world.Input.SetPadInUse(pad);
        world.Scenes.Register("MainWithControls", w => MainScene.Build(w, GameAudio.Silent, true));
        world.Scenes.LoadNow("MainWithControls");
        var wrong = new HashSet<string>();
        void Look()
        {
            fixture.Step(2);
            foreach (var l in Labels(world))
                if (Wrong(l, language)) wrong.Add(l.Owner.Name + ": " + l.ShownText);
        }

        // Names come from the players and are shown as typed; digits keep them out of the check.
        Quillmoor.Game.Services.ServiceScreens.Message(world, GameBillingManagerExample.ConnectionFailedTitle, "2 another purchase is being confirmed");
        Quillmoor.Game.Services.ServiceScreens.Message(world, GameBillingManagerExample.PurchaseFailedTitle, "1 purchase cancelled");
        Quillmoor.Game.Services.ServiceScreens.Message(world, GameBillingManagerExample.ConsumeFailedTitle, "8 6000_gold is not owned");
        Quillmoor.Game.Services.ServiceScreens.Purchase(world, "6000 gold", _ => { });
        Quillmoor.Game.Services.ServiceScreens.NameEntry(world, "", ["2024", "77"], 16, n => n, _ => { });
        var rows = new[] { new Quillmoor.Game.Services.BoardScreenRow(1, "2024", 1200, "2026-12-25", true) };
        Quillmoor.Game.Services.ServiceScreens.Boards(world,
            [.. Quillmoor.Game.Services.GPPS.Boards.Select((b, i) => new Quillmoor.Game.Services.BoardScreenTab(b.Title, i == 0 ? rows : [], null))], "2024", () => { });
        // Every showcase in turn: tips, each boss, the records.
        for (var i = 0; i < 12; i++) Quillmoor.Game.Services.HostCards.ShowReward(world, GoldAd.AdType, () => { });
        Quillmoor.Game.Services.HostCards.ShowReward(world, Main.WatchAdsType, () => { });
        Look();
        // The countdown's end, and the reward card's keys then.
        fixture.Step(Quillmoor.Game.Services.HostCards.RewardSeconds * 60 + 1);
        Look();
        // The menu's intermission with the campaign's figures, and every tip on the banner.
        Assert.True(Quillmoor.Game.Services.HostCards.ShowIntermission(world));
        for (var i = 0; i < Quillmoor.Game.Services.Tips.All.Length; i++)
        {
            Assert.True(Quillmoor.Game.Services.HostCards.ShowBanner(world));
            Look();
            world.FindObjectOf<Quillmoor.Game.Services.BannerCard>()!.Dismiss();
        }

        world.FindObjectOf<Main>()!.OnClick_Setting();
        fixture.Step();
        world.Find(ControlsPage.OpenButtonName)!.GetComponent<Button>()!.Click();
        Look();
        world.Input.Controls!.BeginRebind(GameAction.Rocket, pad: false);
        Look();
        world.Input.Controls!.BeginRebind(GameAction.Rocket, pad: true);
        Look();
        world.Input.Controls!.CancelRebind();
        world.FindObjectOf<FirstSteps>()!.OnClick_Open();
        Look();

        world.Scenes.LoadNow(SceneNames.MapLevel);
        Look();
        world.Scenes.LoadNow(SceneNames.Level(3));
        fixture.Step(30);
        world.FindObjectOf<Quillmoor.Game.Services.IntermissionCard>()?.Dismiss();
        fixture.Step();
        Assert.True(Quillmoor.Game.Services.HostCards.ShowIntermission(world));
        Look();
        world.Scenes.LoadNow(SceneNames.Endless);
        fixture.Step(30);
        world.FindObjectOf<Quillmoor.Game.Services.IntermissionCard>()?.Dismiss();
        fixture.Step();
        Assert.True(Quillmoor.Game.Services.HostCards.ShowIntermission(world));
        Look();

        Assert.True(wrong.Count == 0, string.Join(" | ", wrong));
    }

    /// <summary>A binding's name is no word of the table: the pad's Start stays "Start" on the controls page and under the HUD's pause.</summary>
    [Theory]
    [InlineData(Language.Chinese, "按键...", "Start: 取消")]
    [InlineData(Language.English, "press...", "Start: Cancel")]
    public void Names_of_keys_and_buttons_are_shown_as_the_bindings_name_them(Language language, string waiting, string cancel)
    {
        var fixture = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.FirstOnApp, 1));
        var world = fixture.World;
        GameTexts.Of(world).Language = language;
        world.Input.Controls = Controls(padLastUsed: true);
        world.Input.SetPadInUse(true);
        world.Scenes.Register("MainWithControls", w => MainScene.Build(w, GameAudio.Silent, true));
        world.Scenes.LoadNow("MainWithControls");
        fixture.Step();
        // Two actions on the pad's Start: a clash, but a name no less.
        world.Input.Controls!.Current.SetPad(GameAction.Back, PadButton.Start);
        world.FindObjectOf<Main>()!.OnClick_Setting();
        fixture.Step();
        world.Find(ControlsPage.OpenButtonName)!.GetComponent<Button>()!.Click();
        world.Input.Controls!.BeginRebind(GameAction.Rocket, pad: false);
        fixture.Step();
        string Caption(string button) => world.Find(button + "_caption")!.GetComponent<Label>()!.ShownText;
        Assert.Equal(("Start", "Up", "D-pad up", waiting),
            (Caption(ControlsPage.PadButtonName(GameAction.Pause)), Caption(ControlsPage.KeyButtonName(GameAction.Up)),
             Caption(ControlsPage.PadButtonName(GameAction.Up)), Caption(ControlsPage.KeyButtonName(GameAction.Rocket))));
        // A key waits: the pad's back cancels, named as the pad names it.
        Assert.Equal(cancel, world.Find(ControlsPage.KeysName)!.GetComponent<Label>()!.ShownText);

        world.Input.Controls!.CancelRebind();
        world.Scenes.LoadNow(SceneNames.Level(1));
        fixture.Step(2);
        Assert.Equal("Start", world.Find(HudBuilder.PauseButtonName + "_key")!.GetComponent<Label>()!.ShownText);
    }

    /// <summary>The settings panel says the back key closes it.</summary>
    [Theory]
    [InlineData(Language.Chinese, false, "Esc: 关闭")]
    [InlineData(Language.English, true, "B: Close")]
    public void The_settings_panel_names_the_back_key(Language language, bool pad, string keys)
    {
        var fixture = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.FirstOnApp, 1));
        var world = fixture.World;
        GameTexts.Of(world).Language = language;
        world.Input.Controls = Controls(padLastUsed: pad);
        world.Input.SetPadInUse(pad);
        world.Scenes.LoadNow(SceneNames.Main);
        fixture.Step();
        world.FindObjectOf<Main>()!.OnClick_Setting();
        fixture.Step();
        Assert.Equal(keys, world.Find(MainScene.SettingsKeysName)!.GetComponent<Label>()!.ShownText);
    }

    /// <summary>The result panels and the level's shop say what the back key does there, in the language and as it is bound.</summary>
    [Theory]
    [InlineData(Language.Chinese, false, "Esc: 地图", "Esc: 返回")]
    [InlineData(Language.English, false, "Esc: Map", "Esc: Back")]
    [InlineData(Language.English, true, "B: Map", "B: Back")]
    public void The_result_panels_and_the_shop_name_the_back_key(Language language, bool pad, string victory, string defeat)
    {
        var fixture = new LevelFixture(SceneNames.Level(1));
        var world = fixture.World;
        GameTexts.Of(world).Language = language;
        world.Input.Controls = Controls(padLastUsed: pad);
        world.Input.SetPadInUse(pad);
        // The panels are asleep until shown: they are built here in the language and device set.
        world.Scenes.LoadNow(SceneNames.Level(1));
        fixture.Step(2);
        var gm = world.FindObjectOf<Quillmoor.Game.Core.GameManagerBehavior>()!;
        string Keys(SceneObject panel) => panel.FindChild(panel.Name + "_keys")!.GetComponent<Label>()!.ShownText;
        Assert.Equal((victory, defeat), (Keys(gm.panel_Victory!), Keys(gm.panel_Defeat!)));
        // The level's shop leaves for the map too.
        Assert.Equal(victory, Keys(gm.panel_Victory!.GetComponent<Quillmoor.Game.Screens.Victory>()!.panel_BeforePlay!));
    }

    [Theory]
    [InlineData(Language.Chinese, "分数 : 120", "开始", "威力 : 3")]
    [InlineData(Language.English, "Score : 120", "Play", "Power : 3")]
    public void A_label_shows_its_text_in_the_language_and_keeps_its_number(Language language, string score, string play, string power)
    {
        var fixture = new LevelFixture(SceneNames.Main);
        var texts = GameTexts.Of(fixture.World);
        texts.Language = language;
        var o = fixture.World.CreateObject("Labels");
        var number = o.Add(new Label());
        var word = fixture.World.CreateObject("Word", o).Add(new Label { Text = "Play" });
        var built = fixture.World.CreateObject("Built", o).Add(new Label { Text = "威力 : 3" });
        number.SetNumber(Quillmoor.Game.Core.Hud.ScorePrefix, 120);

        Assert.Equal((score, play, power), (number.ShownText, word.ShownText, built.ShownText));
        // What the game wrote stays what it reads back.
        Assert.Equal("Play", word.Text);

        // Switching relabels at once, and the layout cache sees the change.
        var before = word.Version;
        texts.Language = language == Language.Chinese ? Language.English : Language.Chinese;
        Assert.NotEqual(before, word.Version);
        Assert.NotEqual(play, word.ShownText);
        Assert.NotEqual(score, number.ShownText);
        Assert.EndsWith("120", number.ShownText);
    }

    [Theory]
    [InlineData(0, Language.Chinese)]
    [InlineData(1, Language.English)]
    // A value no build wrote (a store edited by hand) falls back to the default.
    [InlineData(7, Language.Chinese)]
    [InlineData(-1, Language.Chinese)]
    public void The_stored_language_is_the_one_a_new_world_starts_in(int stored, Language expected)
    {
        var store = new MemoryStore();
        store.SetInt(SavedState.Language, stored);
        var world = GameSetup.CreateWorld(new RecordingServices(new MemoryLog(), store).Services);
        Assert.Equal(expected, GameTexts.Of(world).Language);
    }

    [Fact]
    public void The_settings_button_switches_the_open_menu_and_the_choice_outlives_the_world()
    {
        var fixture = new LevelFixture(SceneNames.Main);
        fixture.Step();
        Label Title() => Labels(fixture.World).Single(l => l.Owner.Name == "Setting_title");
        Assert.Equal("设置", Title().ShownText);

        fixture.World.FindObjectOf<Main>()!.OnClick_Setting();
        fixture.Step();
        fixture.World.FindObjectOf<LanguageSwitch>()!.OnClick_Language();
        fixture.Step();

        Assert.Equal("Settings", Title().ShownText);
        Assert.Equal("Play", Labels(fixture.World).First(l => l.Text == "Play").ShownText);
        Assert.Equal((int)Language.English, fixture.Saved.GetInt(SavedState.Language));

        var again = GameSetup.CreateWorld(new RecordingServices(new MemoryLog(), fixture.Store).Services);
        Assert.Equal(Language.English, GameTexts.Of(again).Language);

        fixture.World.FindObjectOf<LanguageSwitch>()!.OnClick_Language();
        Assert.Equal("设置", Title().ShownText);
    }
}
