using System.IO.Compression;
using System.Reflection;
using System.Text;
using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Replays;

/// <summary>A replay that cannot be played: torn, altered, of another build or of an unknown version.</summary>
public sealed class ReplayException(string message) : Exception(message);

/// <summary>How the recorded run was driven, so its playback ends where it ended.</summary>
public enum ReplayMode : byte
{
    /// <summary>A fixed number of steps (with any button presses named on the command line).</summary>
    Steps = 0,
    /// <summary>The autopilot played until the level ended or its time ran out.</summary>
    Bot = 1,
    /// <summary>Played in the window: every step of the level, from its start until it was left.</summary>
    Window = 2,
}

/// <summary>
/// Where a world stood as a level played in the window began, besides its saved state: the
/// level may be entered long after the world started, part-way through its random sequence and
/// its clock, with the sound managers of the menus about and an intermission card still up.
/// </summary>
public sealed record WindowStart(
    long Draws, double GameTime, double RealTime, long Frame, float FrameTime, float TimeScale,
    bool AudioManagers, bool IntermissionUp, ClipCounts Clips);

/// <summary>
/// How many clips of each kind the sound managers had: a sound picked at random draws on the
/// world's random sequence only when there is more than none to pick from, so a replay needs as
/// many (silent ones do).
/// </summary>
public readonly record struct ClipCounts(int Effects, int ChickenDeaths, int ShipHits, int MenuMusic, int LevelTracks, int BossTracks)
{
    /// <summary>More than any bank has: a count beyond it is a damaged file.</summary>
    public const int Most = 256;

    internal bool Plausible => Effects is >= 0 and <= Most && ChickenDeaths is >= 0 and <= Most && ShipHits is >= 0 and <= Most
        && MenuMusic is >= 0 and <= Most && LevelTracks is >= 0 and <= Most && BossTracks is >= 0 and <= Most;
}

/// <summary>
/// One recorded run: what decides it (the build, the scene, the seed, the saved state the level
/// starts from, how the host answers, the presses) and its input, step by step.
/// </summary>
public sealed record Replay(
    string Build, string Scene, int Seed, ReplayMode Mode, int Frames, int MaxSeconds,
    bool HostPresent, HostRewards Rewards, IReadOnlyList<(string Button, int Step)> Presses,
    IReadOnlyList<KeyValuePair<string, StoredValue>> Store, long Steps, byte[] Tape, WindowStart? Window = null);

/// <summary>
/// The file of a replay: "QMREPLAY", a format version, the build's identity, then the body's
/// length, its SHA-256 and the body itself (deflated). Reading never throws anything but a
/// <see cref="ReplayException"/> with a line a player can act on.
/// </summary>
public static class ReplayFile
{
    public const int Version = 2;
    public const string Extension = ".qmreplay";
    private static readonly byte[] Magic = "QMREPLAY"u8.ToArray();
    /// <summary>Larger than any real replay by far: a bigger file is not one.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    private const int MaxBodyBytes = 64 * 1024 * 1024;
    private const int MaxItems = 100_000;
    // The bounds sim itself keeps to: a file beyond them was not made by a run.
    private const int MaxFrames = 10_000_000;
    private const int MaxSeconds = 1_000_000;

    /// <summary>The longest run a replay holds, in steps (some 46 hours).</summary>
    public const int MaxSteps = MaxFrames;

    /// <summary>The most seconds of game time a replay's run may be given.</summary>
    public const int MaxRunSeconds = MaxSeconds;
    // Far more of the random sequence than hours of play draw, and few enough to skip in seconds.
    private const long MaxDraws = 1_000_000_000;

    /// <summary>
    /// This build's identity: the version and the module ids of the engine and the game, which
    /// change whenever their code does, so a replay is played only by code that plays it the same.
    /// </summary>
    public static string CurrentBuild { get; } = ComputeBuild();

    private static string ComputeBuild()
    {
        var game = typeof(Game.GameSetup).Assembly;
        var engine = typeof(Engine.Core.World).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var ids = Encoding.UTF8.GetBytes(engine.ManifestModule.ModuleVersionId.ToString("N") + game.ManifestModule.ModuleVersionId.ToString("N"));
        return version + "/" + Convert.ToHexStringLower(Sha256.Hash(ids))[..16];
    }

    public static byte[] Write(Replay r)
    {
        var body = new MemoryStream();
        using (var z = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8))
        {
            w.Write(r.Scene);
            w.Write(r.Seed);
            w.Write((byte)r.Mode);
            w.Write(r.Frames);
            w.Write(r.MaxSeconds);
            w.Write(r.HostPresent);
            w.Write((byte)r.Rewards);
            w.Write(r.Presses.Count);
            foreach (var (button, step) in r.Presses) { w.Write(button); w.Write(step); }
            w.Write(r.Store.Count);
            foreach (var (key, value) in r.Store)
            {
                w.Write(key);
                w.Write((byte)value.Kind);
                switch (value.Kind)
                {
                    case StoredKind.Int: w.Write(value.Int); break;
                    case StoredKind.Float: w.Write(value.Float); break;
                    default: w.Write(value.String ?? ""); break;
                }
            }
            w.Write(r.Steps);
            w.Write(r.Tape.Length);
            w.Write(r.Tape);
            w.Write(r.Window != null);
            if (r.Window is { } s)
            {
                w.Write(s.Draws);
                w.Write(s.GameTime);
                w.Write(s.RealTime);
                w.Write(s.Frame);
                w.Write(s.FrameTime);
                w.Write(s.TimeScale);
                w.Write(s.AudioManagers);
                w.Write(s.IntermissionUp);
                var c = s.Clips;
                foreach (var n in (int[])[c.Effects, c.ChickenDeaths, c.ShipHits, c.MenuMusic, c.LevelTracks, c.BossTracks]) w.Write(n);
            }
        }
        var bodyBytes = body.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write((ushort)Version);
            w.Write(r.Build);
            w.Write(bodyBytes.Length);
            w.Write(Sha256.Hash(bodyBytes));
            w.Write(bodyBytes);
        }
        return file.ToArray();
    }

    /// <summary>Reads and checks a replay made by this build.</summary>
    public static Replay Read(ReadOnlySpan<byte> file) => Read(file, CurrentBuild);

    internal static Replay Read(ReadOnlySpan<byte> file, string build)
    {
        const string torn = "the replay file is damaged (cut short or altered) and cannot be played";
        if (file.Length < Magic.Length + 2 || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayException("this is not a Quillmoor replay file");
        var version = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(Magic.Length, 2));
        if (version != Version)
            throw new ReplayException($"the replay file is of format version {version}; this build reads version {Version} only");
        var rest = file[(Magic.Length + 2)..].ToArray();
        try
        {
            using var r = new BinaryReader(new MemoryStream(rest), Encoding.UTF8);
            var fileBuild = r.ReadString();
            if (fileBuild != build)
                throw new ReplayException($"the replay was recorded by another build of the game ({Clean(fileBuild)}; this is {build}) and would not play the same");
            var length = r.ReadInt32();
            var hash = r.ReadBytes(32);
            if (length < 0 || length > rest.Length) throw new ReplayException(torn);
            var body = r.ReadBytes(length);
            if (body.Length != length || hash.Length != 32 || !Sha256.Hash(body).AsSpan().SequenceEqual(hash) || r.BaseStream.Position != rest.Length)
                throw new ReplayException(torn);
            return ReadBody(fileBuild, body);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayException(torn);
        }
    }

    private static Replay ReadBody(string build, byte[] body)
    {
        const string bad = "the replay file holds values no recording makes and cannot be played";
        using var inflated = new MemoryStream();
        using (var z = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress))
        {
            var chunk = new byte[81920];
            int n;
            while ((n = z.Read(chunk)) > 0)
            {
                inflated.Write(chunk, 0, n);
                if (inflated.Length > MaxBodyBytes) throw new ReplayException(bad);
            }
        }
        inflated.Position = 0;
        using var r = new BinaryReader(inflated, Encoding.UTF8);
        var scene = r.ReadString();
        var seed = r.ReadInt32();
        var mode = r.ReadByte();
        var frames = r.ReadInt32();
        var maxSeconds = r.ReadInt32();
        var host = r.ReadByte();
        var rewards = r.ReadByte();
        if (mode > (byte)ReplayMode.Window || frames is < 1 or > MaxFrames || maxSeconds is < 1 or > MaxSeconds || host > 1 || rewards > (byte)HostRewards.Deny) throw new ReplayException(bad);
        var presses = new List<(string, int)>();
        var count = Count(r.ReadInt32());
        for (var i = 0; i < count; i++)
        {
            var button = r.ReadString();
            var step = r.ReadInt32();
            if (step < 0) throw new ReplayException(bad);
            presses.Add((button, step));
        }
        var store = new List<KeyValuePair<string, StoredValue>>();
        count = Count(r.ReadInt32());
        for (var i = 0; i < count; i++)
        {
            var key = r.ReadString();
            StoredValue value = r.ReadByte() switch
            {
                (byte)StoredKind.Int => StoredValue.Of(r.ReadInt32()),
                (byte)StoredKind.Float => StoredValue.Of(r.ReadSingle()),
                (byte)StoredKind.String => StoredValue.Of(r.ReadString()),
                _ => throw new ReplayException(bad),
            };
            store.Add(new(key, value));
        }
        var steps = r.ReadInt64();
        if (steps < 1 || steps > frames) throw new ReplayException(bad);
        var tapeLength = r.ReadInt32();
        if (tapeLength < 0 || tapeLength > inflated.Length - inflated.Position) throw new ReplayException(bad);
        var tape = r.ReadBytes(tapeLength);
        if (tape.Length != tapeLength || !InputTape.TryCount(tape, out var taped) || taped != steps)
            throw new ReplayException(bad);
        var window = r.ReadByte() switch
        {
            0 => null,
            1 => new WindowStart(r.ReadInt64(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), Flag(r.ReadByte()), Flag(r.ReadByte()),
                new ClipCounts(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32())),
            _ => throw new ReplayException(bad),
        };
        // A window run, and only one, says where its world stood (a damaged count would take ages to skip).
        if ((window != null) != (mode == (byte)ReplayMode.Window) || inflated.Position != inflated.Length) throw new ReplayException(bad);
        if (window is { } w && (w.Draws is < 0 or > MaxDraws || !Finite(w.GameTime) || !Finite(w.RealTime) || w.Frame < 0
            || !Finite(w.FrameTime) || !Finite(w.TimeScale) || !w.Clips.Plausible))
            throw new ReplayException(bad);
        return new Replay(build, scene, seed, (ReplayMode)mode, frames, maxSeconds, host == 1, (HostRewards)rewards, presses, store, steps, tape, window);

        static bool Flag(byte b) => b switch { 0 => false, 1 => true, _ => throw new ReplayException(bad) };
        static bool Finite(double v) => double.IsFinite(v) && v >= 0;

        static int Count(int n) => n is >= 0 and <= MaxItems ? n : throw new ReplayException(bad);
    }

    /// <summary>A build name from a file, safe to print: printable ASCII, cut short.</summary>
    private static string Clean(string s)
    {
        var b = new StringBuilder();
        foreach (var c in s.Length > 80 ? s[..80] : s) b.Append(c is >= ' ' and <= '~' ? c : '?');
        return b.ToString();
    }
}
