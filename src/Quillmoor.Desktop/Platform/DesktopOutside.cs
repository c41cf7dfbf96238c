using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>Screen views are counted and written to the debug log; there is no analytics service here.</summary>
public sealed class LoggingAnalytics(ILog log) : IAnalytics
{
    public int Views { get; private set; }

    public void ScreenView(string name)
    {
        Views++;
        log.Debug("screen view: " + name);
    }
}

/// <summary>
/// Billing and leaderboards, which this desktop does not offer yet: every request is answered
/// as a failure saying so, and the log says it once per service.
/// </summary>
public sealed class NotOnThisDesktop(ILog log) : IBilling, ILeaderboards
{
    private readonly HashSet<string> told = new(StringComparer.Ordinal);

    private ServiceResult Refuse(string service)
    {
        var message = service + " are not available on this desktop yet";
        if (told.Add(service)) log.Info(message);
        return ServiceResult.Unavailable(message);
    }

    private BillingResult RefuseBilling(string productId) => new(Refuse("purchases"), productId, []);

    public void Connect(IReadOnlyList<string> productIds, Action<BillingResult> done) => done(RefuseBilling(""));
    public void Purchase(string productId, Action<BillingResult> done) => done(RefuseBilling(productId));
    public void Consume(string productId, Action<BillingResult> done) => done(RefuseBilling(productId));

    public bool IsSignedIn => false;
    public void SignIn(Action<ServiceResult> done) => done(Refuse("leaderboards"));
    public void Submit(string leaderboardId, long score, Action<ServiceResult> done) => done(Refuse("leaderboards"));
    public void ShowAll(Action<ServiceResult> done) => done(Refuse("leaderboards"));
}

/// <summary>Copies the window's picture once one is open; a headless run has no screen to copy.</summary>
public sealed class WindowScreenCapture : IScreenCapture
{
    /// <summary>The open window, set while it is up.</summary>
    public WindowHost? Host { get; set; }

    public RgbImage? Capture(out string why)
    {
        why = Host == null ? "no window is open (a headless run has no screen)" : "";
        return Host?.CaptureRgb();
    }
}
