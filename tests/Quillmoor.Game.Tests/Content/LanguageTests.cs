using System.Text.RegularExpressions;
using Quillmoor.Engine.Core;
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
            .Where(l => language == Language.English || !l.Owner.Name.EndsWith("_key", StringComparison.Ordinal))
            .Select(l => l.ShownText)
            .Where(t => language == Language.English ? Cjk().IsMatch(t) : LatinWord().IsMatch(t.Replace(GameName, "")))
            .Distinct()
            .ToList();
        Assert.True(wrong.Count == 0, string.Join(" | ", wrong));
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
