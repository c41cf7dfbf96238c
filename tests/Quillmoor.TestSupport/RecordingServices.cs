using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;

namespace Quillmoor.TestSupport;

/// <summary>
/// One set of recording fakes for every outside service: each call is kept, so a test says what
/// the game asked for. Answers that take time (ads, purchases, sign-in, shares) wait in a queue
/// until the test settles them, as a real service answers later.
/// </summary>
public sealed class RecordingServices
{
    public RecordingServices(MemoryLog? log = null, IKeyValueStore? store = null)
    {
        Log = log ?? new MemoryLog();
        Store = store ?? new MemoryStore();
        Host = new RecordingHost(Ads);
    }

    public MemoryLog Log { get; }
    public IKeyValueStore Store { get; }
    public RecordingWeb Web { get; } = new();
    public RecordingPlatform Platform { get; } = new();
    public RecordingAds Ads { get; } = new();
    public RecordingHost Host { get; }
    public RecordingBilling Billing { get; } = new();
    public RecordingLeaderboards Leaderboards { get; } = new();
    public RecordingShare Share { get; } = new();
    public RecordingCapture Capture { get; } = new();
    public RecordingDisplay Display { get; } = new();

    /// <summary>The record a world is handed; every member is one of the fakes above.</summary>
    public WorldServices Services => new()
    {
        Log = Log,
        Store = Store,
        Web = Web,
        Opener = Platform,
        Quit = Platform,
        Vibration = Platform,
        KeepAwake = Platform,
        Analytics = Host,
        HostHelper = Host,
        Interstitials = Ads,
        Billing = Billing,
        Leaderboards = Leaderboards,
        Share = Share,
        ScreenCapture = Capture,
        Display = Display,
    };

    /// <summary>A world on a fresh set of fakes.</summary>
    public static World World(MemoryLog? log = null, int seed = 1) => new(new RecordingServices(log).Services, seed);
}

/// <summary>Fetches are kept and fail (no network) unless the test answers them.</summary>
public sealed class RecordingWeb : IWebClient
{
    public List<WebFetch> Fetches { get; } = new();
    public Func<string, (int Status, byte[] Body)?>? Answer { get; set; }

    public WebFetch Fetch(string url)
    {
        var f = new WebFetch(url);
        Fetches.Add(f);
        if (Answer?.Invoke(url) is { } a) f.Complete(a.Status, a.Body);
        else f.Fail("offline");
        return f;
    }

    /// <summary>Picture fetches: answered by <see cref="ImageAnswer"/>, else failed.</summary>
    public Func<string, WebImage?>? ImageAnswer { get; set; }

    public WebFetch FetchImage(string url)
    {
        var f = new WebFetch(url);
        Fetches.Add(f);
        if (ImageAnswer?.Invoke(url) is { } image) f.Complete(200, [], image);
        else f.Fail("offline");
        return f;
    }
}

public sealed class RecordingPlatform : IUrlOpener, IQuit, IVibration, IKeepAwake
{
    public List<string> OpenedUrls { get; } = new();
    public int Quits { get; private set; }
    public bool QuitCalled => Quits > 0;
    public int Vibrations { get; private set; }
    public bool ScreenKeptAwake { get; private set; }

    public void Open(string url) => OpenedUrls.Add(url);
    public void Quit() => Quits++;
    public void Vibrate() => Vibrations++;
    public void KeepScreenAwake(bool awake) => ScreenKeptAwake = awake;
}

/// <summary>
/// The host helper and analytics: the texts invoked and the screens viewed, in order. A
/// "Reward" + type request goes to <see cref="RecordingAds"/> as the ad the host shows; once the
/// test answers it with success, the key goes back to "Util" as the host's message, taken at
/// the world's next step.
/// </summary>
public sealed class RecordingHost(RecordingAds ads) : IHostHelper, IAnalytics
{
    public List<string> Invoked { get; } = new();
    public List<string> Views { get; } = new();

    /// <summary>Whether the host has a helper to make (false: the game runs without one).</summary>
    public bool Present { get; set; } = true;

    /// <summary>Where the helper's messages go, once the game made it.</summary>
    public IHostReplies? Replies { get; private set; }

    public bool Create(IHostReplies replies)
    {
        if (!Present) return false;
        Replies = replies;
        return true;
    }

    public void Invoke(string text)
    {
        Invoked.Add(text);
        if (text.Length <= 6 || !text.StartsWith("Reward", StringComparison.Ordinal)) return;
        ads.Show(text[6..], r =>
        {
            if (r.Succeeded) Replies?.Deliver("GetAndroidMsg", text);
        });
    }

    /// <summary>Sends a message to "Util" as the host would.</summary>
    public void Reply(string method, string text) => Replies!.Deliver(method, text);

    public void ScreenView(string name) => Views.Add(name);
}

/// <summary>The ads the host shows (rewarded ones wait in <see cref="Pending"/>), interstitials and banners asked for.</summary>
public sealed class RecordingAds : IInterstitialAds
{
    public List<string> RewardedAsked { get; } = new();
    public int InterstitialsShown { get; private set; }
    public int BannersShown { get; private set; }
    public Queue<Action<ServiceResult>> Pending { get; } = new();

    public void Show(string adType, Action<ServiceResult> done)
    {
        RewardedAsked.Add(adType);
        Pending.Enqueue(done);
    }

    public void ShowInterstitial() => InterstitialsShown++;
    public void ShowBanner() => BannersShown++;
}

public sealed class RecordingBilling : IBilling
{
    public List<IReadOnlyList<string>> Connects { get; } = new();
    public List<string> Purchases { get; } = new();
    public List<string> Consumes { get; } = new();
    public Queue<(string ProductId, Action<BillingResult> Done)> Pending { get; } = new();

    public void Connect(IReadOnlyList<string> productIds, Action<BillingResult> done)
    {
        Connects.Add(productIds);
        Pending.Enqueue(("", done));
    }

    public void Purchase(string productId, Action<BillingResult> done)
    {
        Purchases.Add(productId);
        Pending.Enqueue((productId, done));
    }

    public void Consume(string productId, Action<BillingResult> done)
    {
        Consumes.Add(productId);
        Pending.Enqueue((productId, done));
    }
}

public sealed class RecordingLeaderboards : ILeaderboards
{
    public bool IsSignedIn { get; set; }
    public int SignIns { get; private set; }
    public List<(string Board, long Score)> Submissions { get; } = new();
    public int ScreensShown { get; private set; }

    public void SignIn(Action<ServiceResult> done)
    {
        SignIns++;
        done(IsSignedIn ? ServiceResult.Ok() : ServiceResult.Failed(1, "not signed in"));
    }

    public void Submit(string leaderboardId, long score, Action<ServiceResult> done)
    {
        Submissions.Add((leaderboardId, score));
        done(ServiceResult.Ok());
    }

    public void ShowAll(Action<ServiceResult> done)
    {
        ScreensShown++;
        done(ServiceResult.Ok());
    }
}

public sealed class RecordingShare : IShare
{
    public List<(string ImagePath, string Text, string Subject)> Shares { get; } = new();

    /// <summary>The files written, by name; a name written again keeps the last bytes.</summary>
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Set: saving fails with this reason.</summary>
    public string? SaveFailure { get; set; }

    public DateTime LocalNow { get; set; } = new(2020, 2, 1, 23, 5, 9);

    public string? SaveFile(string fileName, byte[] bytes, out string why)
    {
        why = SaveFailure ?? "";
        if (SaveFailure != null) return null;
        Files[fileName] = bytes;
        return "/data/" + fileName;
    }

    public void Share(string imagePath, string text, string subject, Action<ServiceResult> done)
    {
        Shares.Add((imagePath, text, subject));
        done(ServiceResult.Ok());
    }
}

/// <summary>Captures are counted and answered with <see cref="Screen"/> (null: no screen).</summary>
public sealed class RecordingCapture : IScreenCapture
{
    public int Captures { get; private set; }
    public RgbImage? Screen { get; set; }

    public RgbImage? Capture(out string why)
    {
        Captures++;
        why = Screen == null ? "no screen in this test" : "";
        return Screen;
    }
}

/// <summary>
/// The window's switches: each call is kept in order, and the state follows as a window's would.
/// <see cref="PressF11"/> flips fullscreen the way the host's own key does, outside the game.
/// </summary>
public sealed class RecordingDisplay : IDisplayMode
{
    public List<string> Calls { get; } = new();
    public bool Fullscreen { get; private set; }
    public bool Vsync { get; private set; } = true;
    public bool VsyncChangesAtOnce { get; set; } = true;

    public void SetFullscreen(bool fullscreen)
    {
        Calls.Add($"fullscreen {(fullscreen ? "on" : "off")}");
        Fullscreen = fullscreen;
    }

    public void SetVsync(bool vsync)
    {
        Calls.Add($"vsync {(vsync ? "on" : "off")}");
        Vsync = vsync;
    }

    public void PressF11() => Fullscreen = !Fullscreen;
}
