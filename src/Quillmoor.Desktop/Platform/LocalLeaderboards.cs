using Quillmoor.Desktop.Storage;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>A board as the screen names it.</summary>
public sealed record BoardInfo(string Id, string Title);

/// <summary>One board as the leaderboard screen shows it: its best rows and the player's own.</summary>
public sealed record BoardView(BoardInfo Board, IReadOnlyList<ScoreRow> Rows, ScoreRow? Own);

/// <summary>
/// Leaderboards kept on this machine, in the game's database. Signing in asks for a player name
/// once; the name is remembered, and several players on one machine each keep their own rows
/// (the leaderboard screen can change who is playing). Each board keeps a player's best value
/// and the date it was reached. Behind <see cref="ILeaderboards"/>, so an online service can
/// take its place.
/// </summary>
public sealed class LocalLeaderboards(GameDatabase db, IReadOnlyList<BoardInfo> boards, ILog log, Func<DateTime> clock) : ILeaderboards
{
    public const int MaxNameLength = 16;
    public const int RowsShown = 10;

    private bool asking;

    /// <summary>Where the name entry and the boards are shown; none until the game's world is up.</summary>
    public IServiceScreens? Screens { get; set; }

    public bool IsSignedIn => db.CurrentPlayer != null;

    /// <summary>The name signed in, or null.</summary>
    public string? PlayerName => db.CurrentPlayer is { } id ? db.PlayerName(id) : null;

    /// <summary>
    /// A name as typed made fit for a board: spaces at the ends dropped, runs of spaces made one;
    /// null when nothing printable is left or a character is not one the boards can show.
    /// </summary>
    public static string? CleanName(string? typed)
    {
        if (typed == null) return null;
        var words = typed.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var name = string.Join(' ', words);
        if (name.Length == 0 || name.Length > MaxNameLength) return null;
        foreach (var c in name)
            if (c < ' ' || c > '~') return null;
        return name;
    }

    public void SignIn(Action<ServiceResult> done) => AskName(done);

    /// <summary>Signs in as <paramref name="name"/> (made when new): the same as typing it in the name entry.</summary>
    public ServiceResult SignInAs(string name)
    {
        if (CleanName(name) is not { } clean) return ServiceResult.Failed(3, "not a name the boards can show");
        db.CurrentPlayer = db.PlayerNamed(clean, clock());
        log.Info($"leaderboards: playing as {clean}");
        return ServiceResult.Ok(clean);
    }

    public void Submit(string leaderboardId, long score, Action<ServiceResult> done)
    {
        if (db.CurrentPlayer is not { } player)
        {
            done(ServiceResult.Failed(4, "not signed in"));
            return;
        }
        if (!boards.Any(b => b.Id == leaderboardId))
        {
            done(ServiceResult.Failed(5, "no leaderboard " + leaderboardId));
            return;
        }
        db.Submit(player, leaderboardId, score, clock());
        done(ServiceResult.Ok());
    }

    public void ShowAll(Action<ServiceResult> done)
    {
        if (Screens == null)
        {
            done(ServiceResult.Failed(2, "there is no window to show the leaderboards in"));
            return;
        }
        Screens.ShowBoards(Views(), PlayerName ?? "", () => AskName(r =>
        {
            // The boards come back for whoever plays now.
            if (r.Succeeded) ShowAll(_ => { });
        }));
        done(ServiceResult.Ok());
    }

    /// <summary>Every board with its best rows and the signed-in player's own.</summary>
    public IReadOnlyList<BoardView> Views()
    {
        var player = db.CurrentPlayer;
        return [.. boards.Select(b => new BoardView(b, db.Board(b.Id, RowsShown), player is { } p ? db.RowOf(b.Id, p) : null))];
    }

    private void AskName(Action<ServiceResult> done)
    {
        if (Screens == null || asking)
        {
            done(ServiceResult.Failed(2, asking ? "a name is being asked for already" : "there is no window to ask for a name in"));
            return;
        }
        asking = true;
        Screens.AskPlayerName(PlayerName ?? "", db.PlayerNames(), typed =>
        {
            asking = false;
            if (typed == null)
            {
                done(ServiceResult.Failed(1, "sign-in cancelled"));
                return;
            }
            done(SignInAs(typed));
        });
    }
}
