using Quillmoor.Engine.Core;
using Quillmoor.Game.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>The dialogs the desktop's own services show to the player.</summary>
public interface IServiceScreens
{
    /// <summary>Asks whether to buy the pack; the answer comes once, true for a confirmed purchase.</summary>
    void ConfirmPurchase(string productId, string title, Action<bool> answer);

    /// <summary>Asks who is playing; the answer is the name typed or picked, or null when cancelled.</summary>
    void AskPlayerName(string current, IReadOnlyList<string> known, Action<string?> answer);

    /// <summary>Shows the boards; <paramref name="changePlayer"/> runs when the player asks to play as someone else.</summary>
    void ShowBoards(IReadOnlyList<BoardView> boards, string player, Action changePlayer);
}

/// <summary>The dialogs drawn with the game's own widgets, over whatever scene the world shows.</summary>
public sealed class ServiceScreensOnWorld(World world) : IServiceScreens
{
    public void ConfirmPurchase(string productId, string title, Action<bool> answer) =>
        ServiceScreens.Purchase(world, title, answer);

    public void AskPlayerName(string current, IReadOnlyList<string> known, Action<string?> answer) =>
        ServiceScreens.NameEntry(world, current, known, LocalLeaderboards.MaxNameLength, LocalLeaderboards.CleanName, answer);

    public void ShowBoards(IReadOnlyList<BoardView> boards, string player, Action changePlayer) =>
        ServiceScreens.Boards(world, [.. boards.Select(Tab)], player, changePlayer);

    private static BoardScreenTab Tab(BoardView b)
    {
        BoardScreenRow Row(Storage.ScoreRow r) =>
            new(r.Rank, r.Name, r.Value, r.At.ToLocalTime().ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), r.PlayerId == b.Own?.PlayerId);
        var rows = b.Rows.Select(Row).ToArray();
        var ownBelow = b.Own is { } own && !b.Rows.Any(r => r.PlayerId == own.PlayerId) ? Row(own) : null;
        return new BoardScreenTab(b.Board.Title, rows, ownBelow);
    }
}
