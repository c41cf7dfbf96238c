using System.Collections;
using System.Globalization;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Game.Core;
using Quillmoor.Game.Menus;

namespace Quillmoor.Game.Services;

/// <summary>
/// The share button's behaviour: once the frame is drawn, the screen is copied as 24-bit RGB,
/// kept as a PNG named by the local date and time in the data folder, and handed to the
/// system's share sheet with an invitation to get the game.
/// </summary>
public sealed class ShareImage : GameBehaviour
{
    /// <summary>True from a press until the share has been handed over; presses meanwhile do nothing.</summary>
    public bool isProcessing;

    public string shareText = "Awesome!\n";
    public string gameLink = "Download Quillmoor on play store at \n" + BuildSettings.StorePage;
    public string subject = ":D";

    /// <summary>The name of the picture taken at <paramref name="localTime"/>: "yyyy-MM-dd-HHmmss.png".</summary>
    public static string FileName(DateTime localTime) =>
        localTime.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>The share button: starts a share unless one is being prepared.</summary>
    public void shareImage()
    {
        if (isProcessing) return;
        StartRoutine(Share());
    }

    private IEnumerator Share()
    {
        isProcessing = true;
        // What the player sees is what is shared: the screen once this frame has been drawn.
        yield return WaitForDrawnFrame.Instance;
        var log = World.Log;
        var screen = World.Services.ScreenCapture.Capture(out var why);
        if (screen == null)
        {
            log.Info("nothing to share: " + why);
            isProcessing = false;
            yield break;
        }
        var share = World.Services.Share;
        var path = share.SaveFile(FileName(share.LocalNow), Png.EncodeRgb(screen), out why);
        if (path == null)
        {
            // Nothing is offered to share when the picture is not there.
            log.Warn("the screenshot could not be saved: " + why);
            isProcessing = false;
            yield break;
        }
        log.Debug(path);
        share.Share(path, shareText + gameLink, subject, r =>
        {
            if (!r.Succeeded) log.Info("share: " + r.Message);
        });
        isProcessing = false;
    }

    // A share cut short by the button's screen going away must not leave later presses ignored.
    protected override void OnDeactivated() => isProcessing = false;
}
