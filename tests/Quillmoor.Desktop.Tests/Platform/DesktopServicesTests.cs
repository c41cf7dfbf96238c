/*
 * Builds the headless service set, puts a World on it and calls the services through that world,
 * then reads the counters back from the DesktopServices object, which shows that both sides hold
 * the same instances.
 */
using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Tests.Platform;

/// <summary>The desktop's service set.</summary>
public sealed class DesktopServicesTests
{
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
        // Without a window the capture returns null and gives its reason through the out
        // parameter.
        Assert.Null(world.Services.ScreenCapture.Capture(out var why));
        Assert.Contains("no window", why);
        Assert.NotNull(world.Services.MeasuringClock);
    }
}
