/*
 * Checks the parts of the engine that run over time: animation clips, particle effects and sound
 * players. Each test builds a fresh world, starts something on an object and advances it with Step
 * or Steps, where 60 steps make one second. What happened is read back from a list filled by
 * callbacks, or from the audio history, and compared by order and frame. Animation is held to game
 * time, which a time scale of zero freezes, while sound goes on regardless.
 */
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Effects;

namespace Quillmoor.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// The clip logs each pose it is asked to apply, with its time to three decimals, and its
    /// reset. A looping clip is bound to the bool named "bool", a one-shot clip to the trigger
    /// "Hit", so a test must use the name that goes with its choice of loop.
    /// </summary>
    private static (World World, Animator Animator, List<string> Log) NewAnimator(bool loop)
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var o = world.CreateObject("Chicken");
        var clip = new AnimationClip("flash", 0.5f, loop, (_, t) => log.Add($"apply {t:0.000}"))
        {
            Reset = _ => log.Add("reset"),
        };
        var animator = o.AddComponent<Animator>();
        if (loop) animator.WhileBool("bool", clip);
        else animator.OnTrigger("Hit", clip);
        return (world, animator, log);
    }

    [Fact]
    public void A_trigger_plays_its_clip_once_from_the_start()
    {
        var (world, animator, log) = NewAnimator(loop: false);
        world.Step();
        animator.SetTrigger("Hit");
        Assert.True(animator.IsPlaying("Hit"));
        var steps = 0;
        // The cap of 100 keeps a clip that never ends from hanging the test. The 30 steps
        // afterwards give a finished clip the chance to log something more, which the count below
        // would reveal.
        while (animator.IsPlaying("Hit") && steps < 100) { world.Step(); steps++; }
        world.Steps(30);

        // At 60 steps a second 0.5 s is 30 steps; one more is allowed for rounding in the summed
        // time.
        Assert.InRange(steps, 30, 31);   // half a second of game time
        Assert.Equal("apply 0.000", log[0]);
        Assert.Equal(["apply 0.500", "reset"], log[^2..]);
        // One entry from SetTrigger itself, one for each step, and the reset: 30 steps give 32
        // entries.
        Assert.Equal(steps + 2, log.Count);
        Assert.Equal(1, animator.TriggerCount("Hit"));

        animator.SetTrigger("Hit");     // fired again: from the start again
        animator.SetTrigger("Hit");
        // Every call counts, also one made while the clip is still playing: 1 from before plus 2.
        // A name that was never set reads as 0.
        Assert.Equal(3, animator.TriggerCount("Hit"));
        Assert.Equal(0, animator.TriggerCount("never"));
        Assert.Equal("apply 0.000", log[^1]);
    }

    [Fact]
    public void A_bool_loops_its_clip_while_true()
    {
        var (world, animator, log) = NewAnimator(loop: true);
        animator.SetBool("bool", true);
        world.Steps(90);
        Assert.True(animator.IsPlaying("bool"));
        Assert.True(animator.GetBool("bool"));
        Assert.Equal(90, log.Count);
        // Cutting off the 6 characters of "apply " leaves the time. A "reset" among the entries
        // would make this throw, so the line also shows that the clip is not reset while it loops.
        Assert.All(log, l => Assert.InRange(float.Parse(l[6..]), 0f, 0.5f));
        // A step is about 0.0167 s, so each pass through the clip has an entry below 0.02. Two of
        // them mean that it came round at least once; 90 steps cover 1.5 s, or three passes.
        Assert.True(log.Count(l => float.Parse(l[6..]) < 0.02f) >= 2, "the clip never wrapped");

        animator.SetBool("bool", false);
        world.Steps(10);
        Assert.False(animator.IsPlaying("bool"));
        // Exactly one reset follows the 90 poses, and the 10 further steps add nothing.
        Assert.Equal(["reset"], log[90..]);
    }

    [Fact]
    public void Clips_freeze_at_time_scale_zero()
    {
        var (world, animator, log) = NewAnimator(loop: false);
        world.TimeScale = 0;
        animator.SetTrigger("Hit");
        world.Steps(100);
        Assert.True(animator.IsPlaying("Hit"));
        // The first pose is applied inside SetTrigger, so it appears even though no game time
        // passes.
        Assert.Equal(["apply 0.000"], log);
    }
}

public class ParticleTests
{
    /// <summary>
    /// Sits on the same object as the effect and is told through the handler interface, which lets
    /// a test compare that route with the Stopped event.
    /// </summary>
    private sealed class StopLog : Behaviour, IParticleStoppedHandler
    {
        public List<string> Log = null!;
        public void OnParticlesStopped(ParticleEffect effect) => Log.Add($"handler {Clock.Frame} alive={effect.AliveCount}");
    }

    [Fact]
    public void A_burst_stops_and_tells_once_when_its_last_particle_has_died()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var o = world.CreateObject("Explosion");
        var effect = o.Add(new ParticleEffect { Burst = 12, LifeMin = 0.2f, LifeMax = 0.6f, Duration = 0.1f });
        o.Add(new StopLog { Log = log });
        effect.Stopped += e => log.Add($"event {world.Clock.Frame} alive={e.AliveCount}");
        // The burst is out as soon as the component is added, before any step.
        Assert.Equal(12, effect.AliveCount);

        var aliveBefore = new List<int>();
        for (var i = 0; i < 100; i++)
        {
            // Sampled before each step while the effect still says it plays. Each sample must be
            // above zero, so playing has to end in the very step in which the last particle dies.
            if (effect.IsPlaying) aliveBefore.Add(effect.AliveCount);
            world.Step();
        }

        Assert.Equal(2, log.Count);
        var frame = long.Parse(log[0].Split(' ')[1]);
        // Both routes report in the same frame, the event first, and by then no particle is left.
        Assert.Equal([$"event {frame} alive=0", $"handler {frame} alive=0"], log);
        // 0.6 s is 36 steps. The lower bound needs at least one of the 12 particles to live for
        // about half a second.
        Assert.InRange(frame, 30, 37);      // the longest life is at most 0.6 s
        Assert.All(aliveBefore, n => Assert.True(n > 0));
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_looping_stream_runs_until_stopped_then_ends_when_its_particles_are_gone()
    {
        var world = Kit.NewWorld(out _);
        var log = new List<string>();
        var o = world.CreateObject("Smoke");
        var effect = o.Add(new ParticleEffect { Burst = 0, Rate = 30, Loop = true, LifeMin = 0.3f, LifeMax = 0.3f, Duration = 1f });
        o.Add(new StopLog { Log = log });
        world.Steps(300);
        Assert.True(effect.IsEmitting);
        // 30 particles a second that live 0.3 s each make about 9 alive at a time; two either way
        // are allowed.
        Assert.InRange(effect.AliveCount, 7, 11);
        Assert.Empty(log);

        // Stop ends the emission, not the particles: 10 steps (0.17 s) are less than their life of
        // 0.3 s, while 30 in all are more, so the notice must come in between.
        effect.Stop();
        world.Steps(10);
        Assert.Empty(log);
        Assert.False(effect.IsEmitting);
        world.Steps(20);
        Assert.Single(log);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void An_effect_plays_again_each_time_its_object_is_activated_unless_told_not_to()
    {
        var world = Kit.NewWorld(out _);
        var o = world.CreateObject("Spark");
        var effect = o.Add(new ParticleEffect { Burst = 5 });
        var quiet = world.CreateObject("Quiet").Add(new ParticleEffect { Burst = 5, PlayOnActivate = false });
        world.Steps(100);
        Assert.False(effect.IsPlaying);
        o.SetActive(false);
        // Activation alone sends out the new burst, so the 5 particles are there without a step.
        o.SetActive(true);
        Assert.True(effect.IsPlaying);
        Assert.Equal(5, effect.AliveCount);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.AliveCount);
    }
}

public class AudioTests
{
    /// <summary>
    /// Length follows from the number of samples at 44100 a second: 0.5 s gives 22050 samples, all
    /// silent.
    /// </summary>
    private static SoundClip Clip(string name, double seconds) => new(name, new short[(int)(44100 * seconds)]);

    [Fact]
    public void Requests_are_recorded_with_their_pitch_and_mute()
    {
        var world = Kit.NewWorld(out _);
        var beep = Clip("beep", 0.5);
        var boom = Clip("boom", 0.2);
        var player = world.CreateObject("Speaker").Add(new SoundPlayer { Clip = beep, Pitch = 1.5f, Mute = true });
        player.Play();
        world.Step();
        player.Mute = false;
        player.Pitch = -3;       // not a pitch: back to 1
        player.PlayOneShot(boom);
        player.PlayOneShot(null);
        player.Stop();

        var h = world.Audio.History;
        // The null one-shot leaves no entry. A one-shot does not replace the player's own clip, so
        // the stop still names "beep", and it carries the pitch and mute in force at that moment.
        // Frame 0 is before the first step.
        Assert.Equal(
            new[]
            {
                (AudioEventKind.Play, "beep", 1.5f, true, 0L),
                (AudioEventKind.OneShot, "boom", 1f, false, 1L),
                (AudioEventKind.Stop, "beep", 1f, false, 1L),
            },
            h.Select(e => (e.Kind, e.Clip!.Name, e.Pitch, e.Muted, e.Frame)));
        Assert.All(h, e => Assert.Same(player, e.Player));
        Assert.False(player.IsPlaying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    public void A_player_whose_object_stops_being_active_stops(string how)
    {
        var world = Kit.NewWorld(out _);
        var parent = world.CreateObject("Parent");
        // Ten seconds and looping, so the sound cannot run out by itself during the few steps of
        // the test.
        var player = world.CreateObject("Speaker", parent).Add(new SoundPlayer { Clip = Clip("music", 10), Loop = true });
        player.Play();
        world.Steps(3);
        Assert.True(player.IsPlaying);
        Assert.Contains(player, world.Audio.ActivePlayers);

        if (how == "deactivate") player.Owner.SetActive(false);
        else if (how == "deactivate parent") parent.SetActive(false);
        else world.Destroy(player.Owner);

        Assert.False(player.IsPlaying);
        Assert.Equal(AudioEventKind.Stop, world.Audio.History[^1].Kind);
        Assert.DoesNotContain(player, world.Audio.ActivePlayers);
        player.Play();          // an inactive player plays nothing
        Assert.Equal(AudioEventKind.Stop, world.Audio.History[^1].Kind);
    }

    /// <summary>
    /// The clip lasts 0.5 s divided by the pitch: 30 steps at 1, 15 at 2 and 60 at 0.5. Each row
    /// checks the step before the end and the end itself; a looping clip is still playing after
    /// 1001 steps.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 29, 30)]
    [InlineData(false, 2f, 14, 15)]
    [InlineData(false, 0.5f, 59, 60)]
    [InlineData(true, 1f, 1000, 1001)]
    public void IsPlaying_ends_after_the_clip_unless_it_loops(bool loop, float pitch, int stillPlaying, int after)
    {
        var world = Kit.NewWorld(out _);
        var player = world.CreateObject("Speaker").Add(new SoundPlayer { Clip = Clip("half", 0.5), Loop = loop, Pitch = pitch });
        world.TimeScale = 0;     // sound runs on real time
        player.Play();
        world.Steps(stillPlaying);
        Assert.True(player.IsPlaying);
        world.Steps(after - stillPlaying);
        Assert.Equal(loop, player.IsPlaying);
    }
}
