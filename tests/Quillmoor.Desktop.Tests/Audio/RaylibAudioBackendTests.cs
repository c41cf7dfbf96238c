/*
 * Checks the Raylib audio backend in two settings: with no sound device reachable, and against a
 * private PulseAudio null sink that plays in real time. In the second setting the tests share one
 * device and one log through a class fixture, while xunit builds a new test object, and with it a
 * new world, for each test. A test plays clips through sound players, drives the backend by
 * calling Update in a loop as a game would, then asks which voices still sound. Results rest on
 * real elapsed time, so clip lengths, waits and limits have to be changed together.
 */
using System.Diagnostics;
using Quillmoor.Desktop.Audio;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Raylib_cs;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.Audio;

/// <summary>
/// Shares the audio collection because the test changes process-wide environment variables, which a
/// device opened at the same moment by another test would read.
/// </summary>
[Collection(AudioDeviceCollection.Name)]
public sealed class RaylibAudioBackendWithoutDeviceTests
{
    [Fact]
    public void Without_a_sound_device_TryOpen_returns_null_and_logs_one_line()
    {
        // No PulseAudio server and an ALSA without devices, whatever this machine has.
        var emptyAlsaConfig = Path.GetTempFileName();
        // The environment object is disposed when the try block ends, before the finally block
        // runs, so the variables stop naming the temp file before it is deleted.
        try
        {
            using var env = new NativeEnvironment()
                .Set("PULSE_SERVER", "unix:/nonexistent/quillmoor/native")
                .Set("ALSA_CONFIG_PATH", emptyAlsaConfig);
            var log = new MemoryLog();

            Assert.Null(RaylibAudioBackend.TryOpen(log));
            // Assert.Single both demands exactly one line and returns it for the checks below.
            var line = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("silent", line.Message);
            Assert.False(Raylib.IsAudioDeviceReady());

            // A failed open leaves nothing behind that would block or break the next try.
            Assert.Null(RaylibAudioBackend.TryOpen(log));
            // Two lines after two attempts: each failed open logs once, and the second is not
            // silenced by the first.
            Assert.Equal(2, log.Lines.Count);
        }
        finally
        {
            File.Delete(emptyAlsaConfig);
        }
    }
}

/// <summary>Against a real-time device: a private PulseAudio null sink.</summary>
[Collection(AudioDeviceCollection.Name)]
public sealed class RaylibAudioBackendTests : IClassFixture<NullSinkDevice>, IDisposable
{
    /// <summary>
    /// Shared by the tests of this class, so whatever a test changes on its backend must be put
    /// back. Its Backend is null when pulseaudio is not installed.
    /// </summary>
    private readonly NullSinkDevice device;
    private readonly ITestOutputHelper output;
    private readonly World world = RecordingServices.World();
    /// <summary>
    /// The fixture's log keeps growing from test to test; this count marks where the current test's
    /// lines begin.
    /// </summary>
    private readonly int logStart;

    public RaylibAudioBackendTests(NullSinkDevice device, ITestOutputHelper output)
    {
        this.device = device;
        this.output = output;
        logStart = device.Log.Lines.Count;
        // The world keeps this reference for the whole test. Closing or reopening the device does
        // not update it, which the last test relies on.
        world.Audio.Backend = device.Backend;
    }

    /// <summary>
    /// Read from the fixture at each use, because Close sets it to null and Open puts a new
    /// instance there.
    /// </summary>
    private RaylibAudioBackend? backend => device.Backend;

    /// <summary>What was logged during this test.</summary>
    private List<string> Logged => device.Log.Lines.Skip(logStart).Select(l => l.Message).ToList();

    /// <summary>
    /// Goes through the players the world lists as active, and does nothing without a backend.
    /// </summary>
    public void Dispose()
    {
        // The device outlives the test: silence what this test left sounding.
        foreach (var p in world.Audio.ActivePlayers) backend?.Stop(p);
    }

    /// <summary>
    /// Has to come first in each device test: after it returns false, the backend is known to be
    /// non-null. A skipped test returns early and so counts as passed; only the output line tells.
    /// </summary>
    private bool Skipped()
    {
        if (backend != null) return false;
        output.WriteLine("skipped: pulseaudio is not installed (apt-get install -y pulseaudio)");
        return true;
    }

    private SoundPlayer NewPlayer(string name = "player") => world.CreateObject(name).AddComponent<SoundPlayer>();

    /// <summary>Calls Update like frames do until the condition holds; returns the seconds waited.</summary>
    private double Frames(Func<bool> until, double timeoutSeconds)
    {
        // The condition is tested before the first Update, so one that already holds returns
        // almost 0 without running a frame. Running out of time does not throw, so callers assert
        // the outcome themselves. A condition of () => false simply runs frames for the given
        // time.
        var sw = Stopwatch.StartNew();
        while (!until() && sw.Elapsed.TotalSeconds < timeoutSeconds)
        {
            backend!.Update(world.Audio.ActivePlayers);
            Thread.Sleep(5);
        }
        return sw.Elapsed.TotalSeconds;
    }

    [Fact]
    public void A_clip_plays_one_shots_overlap_and_Stop_ends_only_that_players_voices()
    {
        if (Skipped()) return;
        var clip = Clips.Tone("tone", 0.5);
        var other = Clips.Tone("other", 0.5, 660);
        var p = NewPlayer();
        var q = NewPlayer("q");

        p.Clip = clip;
        p.Play();
        Assert.True(backend!.IsMainPlaying(p));

        p.PlayOneShot(clip);
        p.PlayOneShot(other, 0.5f);
        // The same clip on a second player: stopping p must end voices by player and not by clip.
        q.PlayOneShot(clip);
        // One main voice plus two one-shots make 3.
        Assert.Equal(3, backend.CountPlaying(p));
        Assert.Equal(1, backend.CountPlaying(q));

        p.Stop();
        Assert.Equal(0, backend.CountPlaying(p));
        Assert.False(backend.IsMainPlaying(p));
        Assert.Equal(1, backend.CountPlaying(q));

        // Played again after a stop, the player gets a main voice again.
        p.Play();
        Assert.True(backend.IsMainPlaying(p));
        Assert.Empty(Logged);
    }

    [Fact]
    public void Play_replaces_the_main_clip_and_restarts_it()
    {
        if (Skipped()) return;
        var a = Clips.Tone("a", 0.3);
        var b = Clips.Tone("b", 0.3, 550);
        var p = NewPlayer();

        p.Clip = a;
        p.Play();
        // Plays about 0.2 s of the 0.3 s clip. Had the second clip carried on from that position,
        // some 0.1 s would be left, and the check for more than 0.2 s below would fail.
        Frames(() => false, 0.2);
        p.Clip = b;
        p.Play();

        // Only one main voice: the old clip stopped, and the new one runs its full length.
        Assert.Equal(1, backend!.CountPlaying(p));
        Assert.True(Frames(() => !backend.IsMainPlaying(p), 2) > 0.2);
    }

    [Fact]
    public void One_shots_of_a_clip_share_a_fixed_pool_and_the_oldest_is_replaced()
    {
        if (Skipped()) return;
        var clip = Clips.Tone("shot", 1.0);
        var p = NewPlayer();
        var q = NewPlayer("q");

        q.PlayOneShot(clip); // the oldest: the first to go when the pool is full
        // With q's shot this makes the maximum plus 4 plays, so four voices are replaced: q's and
        // then p's first three. That leaves p with exactly the maximum.
        for (var i = 0; i < RaylibAudioBackend.MaxOneShotsPerClip + 3; i++) p.PlayOneShot(clip);

        Assert.Equal(0, backend!.CountPlaying(q));
        Assert.Equal(RaylibAudioBackend.MaxOneShotsPerClip, backend.CountPlaying(p));
    }

    [Fact]
    public void Pitch_set_between_frames_reaches_voices_already_playing()
    {
        if (Skipped()) return;
        var clip = Clips.Tone("tone", 0.6);
        var p = NewPlayer();
        p.Clip = clip;

        p.Play();
        p.PlayOneShot(clip);
        p.Pitch = 3f;
        // The pitch was changed after both voices had started, so this Update has to carry it over
        // to them.
        backend!.Update(world.Audio.ActivePlayers);
        var fast = Frames(() => backend.CountPlaying(p) == 0, 2);

        p.Pitch = 1f;
        p.Play();
        var normal = Frames(() => !backend.IsMainPlaying(p), 2);

        output.WriteLine($"pitch 3: {fast:0.000} s, pitch 1: {normal:0.000} s");
        // Three times the pitch ends the clip in about a third of the time; a late frame can only
        // add to both measures.
        Assert.True(normal >= 0.5, $"the clip at pitch 1 ended after {normal:0.000} s");
        // At pitch 3 the 0.6 s clip should last about 0.2 s. Against a normal run of 0.6 s the
        // upper limit is 0.45 s, which leaves room for late frames but still fails if the pitch
        // never arrived.
        Assert.True(fast >= 0.1 && fast < normal * 0.75, $"pitch 3 took {fast:0.000} s against {normal:0.000} s");
    }

    [Fact]
    public void Mute_silences_without_stopping()
    {
        if (Skipped()) return;
        var p = NewPlayer();
        p.Clip = Clips.Tone("tone", 0.4);
        p.Play();

        p.Mute = true;
        // Only 0.1 s of the 0.4 s clip passes, so a voice that is gone afterwards was stopped by
        // muting and did not run out.
        Frames(() => false, 0.1);
        Assert.True(backend!.IsMainPlaying(p));

        p.Mute = false;
        p.Play();
        Assert.True(backend.IsMainPlaying(p));
    }

    [Fact]
    public void A_looping_main_clip_restarts_until_looping_is_turned_off()
    {
        if (Skipped()) return;
        var p = NewPlayer();
        p.Clip = Clips.Tone("loop", 0.1);
        p.Loop = true;
        p.Play();

        // Several lengths of the clip later it still sounds, at every check.
        var gaps = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 0.5)
        {
            backend!.Update(world.Audio.ActivePlayers);
            Thread.Sleep(5);
            // The clip may run out during the sleep; this second Update lets the loop restart
            // before the check. The 0.5 s cover about five lengths of the clip.
            backend.Update(world.Audio.ActivePlayers);
            if (!backend.IsMainPlaying(p)) gaps++;
        }
        Assert.Equal(0, gaps);

        p.Loop = false;
        Frames(() => !backend!.IsMainPlaying(p), 2);
        Assert.False(backend!.IsMainPlaying(p), "the clip kept looping");
    }

    [Fact]
    public void Update_allocates_nothing()
    {
        if (Skipped()) return;
        var clip = Clips.Tone("tone", 1.0);
        var music = NewPlayer("music");
        music.Clip = Clips.Tone("music", 9, 330, 22050);
        music.Loop = true;
        music.Play();
        var looping = NewPlayer("looping");
        // At 0.05 s this loop is shorter than the measured part, which sleeps at least 40 times 2
        // ms, or 80 ms, so a restart falls inside the measurement.
        looping.Clip = Clips.Tone("loop", 0.05);
        looping.Loop = true;
        looping.Play();
        var p = NewPlayer();
        p.Clip = clip;
        p.Play();
        p.PlayOneShot(clip);
        p.PlayOneShot(clip);
        // Warm up first, over the same real time as the measured loop (voices finish and loops
        // restart on the way), so every path has been compiled before anything is counted.
        for (var i = 0; i < 300; i++)
        {
            p.Pitch = 1f + (i % 40) * 0.01f;
            p.Mute = i % 2 == 0;
            backend!.Update(world.Audio.ActivePlayers);
            if (i % 3 == 0) Thread.Sleep(1);
        }
        p.PlayOneShot(clip);
        backend!.Update(world.Audio.ActivePlayers);

        using var quiet = NoCollections.Begin();
        // Counts this thread's allocations alone, so work on other threads does not enter the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++)
        {
            p.Pitch = 1f + i * 0.01f;
            p.Mute = i % 2 == 0;
            backend!.Update(world.Audio.ActivePlayers);
            Thread.Sleep(2);
        }

        // The difference is computed before Assert.Equal is entered, so the assertion's own
        // allocations are not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A tone made on first use, counting how often it was made.</summary>
    private static SoundClip Song(string name, double seconds, Action made, int rate = 22050)
    {
        // The tone is computed up front; the clip gets its length at once, but its samples only
        // when the function below runs.
        var tone = Clips.Tone(name, seconds, 330, rate);
        return new SoundClip(name, tone.Length, rate, () =>
        {
            made();
            Thread.Sleep(30); // long enough for the first frames to see it waiting
            return tone.Samples;
        });
    }

    [Fact]
    public void Music_is_made_beside_the_frames_then_streams_seamlessly_across_its_loop_and_ends_when_looping_stops()
    {
        if (Skipped()) return;
        // Lowers the threshold to 0.2 s so that a 0.3 s song counts as music. The backend is
        // shared, so the finally block restores the value even when an assertion fails.
        backend!.StreamAbove = 0.2;
        try
        {
            var made = 0;
            // Interlocked because the song is made away from the thread that runs the frames.
            var song = Song("song", 0.3, () => Interlocked.Increment(ref made));
            var p = NewPlayer();
            p.Clip = song;
            p.Loop = true;
            p.Play();
            Assert.True(backend.IsMainWaiting(p), "the song was made on the frame loop");
            Assert.False(backend.IsMainPlaying(p));

            Frames(() => backend.IsMainPlaying(p), 3);
            Assert.True(backend.IsMainPlaying(p), "the song never started");
            Assert.False(backend.IsMainWaiting(p));

            // Many times its own length later it still sounds, at every check.
            var gaps = 0;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 1.5)
            {
                backend.Update(world.Audio.ActivePlayers);
                Thread.Sleep(5);
                // Checked right after the sleep, with no Update in between, so the stream has to
                // bridge the time between frames by itself.
                if (!backend.IsMainPlaying(p)) gaps++;
            }
            Assert.Equal(0, gaps);

            // Played again (a scene coming back to it): made once, started at once.
            p.Play();
            Assert.True(backend.IsMainPlaying(p));
            Assert.Equal(1, made);

            p.Loop = false;
            Frames(() => !backend.IsMainPlaying(p), 3);
            Assert.False(backend.IsMainPlaying(p), "the song kept looping");

            p.Play();
            Assert.True(backend.IsMainPlaying(p));
            p.Stop();
            Assert.False(backend.IsMainPlaying(p));
            Assert.Empty(Logged);
        }
        finally
        {
            backend.StreamAbove = RaylibAudioBackend.StreamedAbove;
        }
    }

    [Fact]
    public void Music_that_cannot_be_made_stays_silent_and_says_so_once_and_a_clip_played_meanwhile_wins()
    {
        if (Skipped()) return;
        backend!.StreamAbove = 0.2;
        try
        {
            // Declares 22050 samples at 22050 per second, which is 1 s and above the threshold, so
            // the clip takes the music path and its function throws there.
            var broken = new SoundClip("broken", 22050, 22050, () => throw new InvalidDataException("no notes"));
            var p = NewPlayer();
            p.Clip = broken;
            p.Loop = true;
            p.Play();
            Frames(() => Logged.Count > 0, 3);
            // Further frames with looping still on: a retry that logged again would add a second
            // line and fail Assert.Single.
            Frames(() => false, 0.05);
            Assert.False(backend.IsMainPlaying(p));
            Assert.Contains("broken", Assert.Single(Logged));

            // A song still being made when another clip is played never takes over.
            var slow = Song("slow", 0.3, () => { });
            var q = NewPlayer("q");
            q.Clip = slow;
            q.Play();
            // At 0.1 s this clip is below the threshold, so it plays at once and needs no waiting.
            q.Clip = Clips.Tone("short", 0.1);
            q.Play();
            Assert.False(backend.IsMainWaiting(q));
            Assert.True(backend.IsMainPlaying(q));
            Frames(() => slow.IsReady, 3);
            // The short clip is over by now; the song, had it started once made, would still sound.
            Frames(() => false, 0.2);
            Assert.False(backend.IsMainPlaying(q), "the song made late took the player over");
        }
        finally
        {
            backend.StreamAbove = RaylibAudioBackend.StreamedAbove;
        }
    }

    [Fact]
    public void A_deactivated_player_goes_quiet_one_shots_included()
    {
        if (Skipped()) return;
        var p = NewPlayer();
        var clip = Clips.Tone("tone", 1.0);
        p.PlayOneShot(clip);
        p.PlayOneShot(clip);
        Assert.Equal(2, backend!.CountPlaying(p));

        // The test never calls Stop: both one-shots have most of their second left and must be
        // silent after this and a single Update.
        p.Owner.SetActive(false);
        backend.Update(world.Audio.ActivePlayers);

        Assert.Equal(0, backend.CountPlaying(p));
    }

    [Fact]
    public void A_clip_without_samples_stays_silent_and_says_so_once()
    {
        if (Skipped()) return;
        var p = NewPlayer();
        var empty = new SoundClip("empty", Array.Empty<short>());
        p.Clip = empty;

        p.Play();
        p.PlayOneShot(empty);
        p.Loop = true;
        // Together with the two calls above, these looping frames give the empty clip several
        // chances to be reported, yet one line is expected.
        Frames(() => false, 0.05);

        Assert.Equal(0, backend!.CountPlaying(p));
        Assert.Contains("empty", Assert.Single(Logged));
    }

    [Fact]
    public void A_clip_loaded_by_a_closed_backend_plays_on_the_next_one()
    {
        if (Skipped()) return;
        var clip = Clips.Tone("tone", 0.5);
        var p = NewPlayer();
        p.Clip = clip;
        p.Play();
        // Kept in a local because the property returns null once the device is closed.
        var closed = backend!;
        Assert.NotNull(clip.HostData);

        device.Close();
        // Closing must clear what the backend attached to the clip; otherwise the next backend
        // would find data belonging to a closed device.
        Assert.Null(clip.HostData);
        Assert.False(Raylib.IsAudioDeviceReady());
        p.Play(); // a closed backend ignores calls
        closed.PlayOneShot(p, clip, 1f);
        closed.Update(world.Audio.ActivePlayers);

        // Also leaves the fixture with an open backend for the tests that follow. The world still
        // refers to the closed one, so the clip is played on the new backend directly and not
        // through p.Play.
        var next = device.Open();
        next.Play(p, clip);
        Assert.True(next.IsMainPlaying(p));
        Assert.NotNull(clip.HostData);
    }
}
