using System.Collections.Immutable;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Services;

/// <summary>
/// The leaderboard button of the main menu. The first press signs the player in; once signed
/// in, a press submits the four values (the sum of the level high scores, the levels reached,
/// the best endless wave and the best endless score) and opens the leaderboard screen. Scores
/// are submitted at that moment only.
/// </summary>
public sealed class GPPS : GameBehaviour
{
    /// <summary>The four boards, by their identifiers (settings of the build), in the order they are submitted.</summary>
    public const string TotalScoreBoard = "quillmoor_total_score";
    public const string LevelsBoard = "quillmoor_levels";
    public const string EndlessBoard = "quillmoor_endless_wave";
    public const string EndlessScoreBoard = "quillmoor_endless_score";

    /// <summary>Each board with the title a leaderboard screen gives it.</summary>
    public static readonly ImmutableArray<(string Id, string Title)> Boards =
    [
        (TotalScoreBoard, "Total score"), (LevelsBoard, "Levels"),
        (EndlessBoard, "Endless wave"), (EndlessScoreBoard, "Endless score"),
    ];

    /// <summary>The last level number whose high score a sum reads.</summary>
    public const int MaxLevelSummed = 100;

    public Button? btn_LeaderBoard;

    /// <summary>Sum of the level high scores, recomputed on each use.</summary>
    public long TotalHighScore;

    /// <summary>Levels reached, recomputed on each use.</summary>
    public int levels;

    protected override void OnFirstFrame() => btn_LeaderBoard?.AddListener(Show_LeaderBoard_SignIn);

    /// <summary>
    /// Signed in: submits the four values in order and shows every board. Otherwise it only
    /// starts the sign-in; the player presses again once signed in.
    /// </summary>
    public void Show_LeaderBoard_SignIn()
    {
        Totals();
        var boards = World.Services.Leaderboards;
        if (!boards.IsSignedIn)
        {
            boards.SignIn(Ignore);
            return;
        }
        boards.Submit(TotalScoreBoard, TotalHighScore, Ignore);
        boards.Submit(LevelsBoard, levels, Ignore);
        boards.Submit(EndlessBoard, Saved.GetInt(SavedState.EndLessHighScore), Ignore);
        boards.Submit(EndlessScoreBoard, Saved.GetInt(SavedState.HighScoreEL), Ignore);
        showLeaderBoad();
    }

    /// <summary>The totals, with their click; nothing is connected or submitted.</summary>
    public void LDConect() => Totals();

    /// <summary>Opens the screen of all boards.</summary>
    public void showLeaderBoad() => World.Services.Leaderboards.ShowAll(Ignore);

    /// <summary>
    /// The levels summed are 1 to "TotalLevelDone" + 1 (the level in progress too), the key read
    /// again at each step; the levels reached are that count, at most 32.
    /// </summary>
    private void Totals()
    {
        TotalHighScore = 0;
        SoundManager.Sound?.Sound_ClickButton();
        if (Saved.GetInt(SavedState.TotalLevelDone) >= 0)
        {
            var i = 1;
            do
            {
                TotalHighScore += Saved.GetInt(SavedState.HighScoreKey(i));
                i++;
            }
            // No level past the hundredth is ever written: a damaged count must not read two billion keys.
            while (i <= Saved.GetInt(SavedState.TotalLevelDone) + 1L && i <= MaxLevelSummed);
        }
        var done = Saved.GetInt(SavedState.TotalLevelDone);
        levels = done > 31 ? 32 : unchecked(done + 1);
    }

    // The service's own failures (a refused sign-in, a lost submission) are not the game's to see.
    private static void Ignore(Engine.Services.ServiceResult _) { }
}
