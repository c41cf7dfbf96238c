/*
 * Checks the LevelList and ScrollMain behaviours of the level map against a saved count of levels
 * done. Map saves the count, loads the map scene and runs its first frame, after which the tests
 * read the buttons, status texts and scroll position. Leaving the map goes through the loading
 * scene, with the target's name kept in the saved state. Levels are numbered from 1 in the
 * expected texts, while the arrays and the saved level are indexed from 0.
 */
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Game.Tests.Progress;

/// <summary>The level map for now: which levels are open, pressing one, going back, and the scroll to the progress.</summary>
public sealed class LevelListTests
{
    /// <summary>
    /// Name of an extra scene, registered by Map, in which all 32 levels count as having content.
    /// </summary>
    private const string EveryLevelAuthored = "MapAllContent";

    /// <summary>
    /// The count must be saved before the map loads, because the map reads it while opening. The
    /// returned fixture has run one frame of the map, so the scroll is already in place.
    /// </summary>
    private static LevelFixture Map(int totalLevelDone, bool allContent = false)
    {
        var f = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.TotalLevelDone, totalLevelDone));
        // The predicate tells the scene builder which levels have content; answering true for all
        // of them frees a test from what the campaign holds.
        f.World.Scenes.Register(EveryLevelAuthored, w => MapLevelScene.Build(w, _ => true));
        f.World.Scenes.LoadNow(allContent ? EveryLevelAuthored : SceneNames.MapLevel);
        f.Step();
        return f;
    }

    private static LevelList List(LevelFixture f) => f.World.FindObjectOf<LevelList>()!;

    private static ScrollView Scroll(LevelFixture f) => f.World.Find(MapLevelScene.ScrollName)!.GetComponent<ScrollView>()!;

    /// <summary>
    /// Levels 1 to done + 1 are open. With 4 done that is 1 to 5, but 4 has no content and says
    /// coming soon, leaving 1 2 3 5 to press. Counts of -7 and 1000 are treated as 0 and 31 and
    /// leave a warning in the log.
    /// </summary>
    [Theory]
    // "TotalLevelDone", pressable levels, levels "coming soon" (open, nothing to play yet), a line in the log
    [InlineData(0, "1", "", false)]
    [InlineData(2, "1 2 3", "", false)]
    [InlineData(4, "1 2 3 5", "4", false)]
    [InlineData(-7, "1", "", true)]
    [InlineData(31, "1 2 3 5", "4 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25 26 27 28 29 30 31 32", false)]
    [InlineData(1000, "1 2 3 5", "4 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25 26 27 28 29 30 31 32", true)]
    public void Levels_open_one_after_another_from_the_progress_clamped_where_read(int done, string pressable, string comingSoon, bool logged)
    {
        var f = Map(done);
        var list = List(f);
        string Levels(Func<int, bool> which) => string.Join(' ', Enumerable.Range(1, 32).Where(which));

        Assert.Equal(pressable, Levels(n => list.btn_Level[n - 1].Interactable));
        Assert.Equal(comingSoon, Levels(n => list.text_Status[n - 1].Text == LevelList.ComingSoonText));
        // Index of the newest open level: 31 is the last index, so 1000 gives 31 and nothing is
        // locked. Higher indexes must show both the locked text and the lock icon.
        var newest = Math.Clamp(done, 0, 31);
        Assert.Equal(Levels(n => n - 1 > newest), Levels(n => list.text_Status[n - 1].Text == LevelList.LockedText));
        Assert.Equal(Levels(n => n - 1 > newest), Levels(n => list.icon_Lock[n - 1]!.ActiveSelf));
        Assert.Equal(logged, f.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(SavedState.TotalLevelDone)));
    }

    /// <summary>
    /// The stored index counts from 0 and the scene name from 1, so index 4 goes with Level5. The
    /// press leads to the loading scene, which finds its target under ScenesName.
    /// </summary>
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(4, "Level5")]
    [InlineData(31, "Level32")]
    public void Pressing_an_open_level_stores_its_index_and_hands_over_its_scene(int index, string scene)
    {
        var f = Map(32, allContent: true);
        List(f).btn_Level[index].Click();
        f.Step();
        Assert.Equal(index, f.Saved.GetInt(SavedState.Level));
        Assert.Equal(scene, f.Saved.GetString(SavedState.ScenesName));
        Assert.Equal(SceneNames.Loading, f.World.CurrentScene.Name);
        Assert.Contains("OpenOnclickButtonLevel", f.Fakes.Host.Invoked);
    }

    /// <summary>
    /// Refusal is checked on two ways in: a real press on the button, and a direct call that goes
    /// past it. The rows cover an open level without content, a locked one, and the indexes just
    /// below and above the range.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]   // level 4: open, but nothing to play yet
    [InlineData(3, 4)]   // level 5: locked
    [InlineData(3, -1)]
    [InlineData(3, 32)]
    public void A_level_that_cannot_be_played_is_refused(int done, int index)
    {
        var f = Map(done);
        // 9 is none of the indexes tried, so any write to the saved level would show at the end.
        f.Saved.SetInt(SavedState.Level, 9);
        var list = List(f);
        // The cast turns -1 into a very large number, so one comparison rules out both -1 and 32,
        // which have no button to press.
        if ((uint)index < 32)
        {
            Assert.False(list.btn_Level[index].Interactable);
            // A real press on its button does nothing either.
            f.World.Ui.UpdateLayout();
            Scroll(f).ScrollToChild(list.btn_Level[index].Owner, 0.5f, animate: false);
            // The centre is read after the scroll, which runs without animation, so the pointer
            // lands where the button now is.
            var at = list.btn_Level[index].Rect.Centre;
            f.World.Input.SetPointer(true, at);
            f.Step();
            f.World.Input.SetPointer(false, at);
            f.Step();
        }
        // A disabled button would hide a missing check, so the handler is also called directly and
        // must refuse by itself.
        list.OnclickButtonLevel(index);
        f.Step();
        Assert.Equal(SceneNames.MapLevel, f.World.CurrentScene.Name);
        Assert.Equal(9, f.Saved.GetInt(SavedState.Level));
    }

    /// <summary>
    /// Both ways out store the menu as the target and enter the loading scene first; a few frames
    /// later the menu itself is the current scene.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void The_back_button_and_the_back_key_return_to_the_menu_through_the_loading_scene(string how)
    {
        var f = Map(0);
        if (how == "button") f.World.Find(MapLevelScene.BackButtonName)!.GetComponent<Button>()!.Click();
        else f.World.Input.PressBack();
        f.Step();
        Assert.Equal(SceneNames.Loading, f.World.CurrentScene.Name);
        Assert.Equal(SceneNames.Main, f.Saved.GetString(SavedState.ScenesName));
        f.Step(5);
        Assert.Equal(SceneNames.Main, f.World.CurrentScene.Name);
    }

    /// <summary>
    /// The position is done / 32 from 3 upwards: 3 / 32 = 0.09375 and 16 / 32 = 0.5. Counts above
    /// 32 stop at 1, and those up to 2, negative ones included, stay at 0.
    /// </summary>
    [Theory]
    // "TotalLevelDone", the position after the first frame (0 is the bottom end, where level 1 is)
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]        // up to 2 the view is left where it opened
    [InlineData(-3, 0f)]
    [InlineData(3, 0.09375f)]
    [InlineData(16, 0.5f)]
    [InlineData(32, 1f)]
    [InlineData(40, 1f)]
    public void ScrollMain_scrolls_to_the_progress_once_per_visit(int done, float expected)
    {
        var f = Map(done);
        var scroll = Scroll(f);
        var main = scroll.GetComponent<ScrollMain>()!;
        Assert.Equal(expected, scroll.NormalizedPosition);
        // The placing is over within the first frame: LerpV is off again and inertia is back on
        // for the player.
        Assert.False(main.LerpV);
        Assert.True(scroll.Inertia);
        Assert.Equal([ScrollMain.ScreenName], f.Fakes.Host.Views);

        // The player's own scrolling stays.
        scroll.NormalizedPosition = 0.7f;
        // Three more frames would pull the view back to the expected position if the placing ran
        // every frame.
        f.Step(3);
        Assert.Equal(0.7f, scroll.NormalizedPosition);

        // The next visit positions it again.
        f.World.Scenes.LoadNow(SceneNames.MapLevel);
        f.Step();
        Assert.Equal(expected, Scroll(f).NormalizedPosition);
    }

    /// <summary>
    /// Inertia must be off during the first-frame callbacks and on again by the end of that same
    /// step.
    /// </summary>
    [Fact]
    public void ScrollMain_keeps_inertia_off_until_it_has_placed_the_view()
    {
        var f = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.TotalLevelDone, 16));
        f.World.Scenes.LoadNow(SceneNames.MapLevel);
        var scroll = Scroll(f);
        var inertiaAtFirstFrame = new List<bool>();
        // Added before any frame has run and after the scene's own behaviours on this object, so
        // it sees the inertia as ScrollMain's first frame leaves it.
        scroll.Owner.Add(new Probe(() => inertiaAtFirstFrame.Add(scroll.Inertia)));
        f.Step();
        Assert.Equal([false], inertiaAtFirstFrame);
        Assert.True(scroll.Inertia);
    }

    /// <summary>
    /// The clips are told apart by name alone. The menu gets a frame first, and loading the map
    /// must then switch the music to the second entry of MenuMusic.
    /// </summary>
    [Fact]
    public void The_map_plays_its_own_track()
    {
        static Engine.Audio.SoundClip Clip(string name) => new(name, new short[4410]);
        var audio = new Quillmoor.Game.Content.GameAudio { MenuMusic = [Clip("menu"), Clip("map")], Effects = [.. Enumerable.Range(0, 14).Select(i => Clip("effect" + i))] };
        var f = new LevelFixture(SceneNames.Main, audio: audio);
        f.Step();
        f.World.Scenes.LoadNow(SceneNames.MapLevel);
        f.Step();
        Assert.Equal("map", MusicManager.Of(f.World)!.MusicBG.Clip!.Name);
    }

    /// <summary>Runs an action in its first frame, after the behaviours added before it.</summary>
    private sealed class Probe(Action check) : Engine.Core.Behaviour
    {
        protected override void OnFirstFrame() => check();
    }
}
