/*
 * Opens the main menu on a prepared saved state and checks the totals that GPPS works out and what
 * it submits. The menu fills the totals while starting, so they can be read without a press;
 * Show_LeaderBoard_SignIn computes them afresh. Submissions are recorded by the fake leaderboards,
 * whose IsSignedIn flag decides whether the button signs in or submits and shows the boards.
 */
using Quillmoor.Game.Progress;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Tests.Menus;

/// <summary>The leaderboard button: the totals it computes, and what it submits once signed in.</summary>
public sealed class LeaderboardTests
{
    private static LevelFixture Menu(int done, IEnumerable<(int Level, int Score)> scores, bool signedIn = false)
    {
        var f = new LevelFixture(SceneNames.Main, s =>
        {
            s.SetInt(SavedState.TotalLevelDone, done);
            foreach (var (level, score) in scores) s.SetInt(SavedState.HighScoreKey(level), score);
            s.SetInt(SavedState.EndLessHighScore, 17);
            s.SetInt(SavedState.HighScoreEL, 45678);
        });
        f.Fakes.Leaderboards.IsSignedIn = signedIn;
        f.Step();
        return f;
    }

    private static GPPS Gpps(LevelFixture f) => f.World.FindObjectOf<GPPS>()!;

    /// <summary>
    /// Both ends are included: Each(1, 8, 10) gives levels 1 to 8 a score of 10 each.
    /// </summary>
    private static IEnumerable<(int, int)> Each(int from, int to, int score) => Enumerable.Range(from, to - from + 1).Select(l => (l, score));

    /// <summary>
    /// The sum runs through level done + 1, while the level count is done + 1 held to at most 32.
    /// With 5 done, six scores of 10 make 60; with 40 done, 41 scores make 410 but the count stays
    /// 32. Negative values sum nothing and are not raised to zero: -9 gives -8. The last row needs
    /// a long sum.
    /// </summary>
    public static TheoryData<int, (int, int)[], long, int> Totals => new()
    {
        // "TotalLevelDone", the high scores kept, the sum, the levels reached
        { 0, [(1, 100), (2, 50)], 100, 1 },
        { 5, [.. Each(1, 8, 10)], 60, 6 },
        { 31, [.. Each(1, 40, 1000)], 32000, 32 },
        { 32, [.. Each(1, 40, 1)], 33, 32 },
        { 40, [.. Each(1, 45, 10)], 410, 32 },
        { -1, [(1, 5)], 0, 0 },
        { -9, [(1, 5)], 0, -8 },
        { 2, [(1, int.MaxValue), (2, int.MaxValue), (3, int.MaxValue)], 3L * int.MaxValue, 3 },
    };

    [Theory]
    [MemberData(nameof(Totals))]
    public void The_totals_sum_the_levels_up_to_the_one_in_progress_without_overflow(int done, (int, int)[] scores, long total, int levels)
    {
        var f = Menu(done, scores);
        // The music manager asks for them before its first frame, without a press.
        Assert.Equal((total, levels), (Gpps(f).TotalHighScore, Gpps(f).levels));
        // Spoils the total, so the next check passes only if the call computes it again.
        Gpps(f).TotalHighScore = -1;
        Gpps(f).Show_LeaderBoard_SignIn();
        Assert.Equal((total, levels), (Gpps(f).TotalHighScore, Gpps(f).levels));
    }

    [Fact]
    public void A_huge_count_of_levels_done_does_not_read_keys_without_end()
    {
        // One more than int.MaxValue does not fit an int, and only 40 scores exist; the sum must
        // still be 40 and the count 32.
        var f = Menu(int.MaxValue, Each(1, 40, 1));
        Assert.Equal((40L, 32), (Gpps(f).TotalHighScore, Gpps(f).levels));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_button_signs_in_first_and_once_signed_in_submits_the_four_values_in_order_then_shows_the_boards(bool signedIn)
    {
        var f = Menu(2, [(1, 300), (2, 200), (3, 100), (4, 99)], signedIn);
        // With 2 levels done the sum takes levels 1 to 3, 300 + 200 + 100 = 600, and leaves out
        // the 99 of level 4. The values 17 and 45678 come straight from the saved state.
        f.World.Find("btn_LeaderBoard")!.GetComponent<Engine.Widgets.Button>()!.Click();
        (string, long)[] expected = signedIn
            ? [(GPPS.TotalScoreBoard, 600), (GPPS.LevelsBoard, 3), (GPPS.EndlessBoard, 17), (GPPS.EndlessScoreBoard, 45678)]
            : [];
        Assert.Equal(expected, f.Fakes.Leaderboards.Submissions);
        Assert.Equal((signedIn ? 0 : 1, signedIn ? 1 : 0), (f.Fakes.Leaderboards.SignIns, f.Fakes.Leaderboards.ScreensShown));
        // Submitted from the button only: the menu's own start and the totals submit nothing.
        Gpps(f).LDConect();
        Assert.Equal(expected, f.Fakes.Leaderboards.Submissions);
    }
}
