namespace Quillmoor.Engine.Services;

// The services that sit outside the game: the host app, ads, billing, leaderboards, sharing,
// analytics and the screen. Answers that take time come back through a callback, which the
// implementation calls on the game's thread between steps; a service that cannot do what is
// asked says so through the same callback rather than pretending it did.

/// <summary>How an outside service answered: success, or a failure with its code and message.</summary>
public readonly record struct ServiceResult(bool Succeeded, int Code, string Message)
{
    public static ServiceResult Ok(string message = "") => new(true, 0, message);
    public static ServiceResult Failed(int code, string message) => new(false, code, message);

    /// <summary>The answer of a service this platform does not offer.</summary>
    public static ServiceResult Unavailable(string message) => new(false, -1, message);
}

/// <summary>Screen views for the analytics service.</summary>
public interface IAnalytics
{
    void ScreenView(string name);
}

/// <summary>
/// The host app's helper: an object of the host's own that receives one short text per screen,
/// button or ad request (its "invoke" with one text argument; the result, if any, is not the
/// game's business) and answers with text messages for a named method of the game's object
/// "Util" (a watched rewarded ad, a custom reward).
/// </summary>
public interface IHostHelper
{
    /// <summary>
    /// Makes the helper object; its messages go to <paramref name="replies"/> from then on.
    /// False when this host has no helper: nothing sent reaches anyone and nothing is answered.
    /// </summary>
    bool Create(IHostReplies replies);

    void Invoke(string text);
}

/// <summary>
/// Where the host's messages to the game go. Callable from any thread; the game takes them on
/// its own thread between frames, in the order they came.
/// </summary>
public interface IHostReplies
{
    void Deliver(string method, string text);
}

/// <summary>
/// Full-screen ads between screens, and the banner a screen may ask for. A request before the
/// service is ready is skipped; the caller never waits for either.
/// </summary>
public interface IInterstitialAds
{
    void ShowInterstitial();

    void ShowBanner();
}

/// <summary>A product of the store as the billing service knows it.</summary>
public sealed record BillingProduct(string Id, string Title, bool Purchased);

/// <summary>The answer to a billing request: the result, the product it is about, and the inventory after a connect.</summary>
public sealed record BillingResult(ServiceResult Result, string ProductId, IReadOnlyList<BillingProduct> Products)
{
    public bool Succeeded => Result.Succeeded;
}

/// <summary>
/// In-app purchases of consumable packs. Gold is credited once a consume succeeded, never on the
/// purchase alone, so a pack bought but not consumed shows up as purchased at the next connect.
/// </summary>
public interface IBilling
{
    /// <summary>Connects and retrieves the products; the answer carries the inventory.</summary>
    void Connect(IReadOnlyList<string> productIds, Action<BillingResult> done);

    void Purchase(string productId, Action<BillingResult> done);

    void Consume(string productId, Action<BillingResult> done);
}

/// <summary>Online leaderboards: sign in, submit a score to a board, show every board.</summary>
public interface ILeaderboards
{
    bool IsSignedIn { get; }

    void SignIn(Action<ServiceResult> done);

    void Submit(string leaderboardId, long score, Action<ServiceResult> done);

    void ShowAll(Action<ServiceResult> done);
}

/// <summary>The system's share sheet (an image file with a text and a subject) and the folder its pictures are kept in.</summary>
public interface IShare
{
    /// <summary>The local date and time, which names a picture to share.</summary>
    DateTime LocalNow { get; }

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="fileName"/> (a bare name) in the app's
    /// folder for shared pictures, replacing a file of that name. The file's full path, or null
    /// when it could not be written; <paramref name="why"/> then says why.
    /// </summary>
    string? SaveFile(string fileName, byte[] bytes, out string why);

    void Share(string imagePath, string text, string subject, Action<ServiceResult> done);
}

/// <summary>The whole screen as 24-bit RGB, rows top first, <c>Width * Height * 3</c> bytes.</summary>
public sealed record RgbImage(int Width, int Height, byte[] Pixels);

/// <summary>Copies what is on the screen, once the frame has been drawn.</summary>
public interface IScreenCapture
{
    /// <summary>The screen, or null when there is no screen to copy (headless); <paramref name="why"/> then says so.</summary>
    RgbImage? Capture(out string why);
}
