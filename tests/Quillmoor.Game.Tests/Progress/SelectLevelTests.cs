/*
 * Exercises the map's SelectLevel behaviour together with the shop it opens, the ad rewards and
 * the map's scrolling and drawing. Map saves a progress count, picks one of three map scenes by
 * which levels have content, and runs the first frame. Choosing a level moves the marker, saves
 * its index and opens the shop over the map; starting from the shop then hands over to the loading
 * scene. The shop keeps its own gold balance, which reaches the saved state on a start and is
 * dropped on a way back. Indexes count from 0, while shown numbers and scene names count from 1.
 */
using System.Numerics;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Levels;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;

namespace Quillmoor.Game.Tests.Progress;

/// <summary>The level map: which levels open, the marker, choosing a level and the shop it opens, the exit, the gold buttons, and scrolling to the progress.</summary>
public sealed class SelectLevelTests
{
    private const string EveryLevelAuthored = "MapAllContent";

    /// <summary>A map whose levels 1, 2, 3 and 5 have content, whatever the campaign holds today.</summary>
    private const string SomeLevelsAuthored = "MapSomeContent";

    /// <summary>
    /// Level 4 is the gap: it can be open by progress and still have nothing to play.
    /// </summary>
    private static bool OneTwoThreeAndFive(int level) => level is 1 or 2 or 3 or 5;

    /// <summary>
    /// The before action runs after the progress is saved and before the map loads, so it can add
    /// gold or flags, or even replace the progress, in time for the map to read them.
    /// </summary>
    private static LevelFixture Map(int totalLevelDone, bool allContent = false, Action<SavedState>? before = null, Func<int, bool>? content = null)
    {
        var f = new LevelFixture(SceneNames.Main, s =>
        {
            s.SetInt(SavedState.TotalLevelDone, totalLevelDone);
            before?.Invoke(s);
        });
        f.World.Scenes.Register(EveryLevelAuthored, w => MapLevelScene.Build(w, _ => true));
        // Registered on every call, with a stand-by predicate when no content is given, but loaded
        // only when there is one.
        f.World.Scenes.Register(SomeLevelsAuthored, w => MapLevelScene.Build(w, content ?? (_ => true)));
        // A content predicate wins over allContent. With neither, the regular map scene loads and
        // what has content is up to the campaign.
        f.World.Scenes.LoadNow(content != null ? SomeLevelsAuthored : allContent ? EveryLevelAuthored : SceneNames.MapLevel);
        f.Step();
        return f;
    }

    private static SelectLevel Select(LevelFixture f) => f.World.FindObjectOf<SelectLevel>()!;

    private static ScrollView Scroll(LevelFixture f) => f.World.Find(MapLevelScene.ScrollName)!.GetComponent<ScrollView>()!;

    /// <summary>
    /// Accepts the regular map and the one with all levels. A test that passes its own content runs
    /// under a third name and has to compare that itself.
    /// </summary>
    private static void AssertStillOnMap(LevelFixture f) => Assert.Contains(f.World.CurrentScene.Name, new[] { SceneNames.MapLevel, EveryLevelAuthored });

    /// <summary>
    /// Gives the level numbers that meet a condition as text, such as "1 2 3 5", so a failed
    /// comparison shows which levels differ. The condition gets numbers from 1, so array lookups
    /// inside it subtract 1.
    /// </summary>
    private static string Levels(Func<int, bool> which) => string.Join(' ', Enumerable.Range(1, 32).Where(which));

    /// <summary>
    /// The face is the button's first child; adding another child before it would make this read
    /// the wrong object.
    /// </summary>
    private static bool FaceShown(SelectLevel map, int index) => map.btn_Level[index].Owner.GetChild(0).ActiveSelf;

    private static string MarkerText(SelectLevel map) => map.ImageCheck!.GetChild(0).GetComponent<Label>()!.Text;

    /// <summary>
    /// The marker's state lives in several places that must agree: its text (index + 1), LastIndex,
    /// and the position of SaveZone, which takes x and y from the button and keeps z at 0.
    /// </summary>
    private static void AssertMarkerOn(SelectLevel map, int index)
    {
        Assert.Equal((index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), MarkerText(map));
        Assert.Equal(index, map.LastIndex);
        var button = map.btn_Level[index].Owner.Position;
        Assert.Equal(new Vector3(button.X, button.Y, 0f), map.SaveZone!.Position);
        // The marker is drawn where the button is, whatever the scroll.
        Assert.Equal(map.btn_Level[index].Rect.Centre, map.SaveZone.GetComponent<Image>()!.Rect.Centre);
    }

    /// <summary>
    /// With 5 done, levels 1 to 6 are open, faces show on the five won, and the marker stands on 6.
    /// Segments begin at 2, as no path leads to level 1. 31 and 32 give the same picture, since
    /// there is no level 33 to open.
    /// </summary>
    [Theory]
    // "TotalLevelDone", open levels, shown segments (1-based: the one leading to level n), shown faces, marker's level
    [InlineData(0, "1", "", "", 1)]
    [InlineData(-7, "1", "", "", 1)]
    [InlineData(5, "1 2 3 4 5 6", "2 3 4 5 6", "1 2 3 4 5", 6)]
    [InlineData(31, "*", "2-32", "1-31", 32)]
    [InlineData(32, "*", "2-32", "1-31", 32)]
    [InlineData(1000, "*", "2-32", "1-31", 32)]
    public void Levels_open_one_after_another_with_their_segments_faces_and_the_marker(int done, string open, string segments, string faces, int marker)
    {
        var f = Map(done, allContent: true);
        var map = Select(f);
        // Expands the shorthand of the rows; any other text is taken as a ready list.
        static string Expand(string s) => s switch
        {
            "*" => Levels(_ => true),
            "1-31" => Levels(n => n <= 31),
            "2-32" => Levels(n => n >= 2),
            _ => s,
        };

        Assert.Equal(Expand(open), Levels(n => map.btn_Level[n - 1].Interactable));
        // ConnectLV[0] leads to level 2, hence n - 2. The test for n >= 2 comes first and keeps
        // level 1 from reading index -1.
        Assert.Equal(Expand(segments), Levels(n => n >= 2 && map.ConnectLV[n - 2].ActiveSelf));
        Assert.Equal(Expand(faces), Levels(n => FaceShown(map, n - 1)));
        AssertMarkerOn(map, marker - 1);
        // Out of range is brought back with a line in the log; a value in range is not.
        Assert.Equal(done is < 0 or > 32, f.Log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(SavedState.TotalLevelDone)));
    }

    /// <summary>
    /// Being open and having content are separate conditions, and a level needs both to be pressed.
    /// With 4 done, level 4 is open but only tagged, while levels 6 to 32 wear the lock and no tag.
    /// </summary>
    [Theory]
    // "TotalLevelDone", pressable levels, levels "coming soon" (open, nothing to play yet)
    [InlineData(2, "1 2 3", "")]
    [InlineData(4, "1 2 3 5", "4")]
    [InlineData(31, "1 2 3 5", "4 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25 26 27 28 29 30 31 32")]
    public void An_open_level_with_nothing_to_play_yet_says_coming_soon_and_cannot_be_pressed(int done, string pressable, string comingSoon)
    {
        var f = Map(done, content: OneTwoThreeAndFive);
        var map = Select(f);
        Assert.Equal(pressable, Levels(n => map.btn_Level[n - 1].Interactable));
        Assert.Equal(comingSoon, Levels(n => map.tag_Soon[n - 1]!.ActiveSelf));
        // Locked and coming-soon levels look different: only locked ones wear the lock.
        Assert.Equal(Levels(n => n - 1 > done), Levels(n => map.btn_Level[n - 1].CurrentLook.Sprite == Quillmoor.Game.Content.Art.MapArt.NodeLocked));
    }

    /// <summary>
    /// Starts with the marker on level 6 (index 5), which hides that level's face. Moving the
    /// marker must bring back the face it leaves and hide the one it lands on, both for the first
    /// choice and for a second one made with the shop already open.
    /// </summary>
    [Fact]
    public void Choosing_a_level_moves_the_marker_stores_the_index_and_opens_the_shop()
    {
        var f = Map(5, allContent: true);
        var map = Select(f);
        map.btn_Level[2].Click();
        f.Step();

        Assert.True(FaceShown(map, 5));
        Assert.False(FaceShown(map, 2));
        AssertMarkerOn(map, 2);
        Assert.Equal(2, f.Saved.GetInt(SavedState.Level));
        Assert.True(map.panelStart!.ActiveSelf);
        // EscapeGO goes off while the shop is open and comes back on when the shop is left.
        Assert.False(map.EscapeGO!.ActiveSelf);
        Assert.Contains("OpenOnclickButtonLevel", f.Fakes.Host.Invoked);
        AssertStillOnMap(f);
        // The shop shows the chosen level.
        Assert.Equal("关卡 3", map.beforePlay!.text_Level!.Text);

        // Choosing another one from there: the face of the one left comes back.
        map.OnclickButtonLevel(4);
        // The second choice must restore the face at index 2, where the marker last stood, and not
        // the one at index 5 where it began.
        Assert.True(FaceShown(map, 2));
        Assert.False(FaceShown(map, 4));
        AssertMarkerOn(map, 4);
    }

    /// <summary>
    /// CountVictory decides on the interstitial: at 0 one is shown, at 1 none is. It is 0
    /// afterwards in both cases.
    /// </summary>
    [Theory]
    // index, scene handed over, "CountVictory" before, an interstitial shown
    [InlineData(0, "Level1", 0, true)]
    [InlineData(4, "Level5", 1, false)]
    [InlineData(31, "Level32", 0, true)]
    public void The_shop_started_from_the_map_hands_over_the_chosen_level(int index, string scene, int countVictory, bool ad)
    {
        var f = Map(32, allContent: true, s =>
        {
            s.SetInt(SavedState.CountVictory, countVictory);
            s.SetInt(SavedState.Gold, 777);
            // A stale endless flag from the last run must not start the endless level from here.
            s.SetInt(SavedState.EndLess, 1);
        });
        Select(f).btn_Level[index].Click();
        f.Step();
        var shop = Select(f).beforePlay!;
        // Differs from the 777 saved, so the check for 500 below proves that starting writes the
        // shop's own balance over the stored gold.
        shop.gold = 500;
        shop.btn_Start!.Click();
        f.Step();

        Assert.Equal(SceneNames.Loading, f.World.CurrentScene.Name);
        Assert.Equal(scene, f.Saved.GetString(SavedState.ScenesName));
        // The index must survive the start unchanged, since the scene name and the saved level
        // have to point to the same level: 4 goes with Level5.
        Assert.Equal(index, f.Saved.GetInt(SavedState.Level));
        Assert.Equal(500, f.Saved.GetInt(SavedState.Gold));
        Assert.Equal(0, f.Saved.GetInt(SavedState.CountVictory));
        Assert.Equal(ad ? 1 : 0, f.Ads.InterstitialsShown);
        Assert.Contains("OpenOnClick_StartBeforePlay", f.Fakes.Host.Invoked);
    }

    /// <summary>
    /// The button and the back key must do the same: close the shop, keep the map and drop the
    /// shop's balance.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void Leaving_the_shop_gives_the_map_back_with_the_gold_untouched(string how)
    {
        var f = Map(3, allContent: true, s => s.SetInt(SavedState.Gold, 900));
        var map = Select(f);
        map.btn_Level[1].Click();
        f.Step();
        // Stands for gold spent in the shop. It was never saved, so the stored 900 has to remain
        // after leaving.
        map.beforePlay!.gold = 100;
        if (how == "button") map.beforePlay.btn_Back!.Click();
        else f.World.Input.PressBack();
        f.Step();

        Assert.False(map.panelStart!.ActiveSelf);
        Assert.True(map.EscapeGO!.ActiveSelf);
        AssertStillOnMap(f);
        // Closing the shop must not write its 100 back. One back key closes one layer, so it takes
        // the second press below to leave the map itself.
        Assert.Equal(900, f.Saved.GetInt(SavedState.Gold));
        // The next back key leaves the map again.
        f.World.Input.PressBack();
        f.Step();
        Assert.Equal(SceneNames.Main, f.Saved.GetString(SavedState.ScenesName));
    }

    /// <summary>
    /// With 3 done, level 4 is open but empty and level 5 is locked, so both kinds of refusal are
    /// covered, along with an index on either side of the range.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]   // level 4: open, but nothing to play yet
    [InlineData(3, 4)]   // level 5: locked
    [InlineData(3, -1)]
    [InlineData(3, 32)]
    public void A_level_that_cannot_be_played_is_refused(int done, int index)
    {
        var f = Map(done, content: OneTwoThreeAndFive);
        // A value outside the tried indexes, so that a refused choice which still saved something
        // would be noticed.
        f.Saved.SetInt(SavedState.Level, 9);
        var map = Select(f);
        // Taken as unsigned, -1 is far above 32, so both bad indexes skip the press and go
        // straight to the direct call.
        if ((uint)index < 32)
        {
            Assert.False(map.btn_Level[index].Interactable);
            // A real press on its button does nothing either.
            f.World.Ui.UpdateLayout();
            Scroll(f).ScrollToChild(map.btn_Level[index].Owner, 0.5f, animate: false);
            // Read after the jump to the button. A centre taken earlier would point to where the
            // button was before scrolling.
            var at = map.btn_Level[index].Rect.Centre;
            f.World.Input.SetPointer(true, at);
            f.Step();
            f.World.Input.SetPointer(false, at);
            f.Step();
        }
        // The handler is called past the disabled button, so its own check has to hold.
        map.OnclickButtonLevel(index);
        f.Step();
        Assert.Equal(SomeLevelsAuthored, f.World.CurrentScene.Name);
        Assert.Equal(9, f.Saved.GetInt(SavedState.Level));
        Assert.False(map.panelStart!.ActiveSelf);
        // A refused choice leaves the marker on the newest open level, at index 3.
        AssertMarkerOn(map, done);
    }

    /// <summary>
    /// Goes through pointer and layout instead of Click, so it also fails if something lies over
    /// the button. With 2 done the view stays at the bottom end, where level 2 can be reached
    /// without scrolling.
    /// </summary>
    [Fact]
    public void A_real_press_on_an_open_level_opens_the_shop()
    {
        var f = Map(2);
        var map = Select(f);
        f.World.Ui.UpdateLayout();
        var at = map.btn_Level[1].Rect.Centre;
        f.World.Input.SetPointer(true, at);
        f.Step();
        f.World.Input.SetPointer(false, at);
        f.Step();
        Assert.True(map.panelStart!.ActiveSelf);
        Assert.Equal(1, f.Saved.GetInt(SavedState.Level));
    }

    /// <summary>
    /// Both ways end in the menu, but only the button tells the host about the exit; the back key
    /// must not.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void The_exit_button_and_the_back_key_return_to_the_menu_through_the_loading_scene(string how)
    {
        var f = Map(0);
        if (how == "button") f.World.Find(MapLevelScene.BackButtonName)!.GetComponent<Button>()!.Click();
        else f.World.Input.PressBack();
        f.Step();
        Assert.Equal(SceneNames.Loading, f.World.CurrentScene.Name);
        Assert.Equal(SceneNames.Main, f.Saved.GetString(SavedState.ScenesName));
        Assert.Equal(how == "button", f.Fakes.Host.Invoked.Contains("OpenOnClickExit"));
        // The loading scene needs some frames before it changes to the stored target; five are
        // enough here.
        f.Step(5);
        Assert.Equal(SceneNames.Main, f.World.CurrentScene.Name);
    }

    /// <summary>
    /// Follows one balance through two buttons. The first tells the host and leaves the 300 alone.
    /// The second asks for a rewarded ad, and its 2000 comes with the successful answer, not with
    /// the press.
    /// </summary>
    [Fact]
    public void The_gold_buttons_the_offer_only_tells_the_host_the_ad_adds_2000_per_reward()
    {
        var f = Map(1, allContent: true, s => s.SetInt(SavedState.Gold, 300));
        var map = Select(f);
        var gold = f.World.Find(MapLevelScene.GoldName)!.GetComponent<Label>()!;
        Assert.Equal("300", gold.Text);

        f.World.Find(MapLevelScene.AddCoinName)!.GetComponent<Button>()!.Click();
        f.Step();
        Assert.Contains("Open" + SelectLevel.AdCoinType, f.Fakes.Host.Invoked);
        Assert.Equal(300, f.Saved.GetInt(SavedState.Gold));
        Assert.Empty(f.Ads.RewardedAsked);

        // With the shop open, its count follows the reward too.
        map.btn_Level[0].Click();
        f.Step();
        f.World.Find(MapLevelScene.AddAdCoinName)!.GetComponent<Button>()!.Click();
        f.Step();
        Assert.Equal([SelectLevel.AdCoinType], f.Ads.RewardedAsked);
        Assert.Equal(300, f.Saved.GetInt(SavedState.Gold));
        // Only now is the ad reported as watched: 300 + 2000 = 2300. The saved gold, the map's
        // label and the shop's balance and text must all move together, or a later start from the
        // shop would save an outdated amount.
        f.Ads.Pending.Dequeue()(ServiceResult.Ok());
        f.Step();
        Assert.Equal(2300, f.Saved.GetInt(SavedState.Gold));
        Assert.Equal("2300", gold.Text);
        Assert.Equal(2300, map.beforePlay!.gold);
        Assert.Equal("2300", map.beforePlay.text_Gold!.Text);

        // An ad not watched to the end pays nothing.
        map.AddADCoin();
        // The failed result uses up the request without paying, so the balance stays at 2300.
        f.Ads.Pending.Dequeue()(ServiceResult.Failed(1, "closed"));
        Assert.Equal(2300, f.Saved.GetInt(SavedState.Gold));
    }

    /// <summary>
    /// The answer comes when the map that asked for it has been replaced by the menu. Paying must
    /// therefore not depend on the map's objects: 10 + 2000 = 2010 in the saved state.
    /// </summary>
    [Fact]
    public void A_reward_that_arrives_after_the_map_was_left_is_still_paid()
    {
        var f = Map(1, before: s => s.SetInt(SavedState.Gold, 10));
        Select(f).AddADCoin();
        f.World.Scenes.LoadNow(SceneNames.Main);
        f.Step();
        f.Ads.Pending.Dequeue()(ServiceResult.Ok());
        f.Step();
        Assert.Equal(2010, f.Saved.GetInt(SavedState.Gold));
    }

    /// <summary>
    /// One level done is worth 1 / 32 of the way up, counted only from 3 on; 40 would give 1.25 and
    /// is held at 1. The jump happens once for each loaded map, so later frames must leave the view
    /// alone.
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
        Assert.False(main.LerpV);
        Assert.True(scroll.Inertia);
        Assert.Equal([ScrollMain.ScreenName], f.Fakes.Host.Views);

        // The player's own scrolling stays.
        scroll.NormalizedPosition = 0.7f;
        // Gives a placing that wrongly went on running the chance to move the view away from 0.7.
        f.Step(3);
        Assert.Equal(0.7f, scroll.NormalizedPosition);

        // The next visit positions it again.
        f.World.Scenes.LoadNow(SceneNames.MapLevel);
        f.Step();
        Assert.Equal(expected, Scroll(f).NormalizedPosition);
    }

    /// <summary>
    /// Covers both ends of the map, the switch at 3 where the scrolling begins, and points between.
    /// Y grows downwards on a canvas 960 high, so the node must start at or below the bar's lower
    /// edge and end at or above 960.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(32)]
    public void The_newest_open_level_is_in_sight_below_the_top_bar_when_the_map_opens(int done)
    {
        var f = Map(done, allContent: true);
        var map = Select(f);
        f.World.Ui.UpdateLayout();
        // LastIndex is 31 for both 31 and 32 done. The scroll still differs, 31 / 32 against 1, so
        // the same node is centred in the first case and lower down in the second.
        var node = map.btn_Level[map.LastIndex].Rect;
        var bar = f.World.Find("TopBar")!.GetComponent<Image>()!.Rect;
        Assert.InRange(node.Y, bar.Y + bar.Height, 960f - node.Height);
        // From the third level won on, it sits mid-view (the last one below the middle: the map ends there).
        if (done is >= 3 and < 32) Assert.Equal(480f, node.Centre.Y, 1);
    }

    /// <summary>
    /// Loads the map without stepping, so the probe can be added before the first frame. It runs
    /// behind ScrollMain on the same object and must find inertia off; when the step ends it must
    /// be on.
    /// </summary>
    [Fact]
    public void ScrollMain_keeps_inertia_off_until_it_has_placed_the_view()
    {
        var f = new LevelFixture(SceneNames.Main, s => s.SetInt(SavedState.TotalLevelDone, 16));
        f.World.Scenes.LoadNow(SceneNames.MapLevel);
        var scroll = Scroll(f);
        var inertiaAtFirstFrame = new List<bool>();
        scroll.Owner.Add(new Probe(() => inertiaAtFirstFrame.Add(scroll.Inertia)));
        f.Step();
        Assert.Equal([false], inertiaAtFirstFrame);
        Assert.True(scroll.Inertia);
    }

    /// <summary>
    /// Starting from 16 done puts the view at 0.5, which leaves room to move either way. Each key
    /// is tried on a fresh map, first with the shop closed and then with it open, where the view
    /// must not move at all.
    /// </summary>
    [Theory]
    // key held or tapped, steps, which way the view moves (+1 up towards level 32, −1 down, 0 not)
    [InlineData(Key.Up, 10, 1)]
    [InlineData(Key.W, 10, 1)]
    [InlineData(Key.Down, 10, -1)]
    [InlineData(Key.PageUp, 1, 1)]
    [InlineData(Key.PageDown, 1, -1)]
    [InlineData(Key.Left, 10, 0)]
    public void The_keys_scroll_the_map_but_not_under_the_shop(Key key, int steps, int direction)
    {
        foreach (var shopOpen in new[] { false, true })
        {
            var f = Map(16, allContent: true);
            if (shopOpen)
            {
                Select(f).btn_Level[3].Click();
                f.Step();
            }
            var scroll = Scroll(f);
            // Taken after the shop is open, so a move caused by opening it would not be mistaken
            // for the key's work.
            var before = scroll.NormalizedPosition;
            f.World.Input.SetKey(key, true);
            f.Step(steps);
            f.World.Input.SetKey(key, false);
            // Lets the movement run out after the release, so the direction is judged on where the
            // view comes to rest.
            f.Step(60);
            // Rounding to four places turns a tiny float difference into 0; the sign then gives 1,
            // -1 or 0 to match the rows.
            var moved = Math.Sign(MathF.Round(scroll.NormalizedPosition - before, 4));
            Assert.Equal(shopOpen ? 0 : direction, moved);
        }
    }

    /// <summary>
    /// One page is 0.8 of the 960 view, or 768 pixels. Dividing by ScrollRange turns pixels into
    /// the 0 to 1 scale, added to the starting 0.5. The 90 frames let the movement finish before it
    /// is measured.
    /// </summary>
    [Fact]
    public void A_page_key_moves_the_map_most_of_a_view()
    {
        var f = Map(16, allContent: true);
        var scroll = Scroll(f);
        f.World.Input.SetKey(Key.PageUp, true);
        f.Step();
        f.World.Input.SetKey(Key.PageUp, false);
        f.Step(90);
        Assert.Equal(0.5f + 960f * 0.8f / scroll.ScrollRange, scroll.NormalizedPosition, 3);
    }

    /// <summary>
    /// With 2 done the marker stands on index 2, so Enter must open the shop for level 3, just as
    /// pressing its button would.
    /// </summary>
    [Fact]
    public void Enter_chooses_the_level_under_the_marker()
    {
        var f = Map(2);
        f.World.Input.SetKey(Key.Enter, true);
        f.Step();
        f.World.Input.SetKey(Key.Enter, false);
        f.Step();
        Assert.True(Select(f).panelStart!.ActiveSelf);
        Assert.Equal(2, f.Saved.GetInt(SavedState.Level));
    }

    /// <summary>
    /// Adds up the on-screen area of what the map draws, split into fully opaque pictures and the
    /// rest. Overlapping items count each time, so the second sum measures how much blending is
    /// done, not how much of the screen it touches.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(24)]
    [InlineData(32)]
    public void The_map_draws_painted_pictures_on_opaque_ground_with_little_see_through_on_top(int done)
    {
        var f = Map(done, allContent: true);
        var pictures = f.World.Pictures;
        var canvas = new RectF(0, 0, Engine.Core.Camera.CanvasWidth, Engine.Core.Camera.CanvasHeight);
        float groundArea = 0f, seeThroughArea = 0f;
        foreach (ref readonly var p in f.World.Ui.BuildDrawList().Items)
        {
            // Other kinds of draw item are left out of both sums.
            if (p.Kind is not (DrawKind.Quad or DrawKind.NineSlice)) continue;
            // Measured inside the canvas, so parts scrolled out of view add nothing.
            var on = Intersect(p.Rect, canvas);
            // An item without a sprite has no picture to look up, so it is counted on the
            // see-through side whatever its tint.
            if (p.Sprite.Length == 0) { seeThroughArea += on; continue; }
            var picture = pictures.Get(p.Sprite);
            Assert.True(picture != null, $"'{p.Sprite}' is drawn but never painted");
            // Opaque needs a full tint alpha and a full alpha in every pixel, the fourth of its
            // four bytes. A single softer pixel puts the item's whole visible area on the
            // see-through side.
            var opaque = p.Tint.A == 255 && Enumerable.Range(0, picture.Width * picture.Height).All(i => picture.Pixels[i * 4 + 3] == 255);
            if (opaque) groundArea += on; else seeThroughArea += on;
        }
        // The ground covers the view (the scroll view's clip keeps the rest off screen) ...
        Assert.True(groundArea >= canvas.Width * canvas.Height, $"opaque ground covers {groundArea} pixels");
        // ... and what blends over it stays well under one more screen.
        Assert.True(seeThroughArea < canvas.Width * canvas.Height, $"{seeThroughArea} see-through pixels");
    }

    /// <summary>
    /// Overlap of two rectangles in square pixels. The right and lower edges take the smaller
    /// value, the left and upper ones the larger. Both sides are checked before multiplying, since
    /// two rectangles apart in both directions would give two negatives and a positive product.
    /// Touching edges give 0.
    /// </summary>
    private static float Intersect(RectF a, RectF b)
    {
        var w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }

    /// <summary>
    /// Two named clips stand in MenuMusic, and the map must play the second. The menu runs a frame
    /// beforehand, so this covers the change from one scene to the next.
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
