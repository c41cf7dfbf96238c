using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Game.Services;

/// <summary>The host app's helper object: receives one short text per screen, button or ad request.</summary>
public interface IHostHelper
{
    /// <summary>The helper's "invoke" with one text argument.</summary>
    void Invoke(string text);
}

/// <summary>Full-screen ads between screens. A request before the service is ready is skipped.</summary>
public interface IInterstitialAds
{
    void ShowInterstitial();
}

/// <summary>Screen views for the analytics service.</summary>
public interface IAnalytics
{
    void ScreenView(string name);
}

/// <summary>The services of the game's own that sit outside the engine, one set per world.</summary>
public sealed record GameServices
{
    public IHostHelper? HostHelper { get; init; }
    public IInterstitialAds? Interstitials { get; init; }
    public IAnalytics? Analytics { get; init; }

    public static GameServices Of(World world)
    {
        if (world.Extensions.TryGetValue(typeof(GameServices), out var s)) return (GameServices)s;
        var log = world.Log;
        var services = new GameServices
        {
            HostHelper = new LoggingHostHelper(log),
            Interstitials = new LoggingInterstitials(log),
            Analytics = new LoggingAnalytics(log),
        };
        world.Extensions[typeof(GameServices)] = services;
        return services;
    }

    public static void Install(World world, GameServices services) => world.Extensions[typeof(GameServices)] = services;
}

/// <summary>Records every text sent; the desktop has no host app, so the texts go to the debug log.</summary>
public sealed class LoggingHostHelper(ILog log) : IHostHelper
{
    public List<string> Sent { get; } = new();

    public void Invoke(string text)
    {
        Sent.Add(text);
        log.Debug("host: " + text);
    }
}

public sealed class LoggingInterstitials(ILog log) : IInterstitialAds
{
    public int Shown { get; private set; }

    public void ShowInterstitial()
    {
        Shown++;
        log.Info("interstitial ad requested");
    }
}

public sealed class LoggingAnalytics(ILog log) : IAnalytics
{
    public List<string> Views { get; } = new();

    public void ScreenView(string name)
    {
        Views.Add(name);
        log.Debug("screen view: " + name);
    }
}
