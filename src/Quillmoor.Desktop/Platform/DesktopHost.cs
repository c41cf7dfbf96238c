using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>How the desktop's host answers a rewarded-ad request.</summary>
public enum HostRewards
{
    /// <summary>A reward card in the window; the player claims the reward or closes the card.</summary>
    Cards,
    /// <summary>Every request is paid at once (headless runs that play the flows through).</summary>
    Grant,
    /// <summary>No request is ever paid (the player closed every ad).</summary>
    Deny,
}

/// <summary>
/// The desktop's host helper, standing where the phone app's helper object would: every text
/// the game sends it is counted and goes to the debug log, and a "Reward" + ad type request is
/// answered as that helper would, by sending the same text back to "GetAndroidMsg" of "Util"
/// once the reward was earned. In the window the reward card decides; headless, the
/// <see cref="HostRewards"/> given. Made without a helper (<c>present</c> false), the game runs
/// as on a phone whose host has none: nothing is received and no reward is ever paid.
/// </summary>
public sealed class DesktopHost(ILog log, bool present = true, HostRewards rewards = HostRewards.Cards) : IHostHelper
{
    public const string RewardPrefix = "Reward";
    public const string RewardMethod = nameof(ReciveAndroidMsgUtil.GetAndroidMsg);

    private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly List<string> delivered = new();
    private IHostReplies? replies;
    private bool toldNoWindow;

    public bool Present => present;
    public HostRewards Rewards => rewards;

    /// <summary>The world shown in the window, where reward cards go; none while no window is open.</summary>
    public World? Window { get; set; }

    /// <summary>Texts received in all.</summary>
    public int Sent { get; private set; }

    /// <summary>Each text received, once, in the order first seen, with how often it came.</summary>
    public IReadOnlyList<(string Text, int Count)> Events => order.Select(t => (t, counts[t])).ToArray();

    /// <summary>Each reward text sent back to the game, in order.</summary>
    public IReadOnlyList<string> Delivered => delivered;

    public bool Create(IHostReplies to)
    {
        if (!present) return false;
        replies = to;
        return true;
    }

    public void Invoke(string text)
    {
        text ??= "";
        Sent++;
        if (counts.TryGetValue(text, out var n)) counts[text] = n + 1;
        else
        {
            counts[text] = 1;
            order.Add(text);
        }
        log.Debug("host: " + text);
        if (text.Length > RewardPrefix.Length && text.StartsWith(RewardPrefix, StringComparison.Ordinal))
            AskForReward(text, text[RewardPrefix.Length..]);
    }

    private void AskForReward(string key, string adType)
    {
        switch (rewards)
        {
            case HostRewards.Grant:
                Deliver(key);
                return;
            case HostRewards.Deny:
                log.Debug("host: the ad for " + adType + " was not watched");
                return;
        }
        if (Window is not { } world)
        {
            if (!toldNoWindow) log.Info("rewarded ads are shown in the window; with none open nothing is paid");
            toldNoWindow = true;
            return;
        }
        HostCards.ShowReward(world, adType, () => Deliver(key), () => log.Debug("host: the reward card for " + adType + " was closed"));
    }

    private void Deliver(string key)
    {
        delivered.Add(key);
        replies?.Deliver(RewardMethod, key);
    }
}

/// <summary>
/// Intermission cards and the map's banner, of our own content, where a phone shows ads. They
/// need the window: without one open the service is not ready and skips requests (counted).
/// </summary>
public sealed class DesktopIntermissions(ILog log) : IInterstitialAds
{
    private bool toldNoWindow;

    public World? Window { get; set; }

    public int Interstitials { get; private set; }
    public int Banners { get; private set; }

    public void ShowInterstitial()
    {
        Interstitials++;
        if (Ready() is { } world) HostCards.ShowIntermission(world);
    }

    public void ShowBanner()
    {
        Banners++;
        if (Ready() is { } world) HostCards.ShowBanner(world);
    }

    private World? Ready()
    {
        if (Window == null && !toldNoWindow)
        {
            toldNoWindow = true;
            log.Debug("intermission cards are shown in the window; with none open they are skipped");
        }
        return Window;
    }
}
