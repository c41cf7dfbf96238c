using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Progress;

namespace Quillmoor.Game.Services;

/// <summary>
/// The leaderboard object of the main menu. For now it keeps the campaign totals it would submit;
/// sign-in and the boards themselves come with the leaderboard screen.
/// </summary>
public sealed class GPPS : GameBehaviour
{
    /// <summary>Sum of the best totals of the levels opened so far.</summary>
    public int totalScore;

    /// <summary>Levels won so far (at most 32).</summary>
    public int totalLevel;

    /// <summary>Recomputes the totals and plays the click sound.</summary>
    public void LDConect()
    {
        totalLevel = Math.Min(Saved.GetInt(SavedState.TotalLevelDone), 32);
        var sum = 0;
        for (var n = 1; n <= totalLevel + 1 && n <= 32; n++) sum = unchecked(sum + Saved.GetInt(SavedState.HighScoreKey(n)));
        totalScore = sum;
        SoundManager.Sound?.Sound_ClickButton();
    }
}
