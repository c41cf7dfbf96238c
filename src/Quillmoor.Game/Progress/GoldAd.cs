namespace Quillmoor.Game.Progress;

/// <summary>The rewarded ad that pays gold, as the menu, the map and the play screen offer it.</summary>
public static class GoldAd
{
    /// <summary>Its ad type, as the host knows it.</summary>
    public const string AdType = "BackAddCoinBg";

    /// <summary>The gold one watched ad pays.</summary>
    public const int Reward = 2000;
}
