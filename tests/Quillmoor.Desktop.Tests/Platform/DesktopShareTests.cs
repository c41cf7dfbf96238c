/*
 * Exercises DesktopShare from saving a picture to the panel that offers it. Each test gets its own
 * temporary root, log and list of started programs; Share() builds the object under test on these
 * with a fixed clock, and Dispose removes the root. Most tests need no window. The last one
 * connects the share, the clipboard and the capture service to a WindowHost by hand, plays a whole
 * share through it, and disconnects them before the host is disposed.
 */
using Quillmoor.Desktop.Platform;
using Quillmoor.Desktop.Tests.Window;
using Quillmoor.Desktop.Window;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game;
using Quillmoor.Game.Content;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;
using Xunit.Abstractions;

namespace Quillmoor.Desktop.Tests.Platform;

/// <summary>Sharing on the desktop: the pictures' folder, and the share panel over the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopShareTests : IDisposable
{
    /// <summary>
    /// The fixed moment behind the file name 2020-02-01-230509.png, which the window test expects
    /// to find on disk.
    /// </summary>
    private static readonly DateTime At = new(2020, 2, 1, 23, 5, 9);
    private readonly ITestOutputHelper output;
    private readonly string root = Path.Combine(Path.GetTempPath(), $"sshare-{Guid.NewGuid():N}");
    private readonly MemoryLog log = new();
    private readonly List<(string Program, IReadOnlyList<string> Arguments)> started = new();

    public DesktopShareTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        // A test that wrote nothing has no root to delete; the DirectoryNotFoundException that
        // follows is an IOException, so it ends here.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The starter notes the call and reports success without running anything; every clock reading
    /// gives At.
    /// </summary>
    private DesktopShare Share() => new(log, Path.Combine(root, "data"), (p, a) => { started.Add((p, a)); return true; }, () => At);

    [Fact]
    public void Pictures_go_into_the_screenshots_folder_and_the_same_name_replaces_the_last()
    {
        var share = Share();
        var first = share.SaveFile("2020-02-01-230509.png", [1, 2, 3], out _);
        var second = share.SaveFile("2020-02-01-230509.png", [4, 5], out _);

        Assert.Equal(Path.Combine(root, "data", DesktopShare.FolderName, "2020-02-01-230509.png"), first);
        Assert.Equal(first, second);
        Assert.Equal([4, 5], File.ReadAllBytes(first!));
        // One file in the folder means the second save replaced the first and left no temporary
        // file beside it.
        Assert.Equal([first!], Directory.GetFiles(share.Folder));
    }

    [Theory]
    [InlineData("../escape.png")]
    [InlineData("sub/dir.png")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    public void A_name_that_is_not_a_bare_file_name_is_refused_and_nothing_is_written(string name)
    {
        var share = Share();
        Assert.Null(share.SaveFile(name, [1], out var why));
        Assert.Contains("not a plain file name", why);
        // A refused save may not even make the root, and enumerating a missing folder throws, so
        // existence is tested first.
        Assert.False(Directory.Exists(root) && Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_the_save_with_the_reason()
    {
        Directory.CreateDirectory(root);
        // A file where the data folder should be.
        File.WriteAllBytes(Path.Combine(root, "data"), [0]);
        Assert.Null(Share().SaveFile("x.png", [1], out var why));
        Assert.NotEmpty(why);
    }

    [Fact]
    public void Without_a_window_the_share_fails_saying_where_the_picture_is()
    {
        ServiceResult? result = null;
        // The callback has to run before Share returns: a result that is still null would throw at
        // Value below.
        Share().Share("/some/where.png", "t", "s", r => result = r);
        Assert.False(result!.Value.Succeeded);
        Assert.Contains("/some/where.png", result.Value.Message);
    }

    [Theory]
    [InlineData(Language.Chinese, "分享", "好玩!", "下载 QUILLMOOR:", "文件: 2020.png", "Esc: 关闭", "无法复制")]
    [InlineData(Language.English, "Share", "Awesome!", "Download Quillmoor on play store at", "Saved as 2020.png", "Esc: Close", "No clipboard here")]
    public void The_share_panel_is_in_the_language_and_says_its_key(Language language, string title, string line0, string line1, string file, string keys, string status)
    {
        var share = Share();
        var world = GameSetup.CreateWorld(DesktopServices.Headless(log).Services with { Share = share }, 1);
        world.Scenes.LoadNow(SceneNames.Main);
        GameTexts.Of(world).Language = language;
        // A picture that cannot be read back shows a dark tile; no window is needed.
        SharePanel.Open(world, share, Path.Combine(root, "2020.png"), "Awesome!\nDownload Quillmoor on play store at \n" + Game.Menus.BuildSettings.StorePage);
        world.Step();
        // No clipboard has been set on this share, so the click must put the failure text into the
        // status label.
        world.Find("btn_CopyText")!.GetComponent<Button>()!.Click();
        string Shown(string name) => world.Find(name)!.GetComponent<Label>()!.ShownText;

        // The text is cut at its line breaks into three labels. The second line is passed in with
        // a space at its end and shown without it, and the store page stays the same in both
        // languages.
        Assert.Equal((title, line0, line1, Game.Menus.BuildSettings.StorePage, file, keys, status),
            (Shown("share_title"), Shown("share_text_0"), Shown("share_text_1"), Shown("share_text_2"), Shown("share_file"), Shown(SharePanel.KeysName), Shown("share_status")));
    }

    [DisplayFact]
    public void The_share_button_keeps_the_drawn_canvas_and_the_panel_copies_the_text_and_opens_the_folder()
    {
        var share = Share();
        var desktop = DesktopServices.Headless(log);
        var world = GameSetup.CreateWorld(desktop.Services with { Share = share }, 1);
        world.Scenes.LoadNow(SceneNames.Main);
        string? clipboard = null;
        using var host = new WindowHost(world, log);
        // The headless set has no window to capture from until the host is set here, so this comes
        // before the share button is used.
        desktop.Capture.Host = host;
        share.World = world;
        share.Clipboard = t => clipboard = t;
        host.Run(20);

        var menu = world.FindObjectOf<ShareImage>()!;
        menu.shareImage();
        host.Run(1);
        // Taken right after the single run that follows the button press, so it is as close as
        // possible to the frame kept in the file.
        var drawn = host.CaptureCanvas();
        var png = Path.Combine(root, "panel.png");
        host.Run(10, png);
        output.WriteLine(png);

        // The file: 540 x 960, 8 bits, colour type 2 (RGB, no alpha), the screen as it was drawn.
        var file = Path.Combine(share.Folder, "2020-02-01-230509.png");
        var bytes = File.ReadAllBytes(file);
        // A PNG starts with 8 signature bytes, then a 4-byte length and a 4-byte chunk type, so
        // the width is at offset 16, the height at 20, the bit depth at 24 and the colour type at
        // 25.
        Assert.Equal(540, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
        Assert.Equal(960, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        Assert.Equal((8, 2), (bytes[24], bytes[25]));
        // Compressed: well under the raw 24-bit screen.
        Assert.InRange(bytes.Length, 1000, 540 * 960 * 3 / 2);
        var (w, h, rgba) = ImageFiles.Load(file);
        Assert.Equal((540, 960), (w, h));
        var differing = 0;
        // Four bytes a pixel, alpha left out; a pixel counts as different when its three channel
        // differences add up to more than 30.
        for (var i = 0; i < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - drawn[i]) + Math.Abs(rgba[i + 1] - drawn[i + 1]) + Math.Abs(rgba[i + 2] - drawn[i + 2]) > 30) differing++;
        // Only the drifting backdrop moves between the captured frame and the next.
        Assert.True(differing < rgba.Length / 4 / 50, $"{differing} pixels differ from the drawn screen");

        // The panel is up over the menu, with the thumbnail of that picture.
        Assert.NotNull(world.Find(SharePanel.CanvasName));
        Assert.Equal((SharePanel.ThumbnailWidth, SharePanel.ThumbnailHeight), (world.Pictures.Get(SharePanel.ThumbnailPicture)!.Width, world.Pictures.Get(SharePanel.ThumbnailPicture)!.Height));
        var shot = ImageFiles.Load(png);
        Assert.True(DifferingShare(shot.Rgba, drawn) > 540 * 960 / 4, "the panel does not cover the menu");

        world.Find("btn_CopyText")!.GetComponent<Button>()!.Click();
        // The copied text is the message with the path of the saved picture added as a last line.
        Assert.Equal("Awesome!\nDownload Quillmoor on play store at \n" + Game.Menus.BuildSettings.StorePage + "\n" + file, clipboard);
        world.Find("btn_OpenFolder")!.GetComponent<Button>()!.Click();
        var (program, arguments) = Assert.Single(started);
        // The program's name is pinned on Linux alone; the folder argument is checked on every
        // system.
        Assert.Equal(OperatingSystem.IsLinux() ? "xdg-open" : program, program);
        Assert.Equal([share.Folder], arguments);

        world.Input.PressBack();
        host.Run(2);
        Assert.Null(world.Find(SharePanel.CanvasName));
        // The game's button is free again.
        Assert.False(menu.isProcessing);
        // Both links are cleared while the host still exists, as it is disposed at the end of this
        // method.
        share.World = null;
        desktop.Capture.Host = null;
    }

    /// <summary>
    /// Returns a number of pixels, not a fraction, by the same rule of 30 as above. The shorter
    /// array sets the end, so buffers of unequal length can be compared.
    /// </summary>
    private static int DifferingShare(byte[] a, byte[] b)
    {
        var n = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i += 4)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
        return n;
    }
}
