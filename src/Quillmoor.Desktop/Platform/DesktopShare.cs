using System.ComponentModel;
using System.Diagnostics;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Input;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Menus;
using Quillmoor.Game.Scenes;

namespace Quillmoor.Desktop.Platform;

/// <summary>
/// Sharing on the desktop: pictures are kept in the data folder's "screenshots" folder, and the
/// share sheet is a panel over the game with the picture, the text, a button that copies the
/// text and the picture's path to the clipboard and one that opens the folder in the desktop's
/// file manager.
/// </summary>
public sealed class DesktopShare : IShare
{
    public const string FolderName = "screenshots";

    private readonly ILog log;
    private readonly Func<string, IReadOnlyList<string>, bool> run;
    private readonly Func<DateTime> clock;

    /// <param name="dataFolder">The game's data folder; null keeps pictures in a folder of the system's temporary folder.</param>
    /// <param name="run">Starts a program with its arguments, false when it cannot be started; by default a process of its own, never through a shell.</param>
    public DesktopShare(ILog log, string? dataFolder, Func<string, IReadOnlyList<string>, bool>? run = null, Func<DateTime>? clock = null)
    {
        this.log = log;
        this.run = run ?? ((program, arguments) => DesktopPrograms.Start(log, program, arguments));
        this.clock = clock ?? (static () => DateTime.Now);
        Folder = Path.GetFullPath(Path.Combine(dataFolder ?? Path.Combine(Path.GetTempPath(), "Quillmoor"), FolderName));
    }

    /// <summary>The folder the pictures are written to (a full path).</summary>
    public string Folder { get; }

    /// <summary>The world the share panel opens in, while a window shows it; null: no panel can be shown.</summary>
    public World? World { get; set; }

    /// <summary>Puts text on the system clipboard, while a window is open; null: no clipboard.</summary>
    public Action<string>? Clipboard { get; set; }

    /// <summary>The last text put on the clipboard through the panel.</summary>
    public string? Copied { get; private set; }

    public DateTime LocalNow => clock();

    public string? SaveFile(string fileName, byte[] bytes, out string why)
    {
        // Only a bare name of our own making lands in the folder; nothing can climb out of it.
        if (fileName.Length == 0 || fileName != Path.GetFileName(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            why = $"'{fileName}' is not a plain file name";
            return null;
        }
        var path = Path.Combine(Folder, fileName);
        var temporary = path + ".part";
        try
        {
            Directory.CreateDirectory(Folder);
            // Written whole beside it, then put in its place: a picture is never left half-written.
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            why = "";
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
            why = e.Message;
            return null;
        }
    }

    public void Share(string imagePath, string text, string subject, Action<ServiceResult> done)
    {
        if (World is not { } world)
        {
            done(ServiceResult.Unavailable("no window to show the share panel in; the picture is at " + imagePath));
            return;
        }
        SharePanel.Open(world, this, imagePath, text);
        log.Info("screenshot saved: " + imagePath);
        done(ServiceResult.Ok());
    }

    /// <summary>Puts the text and the picture's path on the clipboard; false when there is none.</summary>
    public bool CopyText(string text, string imagePath)
    {
        var all = text + "\n" + imagePath;
        if (Clipboard == null)
        {
            log.Info("no clipboard without a window");
            return false;
        }
        Clipboard(all);
        Copied = all;
        return true;
    }

    /// <summary>Shows the pictures' folder in the desktop's file manager; false when no opener could be started.</summary>
    public bool OpenFolder()
    {
        Directory.CreateDirectory(Folder);
        var opener = DesktopPrograms.Opener;
        // A full path of our own, one argument of the opener, never part of a shell command line.
        if (run(opener, [Folder])) return true;
        log.Warn($"could not open {Folder}: {opener} could not be started");
        return false;
    }

}

/// <summary>
/// The desktop's share sheet: a modal panel with the picture's thumbnail, the text that goes
/// with it, and the copy, open-folder and close buttons. The back key closes it too.
/// </summary>
public sealed class SharePanel : Behaviour
{
    public const string CanvasName = "SharePanel";
    public const string ThumbnailPicture = "share_thumbnail";
    public const string KeysName = "share_keys";
    public const int ThumbnailWidth = 216;
    public const int ThumbnailHeight = 384;

    private static readonly Rgba TitleColour = new(255, 225, 140);
    private static readonly Rgba InfoColour = new(196, 206, 236);

    private DesktopShare share = null!;
    private string text = "";
    private string imagePath = "";
    private Label status = null!;

    /// <summary>Opens the panel over the current scene (one at a time: a new share replaces an open panel).</summary>
    public static SharePanel Open(World world, DesktopShare share, string imagePath, string text)
    {
        if (world.Find(CanvasName) is { } old) world.Destroy(old);
        world.Pictures.Add(Thumbnail(imagePath));
        var root = world.CreateObject(CanvasName);
        root.Add(new Canvas { SortOrder = 100 });
        var built = UiBuilder.Build(world, root, Node(text, Path.GetFileName(imagePath)));
        var panel = root.Add(new SharePanel { share = share, text = text, imagePath = imagePath, status = built.Get<Label>("share_status") });
        UiBinder.Bind(panel, built, new BindOptions { WireByName = false });
        KeyHint.On(built.Get<Label>(KeysName), HintPart.Of(GameAction.Back, "Close"));
        return panel;
    }

    public void OnClick_Copy()
    {
        status.Text = share.CopyText(text, imagePath) ? "Copied to the clipboard" : "No clipboard here";
    }

    public void OnClick_OpenFolder()
    {
        status.Text = share.OpenFolder() ? "Opening the folder…" : "The folder could not be opened";
    }

    public void OnClick_Close() => World.Destroy(Owner);

    private static UiNode Node(string text, string fileName)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var textNodes = lines.Select((l, i) => (UiNode)new TextNode("share_text_" + i) { Text = l.Trim(), FontSize = 22, Layout = UiLayout.Sized(440, 28) }).ToList();
        return new PanelNode("panel_Share")
        {
            Modal = true, Backdrop = new Rgba(0, 0, 10, 170), Back = nameof(OnClick_Close),
            Layout = UiLayout.Centred(480, 800),
            Frame = new UiLook(ArtNames.Panel, Rgba.White, Edges.All(24)),
            Children =
            [
                new ImageNode("panel_Share_shade") { Sprite = ArtNames.Panel, Layout = UiLayout.Fill(), Slice = Edges.All(24) },
                new TextNode("share_title") { Text = "Share", FontSize = 44, Color = TitleColour, Layout = UiLayout.At(Anchors.Top, 360, 56, 0, 20) },
                new ButtonNode("btn_CloseShare") { Sprite = MenuArt.Close, Handler = nameof(OnClick_Close), Layout = UiLayout.At(Anchors.TopRight, 60, 60, 18, -18) },
                new ImageNode("share_thumbnail_frame") { Sprite = SpriteAtlas.WhiteName, Tint = new Rgba(255, 225, 140), Layout = UiLayout.At(Anchors.Top, ThumbnailWidth + 8, ThumbnailHeight + 8, 0, 86) },
                new ImageNode("share_thumbnail") { Sprite = ThumbnailPicture, Layout = UiLayout.At(Anchors.Top, ThumbnailWidth, ThumbnailHeight, 0, 90) },
                new VStack("share_lines") { Layout = UiLayout.At(Anchors.Top, 440, 90, 0, 492), Spacing = 2, Align = StackAlign.Centre, Children = textNodes },
                new TextNode("share_file") { Text = "Saved as " + fileName, FontSize = 18, Color = InfoColour, Layout = UiLayout.At(Anchors.Top, 440, 24, 0, 588) },
                new HStack("share_buttons")
                {
                    Layout = UiLayout.At(Anchors.Bottom, 440, 76, 0, -60), Spacing = 20,
                    Children =
                    [
                        new ButtonNode("btn_CopyText") { Sprite = ArtNames.MenuButton, Caption = "Copy text", CaptionSize = 28, Handler = nameof(OnClick_Copy), Layout = UiLayout.Flexible() },
                        new ButtonNode("btn_OpenFolder") { Sprite = ArtNames.MenuButton, Caption = "Open folder", CaptionSize = 28, Handler = nameof(OnClick_OpenFolder), Layout = UiLayout.Flexible() },
                    ],
                },
                new TextNode("share_status") { Text = "", FontSize = 20, Color = InfoColour, Layout = UiLayout.At(Anchors.Bottom, 440, 26, 0, -22) },
                new TextNode(KeysName) { FontSize = 18, Color = InfoColour, Layout = UiLayout.At(Anchors.Top, 440, 24, 0, 622) },
            ],
        };
    }

    /// <summary>The saved picture scaled down to the thumbnail, or a dark tile when it cannot be read back.</summary>
    private static Picture Thumbnail(string imagePath)
    {
        var p = new Picture(ThumbnailPicture, ThumbnailWidth, ThumbnailHeight);
        try
        {
            var (w, h, rgba) = ImageFiles.Load(imagePath);
            for (var y = 0; y < ThumbnailHeight; y++)
            {
                var sy0 = y * h / ThumbnailHeight;
                var sy1 = Math.Max(sy0 + 1, (y + 1) * h / ThumbnailHeight);
                for (var x = 0; x < ThumbnailWidth; x++)
                {
                    var sx0 = x * w / ThumbnailWidth;
                    var sx1 = Math.Max(sx0 + 1, (x + 1) * w / ThumbnailWidth);
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var sy = sy0; sy < sy1; sy++)
                        for (var sx = sx0; sx < sx1; sx++)
                        {
                            var i = (sy * w + sx) * 4;
                            r += rgba[i]; g += rgba[i + 1]; b += rgba[i + 2]; n++;
                        }
                    var o = (y * ThumbnailWidth + x) * 4;
                    p.Pixels[o] = (byte)(r / n); p.Pixels[o + 1] = (byte)(g / n); p.Pixels[o + 2] = (byte)(b / n); p.Pixels[o + 3] = 255;
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            new Painter(p).Clear(new Rgba(20, 26, 60));
        }
        return p;
    }
}
