using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Tests.Platform;

/// <summary>The desktop's service set: complete, and honest about what it cannot do yet.</summary>
public sealed class DesktopServicesTests
{
    [Fact]
    public void Services_this_desktop_lacks_answer_as_failures_and_log_once_each()
    {
        var log = new MemoryLog();
        var s = DesktopServices.Headless(log).Services;
        var results = new List<ServiceResult>();

        for (var i = 0; i < 2; i++)
        {
            s.RewardedAds.Show("WatchAds", results.Add);
            s.Share.Share("/tmp/x.png", "Awesome!\n", ":D", results.Add);
            s.Interstitials.ShowInterstitial();
        }

        Assert.All(results, r => Assert.False(r.Succeeded));
        Assert.Equal(4, results.Count);
        foreach (var what in new[] { "rewarded ads", "sharing", "interstitial ads" })
            Assert.Single(log.Lines, l => l.Message == what + " are not available on this desktop yet");
    }

    [Fact]
    public void The_host_helper_and_analytics_count_what_they_get_and_a_headless_run_has_no_screen()
    {
        var log = new MemoryLog();
        var desktop = DesktopServices.Headless(log);
        var world = new World(desktop.Services);
        world.Services.HostHelper.Invoke("OpenOrvelLogo");
        world.Services.Analytics.ScreenView("Play EndLess mode ");

        Assert.Equal(1, desktop.HostHelper.Sent);
        Assert.Equal(1, desktop.Analytics.Views);
        Assert.Contains("host: OpenOrvelLogo", log.Lines.Select(l => l.Message));
        Assert.Null(world.Services.ScreenCapture.Capture(out var why));
        Assert.Contains("no window", why);
        Assert.NotNull(world.Services.MeasuringClock);
    }
}
