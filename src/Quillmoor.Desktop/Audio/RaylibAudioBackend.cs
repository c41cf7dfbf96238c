using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Makes the engine's sound players audible through raylib's audio device.
///
/// Each clip is uploaded once, on first use, as a base sound that is never played itself; what
/// plays are aliases of it (they share the samples but have their own position, volume and
/// pitch). A player owns one main voice for <see cref="SoundPlayer.Play"/>; one-shots take a
/// voice from the clip's small pool (free first, then a new one up to the limit, then the one that
/// started longest ago).
///
/// Raylib sounds cannot loop by themselves: <see cref="Update"/> restarts a looping main voice
/// that ran out. Only one backend can be open at a time (raylib has one device per process).
///
/// Music (a main clip longer than <see cref="StreamedAbove"/>) is not uploaded: raylib would keep
/// it converted to the device's format, some 15 MB a song. It streams from the clip's own samples
/// through a small buffer that <see cref="Update"/> refills, seamlessly across the loop. A song
/// not made yet is made on the thread pool when first played, and starts sounding once it is.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Overlapping one-shots of one clip at most; a further one replaces the oldest.</summary>
    public const int MaxOneShotsPerClip = 8;

    /// <summary>Main clips longer than this many seconds stream rather than being uploaded.</summary>
    public const double StreamedAbove = 8;

    // Frames per half of a stream's buffer: at 22.05 kHz some 0.37 s, so frames drawn late by a
    // scene being built do not starve it.
    private const int StreamChunk = 8192;

    private static RaylibAudioBackend? open;

    private readonly ILog log;
    private readonly List<LoadedClip> clips = new();
    private readonly List<Voice> oneShotVoices = new();
    private readonly Dictionary<SoundPlayer, PlayerState> players = new();
    private readonly Stack<PlayerState> spareStates = new();
    private readonly Stack<MusicVoice> spareMusic = new();
    private readonly List<MusicVoice> allMusic = new();
    private readonly Dictionary<SoundClip, Task> making = new();
    private readonly short[] chunk = new short[StreamChunk];
    private long startSerial;
    private bool disposed;

    private RaylibAudioBackend(ILog log) => this.log = log;

    /// <summary>
    /// Opens the default audio device. Without one, logs a single line and returns null: the game
    /// then runs silent. Does not need the window.
    /// </summary>
    /// <exception cref="InvalidOperationException">A device is already open in this process.</exception>
    public static RaylibAudioBackend? TryOpen(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (open != null || Raylib.IsAudioDeviceReady())
            throw new InvalidOperationException("The audio device is already open; dispose the current backend first.");

        AlsaQuiet.Install();
        // On failure raylib releases the context and device it made on its own.
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn("audio: no sound device could be opened; the game runs silent");
            return null;
        }

        open = new RaylibAudioBackend(log);
        return open;
    }

    /// <summary>Voices (main and one-shot) of this player that are sounding now. For tests and diagnostics.</summary>
    public int CountPlaying(SoundPlayer player)
    {
        if (disposed) return 0;
        var n = 0;
        if (players.TryGetValue(player, out var st) && (st.Main != null && Raylib.IsSoundPlaying(st.Main.Sound) || MusicSounding(st))) n++;
        foreach (var v in oneShotVoices)
            if (v.Owner == player && Raylib.IsSoundPlaying(v.Sound)) n++;
        return n;
    }

    /// <summary>True while the player's main clip is sounding on the device (muted or not).</summary>
    public bool IsMainPlaying(SoundPlayer player) =>
        !disposed && players.TryGetValue(player, out var st)
        && (st.Main != null && Raylib.IsSoundPlaying(st.Main.Sound) || MusicSounding(st));

    private static bool MusicSounding(PlayerState st) => st.Music is { Sounding: true } m && Raylib.IsAudioStreamPlaying(m.Stream);

    /// <summary>Main clips longer than this stream (<see cref="StreamedAbove"/>; tests stream short ones).</summary>
    internal double StreamAbove { get; set; } = StreamedAbove;

    /// <summary>Whether the player's main clip waits for its samples to be made before it sounds.</summary>
    public bool IsMainWaiting(SoundPlayer player) =>
        !disposed && players.TryGetValue(player, out var st) && st.Waiting != null;

    public void Play(SoundPlayer player, SoundClip clip)
    {
        if (disposed) return;
        if (clip.Duration > StreamAbove)
        {
            PlayStreamed(player, clip);
            return;
        }
        var st = StateOf(player);
        StopMusic(st);
        var lc = Load(clip);

        if (st.Main != null && st.Main.Clip != lc) ReleaseMain(st);

        st.MainWanted = false;
        if (!lc.Valid) return;

        if (st.Main == null)
        {
            st.Main = lc.SpareMains.Count > 0 ? lc.SpareMains.Pop() : NewVoice(lc);
            if (st.Main == null) return;
        }

        var main = st.Main;
        main.Owner = player;
        main.Scale = 1f;
        Raylib.StopSound(main.Sound);
        Apply(main, player, force: true);
        Raylib.PlaySound(main.Sound);
        st.MainWanted = true;
    }

    public void PlayOneShot(SoundPlayer player, SoundClip clip, float volume)
    {
        if (disposed) return;
        var lc = Load(clip);
        if (!lc.Valid) return;

        Voice? voice = null;
        Voice? oldest = null;
        for (var i = 0; i < lc.OneShots.Count; i++)
        {
            var v = lc.OneShots[i];
            if (!Raylib.IsSoundPlaying(v.Sound)) { voice = v; break; }
            if (oldest == null || v.StartedAt < oldest.StartedAt) oldest = v;
        }

        if (voice == null && lc.OneShots.Count < MaxOneShotsPerClip)
        {
            voice = NewVoice(lc);
            if (voice != null)
            {
                lc.OneShots.Add(voice);
                oneShotVoices.Add(voice);
            }
        }

        voice ??= oldest;
        if (voice == null) return;

        Raylib.StopSound(voice.Sound);
        voice.Owner = player;
        voice.Scale = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        voice.StartedAt = ++startSerial;
        Apply(voice, player, force: true);
        Raylib.PlaySound(voice.Sound);
    }

    public void Stop(SoundPlayer player)
    {
        if (disposed) return;
        if (players.Remove(player, out var st))
        {
            ReleaseMain(st);
            st.MainWanted = false;
            StopMusic(st);
            spareStates.Push(st);
        }

        for (var i = 0; i < oneShotVoices.Count; i++)
        {
            var v = oneShotVoices[i];
            if (v.Owner != player) continue;
            Raylib.StopSound(v.Sound);
            v.Owner = null;
        }
    }

    public void Update(IReadOnlyList<SoundPlayer> activePlayers)
    {
        if (disposed) return;

        for (var i = 0; i < activePlayers.Count; i++)
        {
            var p = activePlayers[i];
            if (!players.TryGetValue(p, out var st)) continue;
            if (st.Waiting != null) StartWhenMade(p, st);
            if (st.Music != null) { Feed(st.Music, p); continue; }
            if (st.Main == null || !st.MainWanted) continue;
            Apply(st.Main, p, force: false);
            if (p.Loop && !Raylib.IsSoundPlaying(st.Main.Sound)) Raylib.PlaySound(st.Main.Sound);
        }

        for (var i = 0; i < oneShotVoices.Count; i++)
        {
            var v = oneShotVoices[i];
            var owner = v.Owner;
            if (owner == null) continue;
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                v.Owner = null; // finished: let go of the player
                continue;
            }

            // A player that stops being active goes quiet, one-shots included, even when the
            // engine had no main clip of it to stop.
            if (!owner.IsActive)
            {
                Raylib.StopSound(v.Sound);
                v.Owner = null;
                continue;
            }

            Apply(v, owner, force: false);
        }
    }

    /// <summary>Unloads every sound and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;

        foreach (var lc in clips)
        {
            foreach (var v in lc.AllVoices)
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
            if (lc.Valid) Raylib.UnloadSound(lc.Base);
            if (ReferenceEquals(lc.Source.HostData, lc)) lc.Source.HostData = null;
        }

        foreach (var m in allMusic)
        {
            Raylib.StopAudioStream(m.Stream);
            Raylib.UnloadAudioStream(m.Stream);
        }
        allMusic.Clear();
        spareMusic.Clear();
        clips.Clear();
        oneShotVoices.Clear();
        players.Clear();
        spareStates.Clear();
        Raylib.CloseAudioDevice();
        if (ReferenceEquals(open, this)) open = null;
    }

    /// <summary>Stops the player's uploaded main voice, if it has one, and gives it back to its clip.</summary>
    private static void ReleaseMain(PlayerState st)
    {
        if (st.Main == null) return;
        Raylib.StopSound(st.Main.Sound);
        st.Main.Owner = null;
        st.Main.Clip.SpareMains.Push(st.Main);
        st.Main = null;
    }

    private void PlayStreamed(SoundPlayer player, SoundClip clip)
    {
        var st = StateOf(player);
        ReleaseMain(st);
        st.MainWanted = false;
        StopMusic(st);
        if (clip.Length == 0 || clip.SampleRate <= 0) return;
        if (!clip.IsReady)
        {
            // Made beside the frames; Update starts it once it is there.
            if (!making.ContainsKey(clip)) making.Add(clip, Task.Run(() => _ = clip.Samples));
            st.Waiting = clip;
            return;
        }
        StartMusic(player, st, clip);
    }

    private void StartWhenMade(SoundPlayer player, PlayerState st)
    {
        var clip = st.Waiting!;
        if (clip.IsReady)
        {
            st.Waiting = null;
            StartMusic(player, st, clip);
            return;
        }
        if (making.TryGetValue(clip, out var task) && task.IsFaulted)
        {
            st.Waiting = null;
            making.Remove(clip);
            log.Warn($"audio: the music '{clip.Name}' could not be made ({task.Exception?.GetBaseException().Message}); it stays silent");
        }
    }

    private void StartMusic(SoundPlayer player, PlayerState st, SoundClip clip)
    {
        var m = spareMusic.Count > 0 && spareMusic.Peek().SampleRate == clip.SampleRate ? spareMusic.Pop() : NewMusic(clip.SampleRate);
        if (m == null) return;
        m.Clip = clip;
        m.Cursor = 0;
        m.TailChunks = -1;
        m.Sounding = true;
        st.Music = m;
        ApplyMusic(m, player, force: true);
        // Both halves filled before it starts, then refilled as each is played out.
        Feed(m, player);
        Raylib.PlayAudioStream(m.Stream);
    }

    private MusicVoice? NewMusic(int sampleRate)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            log.Warn($"audio: a music stream at {sampleRate} Hz could not be opened; the music stays silent");
            return null;
        }
        var m = new MusicVoice(stream, sampleRate);
        allMusic.Add(m);
        return m;
    }

    private void StopMusic(PlayerState st)
    {
        st.Waiting = null;
        if (st.Music is not { } m) return;
        Raylib.StopAudioStream(m.Stream);
        m.Clip = null;
        m.Sounding = false;
        spareMusic.Push(m);
        st.Music = null;
    }

    /// <summary>Refills whichever halves of the stream's buffer were played out; a clip that does not loop ends after its last samples.</summary>
    private unsafe void Feed(MusicVoice m, SoundPlayer player)
    {
        ApplyMusic(m, player, force: false);
        if (!m.Sounding || m.Clip == null) return;
        m.Loop = player.Loop;
        var samples = m.Clip.Samples;
        while (Raylib.IsAudioStreamProcessed(m.Stream))
        {
            if (m.TailChunks >= 0)
            {
                // The last samples are queued: one more half-buffer played out means they are
                // playing, the next that they have been heard.
                if (++m.TailChunks >= 2)
                {
                    Raylib.StopAudioStream(m.Stream);
                    m.Sounding = false;
                    return;
                }
                Array.Clear(chunk);
            }
            else
            {
                var filled = 0;
                while (filled < chunk.Length)
                {
                    if (m.Cursor >= samples.Length)
                    {
                        if (!m.Loop || samples.Length == 0) break;
                        m.Cursor = 0;
                    }
                    var run = Math.Min(chunk.Length - filled, samples.Length - m.Cursor);
                    samples.AsSpan(m.Cursor, run).CopyTo(chunk.AsSpan(filled));
                    filled += run;
                    m.Cursor += run;
                }
                if (filled < chunk.Length)
                {
                    Array.Clear(chunk, filled, chunk.Length - filled);
                    m.TailChunks = 0;
                }
            }
            fixed (short* data = chunk) Raylib.UpdateAudioStream(m.Stream, data, chunk.Length);
        }
    }

    private static void ApplyMusic(MusicVoice m, SoundPlayer p, bool force)
    {
        var volume = VolumeOf(p);
        if (force || volume != m.AppliedVolume)
        {
            Raylib.SetAudioStreamVolume(m.Stream, volume);
            m.AppliedVolume = volume;
        }
        var pitch = p.Pitch;
        if (force || pitch != m.AppliedPitch)
        {
            Raylib.SetAudioStreamPitch(m.Stream, pitch);
            m.AppliedPitch = pitch;
        }
    }

    private PlayerState StateOf(SoundPlayer player)
    {
        if (!players.TryGetValue(player, out var st))
        {
            st = spareStates.Count > 0 ? spareStates.Pop() : new PlayerState();
            players.Add(player, st);
        }
        return st;
    }

    private LoadedClip Load(SoundClip clip)
    {
        if (clip.HostData is LoadedClip lc && lc.Backend == this) return lc;

        // HostData from an earlier backend refers to sounds of a device that is gone.
        lc = new LoadedClip(this, clip);
        clip.HostData = lc;
        clips.Add(lc);

        var samples = clip.Samples;
        if (samples.Length == 0 || clip.SampleRate <= 0)
        {
            log.Warn($"audio: clip '{clip.Name}' has no samples or no sample rate; it stays silent");
            return lc;
        }

        Sound sound;
        unsafe
        {
            // LoadSoundFromWave converts the samples into a buffer of its own: pinning for the call is enough.
            fixed (short* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)samples.Length, // frames; the clip is mono
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }

        if (Raylib.IsSoundValid(sound))
        {
            lc.Base = sound;
            lc.Valid = true;
        }
        else
        {
            log.Warn($"audio: clip '{clip.Name}' could not be loaded onto the device; it stays silent");
        }
        return lc;
    }

    private Voice? NewVoice(LoadedClip lc)
    {
        // Only from a valid base sound: an alias of an invalid one crashes the process.
        var alias = Raylib.LoadSoundAlias(lc.Base);
        if (!Raylib.IsSoundValid(alias)) return null;
        var v = new Voice(lc, alias);
        lc.AllVoices.Add(v);
        return v;
    }

    /// <summary>The player's volume as the device takes it: 0 when muted or not a number, else clamped to 0…1.</summary>
    private static float VolumeOf(SoundPlayer p) => p.Mute || float.IsNaN(p.Volume) ? 0f : Math.Clamp(p.Volume, 0f, 1f);

    private static void Apply(Voice v, SoundPlayer p, bool force)
    {
        var volume = VolumeOf(p) * v.Scale;
        if (force || volume != v.AppliedVolume)
        {
            Raylib.SetSoundVolume(v.Sound, volume);
            v.AppliedVolume = volume;
        }

        var pitch = p.Pitch;
        if (force || pitch != v.AppliedPitch)
        {
            Raylib.SetSoundPitch(v.Sound, pitch);
            v.AppliedPitch = pitch;
        }
    }

    /// <summary>What a clip became on the device; kept in <see cref="SoundClip.HostData"/>.</summary>
    private sealed class LoadedClip
    {
        public readonly RaylibAudioBackend Backend;
        public readonly SoundClip Source;
        public readonly List<Voice> OneShots = new(MaxOneShotsPerClip);
        public readonly Stack<Voice> SpareMains = new();
        public readonly List<Voice> AllVoices = new();
        public Sound Base;
        public bool Valid;

        public LoadedClip(RaylibAudioBackend backend, SoundClip source)
        {
            Backend = backend;
            Source = source;
        }
    }

    private sealed class Voice
    {
        public readonly LoadedClip Clip;
        public readonly Sound Sound;
        public SoundPlayer? Owner;
        public float Scale = 1f;
        public long StartedAt;
        public float AppliedVolume = float.NaN;
        public float AppliedPitch = float.NaN;

        public Voice(LoadedClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }
    }

    private sealed class PlayerState
    {
        public Voice? Main;
        public bool MainWanted;
        public MusicVoice? Music;
        /// <summary>A streamed clip played before its samples were made.</summary>
        public SoundClip? Waiting;
    }

    /// <summary>A stream that plays a long clip from its samples.</summary>
    private sealed class MusicVoice
    {
        public readonly AudioStream Stream;
        public readonly int SampleRate;
        public SoundClip? Clip;
        public int Cursor;
        public bool Loop;
        public bool Sounding;
        /// <summary>-1 while samples remain; else the half-buffers played out since the last ones were queued.</summary>
        public int TailChunks = -1;
        public float AppliedVolume = float.NaN;
        public float AppliedPitch = float.NaN;

        public MusicVoice(AudioStream stream, int sampleRate)
        {
            Stream = stream;
            SampleRate = sampleRate;
        }
    }
}
