using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Cli;

/// <summary>
/// Ctrl+C in the terminal (SIGINT), SIGTERM (what a desktop logout or a plain kill sends) and
/// SIGHUP (the terminal was closed) end the game as its close button does: the frame loop stops
/// and the store is written on the normal way out. Left to the runtime, these signals end the
/// process at once and the last second's changes are lost. Further signals while quitting are
/// absorbed (a logout often sends SIGTERM and SIGHUP together); should the normal way out not
/// finish within <see cref="Patience"/>, <paramref name="lastResort"/> runs and the process exits.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(5);

    private readonly object gate = new();
    private readonly Action quit;
    private readonly Action lastResort;
    private readonly TimeSpan patience;
    private readonly List<PosixSignalRegistration> registrations = new();
    private Timer? watchdog;
    private bool received;
    private bool disposed;

    /// <param name="quit">Asks the game to end; called once, on the signal's thread.</param>
    /// <param name="lastResort">Saves what it can when quitting hangs; the process then exits with 1.</param>
    public QuitSignals(Action quit, Action lastResort, TimeSpan? patience = null)
    {
        this.quit = quit;
        this.lastResort = lastResort;
        this.patience = patience ?? DefaultPatience;
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>A quit signal came in.</summary>
    public bool Received
    {
        get { lock (gate) return received; }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        lock (gate)
        {
            if (received || disposed) return;
            received = true;
            watchdog = new Timer(_ => GiveUp(), null, patience, Timeout.InfiniteTimeSpan);
        }
        quit();
    }

    private void GiveUp()
    {
        lock (gate)
            if (disposed) return;
        try { lastResort(); }
        finally { Environment.Exit(Commands.Failed); }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            watchdog?.Dispose();
        }
        foreach (var r in registrations) r.Dispose();
    }
}
