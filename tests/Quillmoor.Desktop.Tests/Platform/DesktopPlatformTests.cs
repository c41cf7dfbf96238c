/*
 * Drives DesktopPlatform and FieldShake with no window, no real clock and no program started. A
 * plain variable serves as the clock, so a shake can be sampled at chosen moments, and
 * Programs.Run is handed in as the program starter, so command lines are recorded instead of run.
 * The tests act through Vibrate, KeepScreenAwake, Release or Open, then read the recorded calls,
 * the MemoryLog and the platform's own flags.
 */
using System.Numerics;
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Tests.Platform;

/// <summary>What the desktop makes of the device steps: a shake for a vibration, the screensaver held off, the opener.</summary>
public sealed class DesktopPlatformTests
{
    private sealed class Programs
    {
        public List<(string Program, string[] Arguments)> Calls { get; } = new();
        /// <summary>
        /// What Run answers; false plays the part of a tool that is missing.
        /// </summary>
        public bool Installed = true;

        public bool Run(string program, IReadOnlyList<string> arguments)
        {
            // Recorded before the answer is given, so a failed start still shows up in Calls. The
            // copy keeps the record apart from the caller's list.
            Calls.Add((program, arguments.ToArray()));
            return Installed;
        }
    }

    [Fact]
    public void A_shake_starts_at_full_strength_dies_away_and_is_over_after_its_time()
    {
        var t = 100.0;
        var shake = new FieldShake(() => t);
        Assert.Equal(Vector2.Zero, shake.Offset());

        shake.Start();
        var peak = 0f;
        var early = 0f;
        for (var dt = 0.0; dt < FieldShake.Seconds; dt += 0.005)
        {
            t = 100 + dt;
            var o = shake.Offset();
            Assert.InRange(MathF.Abs(o.X), 0, FieldShake.MaxPixels);
            Assert.InRange(MathF.Abs(o.Y), 0, FieldShake.MaxPixels);
            peak = MathF.Max(peak, o.Length());
            // Samples in the first 0.1 s set the early peak; each later one must stay strictly
            // below it, which is how dying away is measured.
            if (dt < 0.1) early = MathF.Max(early, o.Length());
            else Assert.True(o.Length() < early, "the shake does not die away");
        }
        Assert.True(peak > FieldShake.MaxPixels * 0.6f, $"the shake is too weak to see ({peak} px)");

        t = 100 + FieldShake.Seconds + 0.001;
        Assert.False(shake.Active);
        Assert.Equal(Vector2.Zero, shake.Offset());
        // A clock that steps back does not bring an old shake back to life.
        t = 99;
        Assert.Equal(Vector2.Zero, shake.Offset());
    }

    [Fact]
    public void Each_vibration_shakes_the_field_and_the_log_says_so_once()
    {
        var log = new MemoryLog();
        var platform = new DesktopPlatform(log, new Programs().Run);
        Assert.False(platform.Shake.Active);
        platform.Vibrate();
        Assert.True(platform.Shake.Active);
        platform.Vibrate();
        // Two vibrations, yet one matching line: the second shakes the field without logging
        // again.
        Assert.Single(log.Lines, l => l.Message.Contains("shake", StringComparison.Ordinal));
    }

    [Fact]
    public void The_screensaver_is_held_off_for_the_window_once_and_let_back_when_asked_or_when_the_window_goes()
    {
        var programs = new Programs();
        var platform = new DesktopPlatform(new MemoryLog(), programs.Run) { WindowId = 0x600007 };
        // The second and fourth calls repeat the state already reached and must start nothing. The
        // third lets go, the fifth holds again, and Release gives the last resume because the
        // screen is still held then.
        platform.KeepScreenAwake(true);
        platform.KeepScreenAwake(true);
        platform.KeepScreenAwake(false);
        platform.KeepScreenAwake(false);
        platform.KeepScreenAwake(true);
        platform.Release();

        Assert.Equal(
            [("xdg-screensaver", "suspend 0x600007"), ("xdg-screensaver", "resume 0x600007"), ("xdg-screensaver", "suspend 0x600007"), ("xdg-screensaver", "resume 0x600007")],
            programs.Calls.Select(c => (c.Program, string.Join(' ', c.Arguments))));
        Assert.False(platform.ScreenHeld);
    }

    [Theory]
    [InlineData(0UL, true)]        // headless: no window to name
    [InlineData(0x600007UL, false)] // the tool is missing
    public void Without_a_window_or_the_tool_keeping_awake_is_one_log_line_and_nothing_held(ulong window, bool installed)
    {
        var log = new MemoryLog();
        var programs = new Programs { Installed = installed };
        var platform = new DesktopPlatform(log, programs.Run) { WindowId = window };
        // Three requests fail in the same way, but the log may hold just one line, so the failure
        // must not be reported anew each time.
        for (var i = 0; i < 3; i++) platform.KeepScreenAwake(true);
        Assert.False(platform.ScreenHeld);
        Assert.Single(log.Lines);
        platform.KeepScreenAwake(false);
        // Nothing was held, so letting go must not send a resume.
        Assert.DoesNotContain(programs.Calls, c => c.Arguments[0] == "resume");
    }

    [Theory]
    [InlineData("https://quillmoor.example/store", true)]
    [InlineData("https://example.com/a b; rm -rf ~", true)]  // one argument, whatever it holds
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    public void The_opener_gets_a_web_address_as_its_one_argument_and_nothing_else(string url, bool opened)
    {
        var programs = new Programs();
        new DesktopPlatform(new MemoryLog(), programs.Run).Open(url);
        if (!opened)
        {
            Assert.Empty(programs.Calls);
            return;
        }
        var (_, arguments) = Assert.Single(programs.Calls);
        // The address with spaces and a semicolon must arrive as one element, unsplit and
        // unchanged.
        Assert.Equal([url], arguments);
    }
}
