using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Quillmoor.Desktop.Audio;
using Quillmoor.Engine.Audio;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Tests.Audio;

/// <summary>Raylib has one audio device per process: tests that open it never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioDeviceCollection
{
    public const string Name = "Audio device";
}

/// <summary>
/// Sets environment variables for native code too (.NET's own setter does not reach the C
/// library's getenv, which is what the audio libraries read) and restores them on dispose.
/// </summary>
internal sealed class NativeEnvironment : IDisposable
{
    private readonly List<(string Name, string? Old)> saved = new();

    public NativeEnvironment Set(string name, string? value)
    {
        saved.Add((name, Environment.GetEnvironmentVariable(name)));
        Apply(name, value);
        return this;
    }

    public void Dispose()
    {
        for (var i = saved.Count - 1; i >= 0; i--) Apply(saved[i].Name, saved[i].Old);
        saved.Clear();
    }

    private static void Apply(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null) unsetenv(name);
        else setenv(name, value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}

/// <summary>
/// A private PulseAudio server with only a null sink (a real-time device that plays into
/// nothing) and a backend opened on it. Opening is slow to settle: the null sink renders its
/// first block of two seconds before it follows the stream's latency, so the fixture plays a
/// short clip to the end once before handing the backend out.
/// <see cref="Backend"/> is null when the pulseaudio program is not installed.
/// </summary>
public sealed class NullSinkDevice : IDisposable
{
    private readonly Process? daemon;
    private readonly StringBuilder output = new();
    private readonly string? dir;
    private readonly string? server;

    public NullSinkDevice()
    {
        var exe = FindOnPath("pulseaudio");
        if (exe == null) return;

        dir = Directory.CreateTempSubdirectory("quillmoor-pulse-").FullName;
        var socket = Path.Combine(dir, "native");
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
                     "-L", "module-null-sink",
                     "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}",
                 })
            psi.ArgumentList.Add(a);

        // Keep the daemon's state inside the temp folder, away from any user session.
        Directory.CreateDirectory(Path.Combine(dir, "run"));
        psi.Environment["HOME"] = dir;
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir, "run");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        psi.Environment.Remove("PULSE_SERVER");
        psi.Environment.Remove("DISPLAY");

        daemon = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start");
        daemon.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        daemon.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();

        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket) && !daemon.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
        if (!File.Exists(socket))
        {
            Dispose();
            throw new InvalidOperationException($"pulseaudio gave no socket at {socket}:\n{DaemonLog}");
        }
        server = "unix:" + socket;
        Open();
    }

    /// <summary>Open on the null sink and settled; null without pulseaudio.</summary>
    public RaylibAudioBackend? Backend { get; private set; }

    /// <summary>What the backends of this fixture logged.</summary>
    public MemoryLog Log { get; } = new();

    public string DaemonLog
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>Closes the backend (the device with it).</summary>
    public void Close()
    {
        Backend?.Dispose();
        Backend = null;
    }

    /// <summary>Opens a backend on the null sink and waits until the device plays in real time.</summary>
    public RaylibAudioBackend Open()
    {
        if (server == null) throw new InvalidOperationException("pulseaudio is not installed");
        Close();

        // The server is read when the device opens; the variable is needed only for that.
        using (new NativeEnvironment().Set("PULSE_SERVER", server))
            Backend = RaylibAudioBackend.TryOpen(Log)
                      ?? throw new InvalidOperationException($"no device on the null sink:\n{DaemonLog}");

        var world = RecordingServices.World();
        var player = world.CreateObject("warm-up").AddComponent<SoundPlayer>();
        Backend.Play(player, new SoundClip("warm-up", new short[2205], 44100));
        var sw = Stopwatch.StartNew();
        while (Backend.IsMainPlaying(player) && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(5);
        Backend.Stop(player);
        return Backend;
    }

    public void Dispose()
    {
        Close();
        if (daemon != null)
        {
            try
            {
                if (!daemon.HasExited)
                {
                    daemon.Kill();
                    daemon.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
                // already gone
            }
            daemon.Dispose();
        }

        if (dir != null)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var d in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(d, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

internal static class Clips
{
    /// <summary>A sine tone of the given length.</summary>
    public static SoundClip Tone(string name, double seconds, double hz = 440, int rate = 44100)
    {
        var samples = new short[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(Math.Sin(2 * Math.PI * hz * i / rate) * 8000);
        return new SoundClip(name, samples, rate);
    }
}
