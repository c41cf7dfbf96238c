using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Audio;

/// <summary>
/// Mono 16-bit PCM made by the game's own code: given as samples, or made on first use by a
/// renderer whose length is known beforehand (music, which only a sound device ever needs; a game
/// without one never pays for it). The length, and so <see cref="Duration"/>, is the same either
/// way, so the game plays the same with or without the samples made.
/// </summary>
public sealed class SoundClip
{
    private readonly Func<short[]>? render;
    private readonly object gate = new();
    private volatile short[]? samples;

    public SoundClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Name = name;
        this.samples = samples;
        Length = samples.Length;
        SampleRate = sampleRate;
    }

    /// <param name="length">The samples <paramref name="render"/> makes: it must make exactly that many.</param>
    public SoundClip(string name, int length, int sampleRate, Func<short[]> render)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        this.render = render;
    }

    public string Name { get; }
    public int Length { get; }
    public int SampleRate { get; }
    public double Duration => Length / (double)SampleRate;

    /// <summary>The samples, made now (on this thread) if they were not yet. Safe from any thread: one makes them, the others wait.</summary>
    public short[] Samples => samples ?? Render();

    /// <summary>Whether the samples are made, so <see cref="Samples"/> returns at once.</summary>
    public bool IsReady => samples != null;

    private short[] Render()
    {
        lock (gate)
        {
            if (samples != null) return samples;
            var made = render!();
            if (made.Length != Length)
                throw new InvalidOperationException($"the clip '{Name}' was made with {made.Length} samples, not the {Length} it was declared with");
            samples = made;
            return made;
        }
    }

    /// <summary>Whatever the host made of this clip (a loaded device sound); the engine never reads it.</summary>
    public object? HostData { get; set; }

    public override string ToString() => Name;
}

public enum AudioEventKind : byte { Play, OneShot, Stop }

public readonly record struct AudioEvent(AudioEventKind Kind, SoundPlayer Player, SoundClip? Clip, float Pitch, bool Muted, long Frame);

/// <summary>What makes the players audible; the desktop's device, or nothing when headless.</summary>
public interface IAudioBackend
{
    void Play(SoundPlayer player, SoundClip clip);
    void PlayOneShot(SoundPlayer player, SoundClip clip, float volume);
    void Stop(SoundPlayer player);

    /// <summary>Once per drawn frame: apply volume, mute and pitch of the active players.</summary>
    void Update(IReadOnlyList<SoundPlayer> activePlayers);
}

/// <summary>
/// A sound player on an object: one main clip (<see cref="Play"/>, optionally looping) and any
/// number of overlapping one-shots. Mute silences without stopping or rewinding; pitch applies to
/// everything the player is sounding, one-shots already playing included. A player whose object
/// is deactivated stops.
/// </summary>
public sealed class SoundPlayer : Component, ISlotted
{
    private int slot = -1;

    int ISlotted.Slot { get => slot; set => slot = value; }

    private double startedAt = double.NegativeInfinity;
    private bool playing;
    private float pitch = 1f;

    public SoundClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool Mute;

    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>The main clip is sounding (muted or not).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            if (Loop) return true;
            return (World.Clock.RealTime - startedAt) * pitch < Clip.Duration;
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning.</summary>
    public void Play()
    {
        if (Clip == null || !IsActive) return;
        playing = true;
        startedAt = World.Clock.RealTime;
        World.Audio.Record(AudioEventKind.Play, this, Clip);
        World.Audio.Backend?.Play(this, Clip);
    }

    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActive) return;
        World.Audio.Record(AudioEventKind.OneShot, this, clip);
        World.Audio.Backend?.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the main clip and every one-shot of this player.</summary>
    public void Stop()
    {
        if (Owner == null) return;
        playing = false;
        World.Audio.Record(AudioEventKind.Stop, this, Clip);
        World.Audio.Backend?.Stop(this);
    }

    protected internal override void OnActivated() => World.Audio.Register(this);

    protected internal override void OnDeactivated()
    {
        // One-shots sound on even when no main clip was played: silence everything.
        Stop();
        World.Audio.Unregister(this);
    }

    protected internal override void OnDestroyed() => World.Audio.Unregister(this);
}

/// <summary>The active players and a history of what they were asked to play.</summary>
public sealed class AudioSystem
{
    private const int HistoryLimit = 4096;
    private readonly World world;
    private readonly SlotList<SoundPlayer> players = new(16);
    // Made at its full size: growing it in play would allocate.
    private readonly List<AudioEvent> history = new(HistoryLimit);

    internal AudioSystem(World world) => this.world = world;

    public IAudioBackend? Backend { get; set; }

    public IReadOnlyList<SoundPlayer> ActivePlayers => players;

    /// <summary>The latest requests, oldest first (capped; tests read it).</summary>
    public IReadOnlyList<AudioEvent> History => history;

    public void ClearHistory() => history.Clear();

    internal void Record(AudioEventKind kind, SoundPlayer p, SoundClip? clip)
    {
        if (history.Count >= HistoryLimit) history.RemoveRange(0, HistoryLimit / 2);
        history.Add(new AudioEvent(kind, p, clip, p.Pitch, p.Mute, world.Clock.Frame));
    }

    internal void Register(SoundPlayer p) => players.Add(p);

    internal void Unregister(SoundPlayer p) => players.Remove(p);

    /// <summary>The host calls this once per drawn frame.</summary>
    public void UpdateBackend() => Backend?.Update(players);
}
