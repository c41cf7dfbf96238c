/*
 * Runs the main menu against a LoopbackServer through a real DesktopWebClient and checks what the
 * promotion card makes of the answers. A test first registers its routes, then calls Menu, which
 * loads the scene and steps it until a predicate finds the outcome settled, and finally inspects
 * the returned Run, the log and the server's records. The constructor provides the probe and a
 * good icon for all tests. The menu asks for the probe, then the list, then one icon, so a list is
 * reached only after the probe has answered.
 */
using System.Diagnostics;
using System.Text;
using Quillmoor.Desktop.Platform;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Game;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;
using Raylib_cs;

namespace Quillmoor.Desktop.Tests.Platform;

/// <summary>
/// The main menu's promotion card fed by a real HTTP server on the loopback address: good lists,
/// broken ones, slow and endless answers, broken icons. Whatever comes, the frame loop goes on.
/// </summary>
public sealed class PromotionOverHttpTests : IDisposable
{
    /// <summary>
    /// The total of 1.5 s is the figure the slow-server test expects to read in the log.
    /// </summary>
    private static readonly WebLimits Quick = new(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(1.5), 64 * 1024, 256 * 1024, 512);

    /// <summary>
    /// The same caps with time-outs a loaded test machine cannot reach: a document that is refused
    /// for its shape must not be refused for coming late instead.
    /// </summary>
    private static readonly WebLimits Roomy = Quick with { Connect = TimeSpan.FromSeconds(8), Total = TimeSpan.FromSeconds(8) };

    /// <summary>The longest one step may take while fetches are out (a blocked loop takes seconds).</summary>
    private static readonly TimeSpan StepBudget = TimeSpan.FromMilliseconds(250);

    private readonly LoopbackServer server = new();
    /// <summary>
    /// Not readonly because the slow-server test swaps in a client with the Quick limits. That has
    /// to happen before Menu reads the field; Dispose then releases whichever client is current.
    /// </summary>
    private DesktopWebClient web;
    private readonly MemoryLog log = new();

    public PromotionOverHttpTests()
    {
        web = new DesktopWebClient(log, Roomy);
        server.Serve("/probe", "ok");
        // Four pixels of three bytes each, all pure red, so the decoded icon can be checked for
        // one exact colour.
        server.Serve("/icon.png", Png.EncodeRgb(new RgbImage(2, 2, [255, 0, 0, 255, 0, 0, 255, 0, 0, 255, 0, 0])), "image/png");
    }

    public void Dispose()
    {
        web.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// SlowestStep times World.Step alone, while Took covers the whole wait with its pauses.
    /// </summary>
    private sealed record Run(World World, Loaddatajson Promo, TimeSpan SlowestStep, TimeSpan Took)
    {
        public bool Shown => Promo.showads.ActiveSelf;
        public string ShownName => Promo.showads.FindChild("name")!.GetComponent<Quillmoor.Engine.Widgets.Label>()!.Text;
    }

    /// <summary>The menu stepped as the window would (a step, a short pause) until <paramref name="settled"/> or ten seconds.</summary>
    private Run Menu(Func<MemoryLog, Loaddatajson, bool> settled)
    {
        var services = new RecordingServices(log).Services with { Web = web };
        var world = GameSetup.CreateWorld(services, 1);
        // Set before the scene loads, so the menu has the test server's addresses from its first
        // step.
        PromoSettings.Use(world, server.Url + "/probe", server.Url + "/promo");
        world.Scenes.LoadNow(SceneNames.Main);
        var promo = world.FindObjectOf<Loaddatajson>()!;
        var clock = Stopwatch.StartNew();
        var slowest = TimeSpan.Zero;
        // Running out of time is no failure in itself: the Run is returned as it stands and the
        // caller's assertions decide.
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            var t = Stopwatch.GetTimestamp();
            world.Step();
            var took = Stopwatch.GetElapsedTime(t);
            if (took > slowest) slowest = took;
            if (settled(log, promo)) break;
            // Outside the timed part, so the pause gives the fetches time without counting against
            // the step budget.
            Thread.Sleep(2);
        }
        return new Run(world, promo, slowest, clock.Elapsed);
    }

    /// <summary>
    /// Two ways to end without a list: the document arrived and was rejected for its content, or
    /// the fetch itself failed with an "Error .. " line.
    /// </summary>
    private static bool Refused(MemoryLog log, Loaddatajson _) => log.Lines.Any(l => l.Message.StartsWith("promotion list not used", StringComparison.Ordinal) || l.Message.StartsWith("Error .. ", StringComparison.Ordinal));

    /// <summary>
    /// Also settled when the list is refused, since no icon follows then and the wait would
    /// otherwise last the full ten seconds.
    /// </summary>
    private static bool IconSettled(MemoryLog log, Loaddatajson p) =>
        p.icon.Sprite == Loaddatajson.IconPicture || log.Lines.Any(l => l.Message.StartsWith("promotion icon not shown", StringComparison.Ordinal)) || Refused(log, p);

    /// <summary>
    /// The count goes in as raw text and need not match the entries. Names and links are not
    /// escaped, so they must hold no quotes or backslashes. An icon of "/icon.png" becomes the
    /// server's address followed by /icon.png.
    /// </summary>
    private string Document(string number, params (int N, string Name, string Link, string Icon)[] entries) =>
        "{\"moregame\": {" + string.Join(", ", entries.Select(e => $"\"{e.N}\": {{\"name\": \"{e.Name}\", \"link\": \"{e.Link}\", \"icon\": \"{server.Url}{e.Icon}\"}}")) + "}, \"amount\": {\"number\": " + number + "}}";

    [Fact]
    public void A_good_list_shows_an_entry_with_its_icon_and_the_panel_opens_its_page()
    {
        server.Serve("/promo/adgame.txt", Document("2", (1, "Alpha", "https://games.test/a", "/icon.png"), (2, "Beta", "https://games.test/b", "/icon.png")));
        var run = Menu(IconSettled);

        Assert.True(run.Shown);
        Assert.Equal(["Alpha", "Beta"], run.Promo.Listlinkgame.Select(g => g.Name));
        // Either entry may be the one shown, so the test accepts both names.
        Assert.Contains(run.ShownName, new[] { "Alpha", "Beta" });
        Assert.Equal(Loaddatajson.IconPicture, run.Promo.icon.Sprite);
        var icon = run.World.Pictures.Get(Loaddatajson.IconPicture)!;
        // The source is 2 x 2, so a pixel at 64, 64 exists only because the icon was scaled up
        // when it was stored.
        Assert.Equal(new Rgba(255, 0, 0, 255), icon[64, 64]);
        // The exact list also shows that the icon was fetched once although two entries name it:
        // only the entry on show has its icon loaded.
        Assert.Equal(["/probe", "/promo/adgame.txt", "/icon.png"], server.Requests);
        Assert.True(run.SlowestStep < StepBudget, $"a step took {run.SlowestStep.TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// Each row holds a label, the document and the names that must survive. Members 1 and 3 with a
    /// count of 3 keep A and C, so a gap does not end the reading. A count of 9 with one member
    /// keeps A, while member 2 without member 1 keeps nothing. Control characters are dropped from
    /// a name and the rest of it stays.
    /// </summary>
    public static TheoryData<string, string, string[]> Served => new()
    {
        { "a missing entry", "{\"moregame\": {\"1\": {\"name\": \"A\", \"link\": \"https://a.test/\", \"icon\": \"\"}, \"3\": {\"name\": \"C\", \"link\": \"https://c.test/\", \"icon\": \"\"}}, \"amount\": {\"number\": 3}}", ["A", "C"] },
        { "a count past the entries", "{\"moregame\": {\"1\": {\"name\": \"A\", \"link\": \"https://a.test/\", \"icon\": \"\"}}, \"amount\": {\"number\": 9}}", ["A"] },
        { "a count of 0", "{\"moregame\": {\"1\": {\"name\": \"A\", \"link\": \"https://a.test/\", \"icon\": \"\"}}, \"amount\": {\"number\": 0}}", [] },
        { "no member 1", "{\"moregame\": {\"2\": {\"name\": \"B\", \"link\": \"https://b.test/\", \"icon\": \"\"}}, \"amount\": {\"number\": 2}}", [] },
        { "not JSON at all", "<!doctype html><p>moved", [] },
        { "deep nesting", new string('{', 5000), [] },
        { "a link that is not http", "{\"moregame\": {\"1\": {\"name\": \"A\", \"link\": \"file:///etc/passwd\", \"icon\": \"\"}, \"2\": {\"name\": \"B\", \"link\": \"https://b.test/\", \"icon\": \"\"}}, \"amount\": {\"number\": 2}}", ["B"] },
        { "control characters", "{\"moregame\": {\"1\": {\"name\": \"\\u001b]0;pwned\\u0007Bee\", \"link\": \"https://b.test/\", \"icon\": \"\"}}, \"amount\": {\"number\": 1}}", ["]0;pwnedBee"] },
    };

    [Theory]
    [MemberData(nameof(Served))]
    public void A_served_list_that_breaks_the_shape_shows_only_valid_entries_or_nothing(string what, string document, string[] kept)
    {
        server.Serve("/promo/adgame.txt", document);
        // The icons in these lists are empty, so the wait ends at the card or the refusal.
        var run = Menu((l, p) => p.showads.ActiveSelf || Refused(l, p));

        Assert.Equal(kept.Length > 0, run.Shown);
        Assert.Equal(kept, run.Promo.Listlinkgame.Select(g => g.Name));
        // Refused also accepts a fetch error, but here only a rejection of the content will do;
        // the Roomy limits keep a slow machine from turning one into the other.
        if (kept.Length == 0) Assert.Contains(log.Lines, l => l.Message.StartsWith("promotion list not used", StringComparison.Ordinal));
        else Assert.Contains(run.ShownName, kept);
        Assert.True(run.SlowestStep < StepBudget, $"{what}: a step took {run.SlowestStep.TotalMilliseconds:0} ms");
    }

    [Fact]
    public void A_slow_server_is_given_up_on_at_the_total_time_out_while_the_frames_go_on()
    {
        web.Dispose();
        web = new DesktopWebClient(log, Quick);
        // Sends a header without a length and then no body, so the client can neither finish nor
        // fail early. The delay ends sooner when the server is disposed.
        server.Route("/promo/adgame.txt", async (s, c) =>
        {
            await LoopbackServer.Head(s, 200, "text/plain", null, c);
            await Task.Delay(TimeSpan.FromSeconds(30), c);
        });
        var run = Menu(Refused);

        Assert.False(run.Shown);
        Assert.Contains(log.Lines, l => l.Message == "Error .. no whole answer within 1.5 s");
        // The lower bound shows that the client did wait for its time-out; the upper one leaves
        // room for a loaded machine and stays below Menu's ten seconds.
        Assert.InRange(run.Took.TotalSeconds, 1.0, 6.0);
        Assert.True(run.SlowestStep < StepBudget, $"a step took {run.SlowestStep.TotalMilliseconds:0} ms");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gigabyte_name_is_cut_off_at_the_size_cap_whether_or_not_its_length_is_said(bool saysLength)
    {
        const long gigabyte = 1L << 30;
        var head = Encoding.UTF8.GetBytes("{\"moregame\": {\"1\": {\"name\": \"");
        server.Route("/promo/adgame.txt", async (s, c) =>
        {
            // With the length stated the client can refuse on the header alone; without it, it has
            // to count the bytes as they come.
            await LoopbackServer.Head(s, 200, "application/json", saysLength ? gigabyte : null, c);
            await s.WriteAsync(head, c);
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'a');
            // The loop is not expected to finish: once the client closes the connection a write
            // throws, and the server's Answer method swallows that. A chunk is counted after its
            // write, so Sent holds only what the socket took.
            for (long sent = 0; sent < gigabyte; sent += chunk.Length)
            {
                await s.WriteAsync(chunk, c);
                server.Count("/promo/adgame.txt", chunk.Length);
            }
        });
        var run = Menu(Refused);

        Assert.False(run.Shown);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Error .. ", StringComparison.Ordinal) && l.Message.Contains("bytes", StringComparison.Ordinal));
        Assert.True(run.Took < TimeSpan.FromSeconds(5), $"took {run.Took.TotalSeconds:0.0} s");
        // The client let go long before the gigabyte: what the server pushed out is what socket buffers hold.
        Thread.Sleep(100);
        // 64L << 20 is 67,108,864 bytes, a sixteenth of the gigabyte.
        Assert.True(server.Sent.GetValueOrDefault("/promo/adgame.txt") < 64L << 20, $"{server.Sent.GetValueOrDefault("/promo/adgame.txt")} bytes went out");
    }

    /// <summary>
    /// The cut PNG keeps 40 bytes, enough for the signature (8) and the whole size chunk (25), so
    /// its size can be read but its pixels cannot. The 60000 x 60000 one is a tiny file that is
    /// large only by its claim. The noise is 750,000 random bytes, which barely compress and so
    /// stay above the 256 KiB limit.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenIcons => new()
    {
        { "not a picture", Encoding.ASCII.GetBytes("<html>no</html>") },
        { "a PNG cut short", Png.EncodeRgb(new RgbImage(8, 8, new byte[8 * 8 * 3]))[..40] },
        { "a PNG claiming 60000 x 60000", PngClaiming(60000, 60000) },
        { "a JPEG with no frame", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xD9] },
        { "past the icon cap", Png.EncodeRgb(new RgbImage(500, 500, Noise(500 * 500 * 3))) },
    };

    [Theory]
    [MemberData(nameof(BrokenIcons))]
    public void A_broken_icon_leaves_the_placeholder_and_the_entry_shown(string what, byte[] icon)
    {
        server.Serve("/bad.png", icon, "image/png");
        server.Serve("/promo/adgame.txt", Document("1", (1, "Alpha", "https://games.test/a", "/bad.png")));
        var run = Menu(IconSettled);

        // A failed icon must not take the entry down with it: the card stays up with the
        // placeholder.
        Assert.True(run.Shown, what);
        Assert.Equal(ShareArt.PromoPlaceholder, run.Promo.icon.Sprite);
        Assert.Contains(log.Lines, l => l.Message.StartsWith("promotion icon not shown", StringComparison.Ordinal));
    }

    [Fact]
    public void A_jpeg_icon_is_decoded_too()
    {
        var jpeg = Jpeg(Raylib.GenImageColor(40, 20, new Color(0, 200, 0, 255)));
        server.Serve("/icon.jpg", jpeg, "image/jpeg");
        server.Serve("/promo/adgame.txt", Document("1", (1, "Alpha", "https://games.test/a", "/icon.jpg")));
        var run = Menu(IconSettled);

        Assert.Equal(Loaddatajson.IconPicture, run.Promo.icon.Sprite);
        var c = run.World.Pictures.Get(Loaddatajson.IconPicture)![64, 64];
        // JPEG is lossy, so the green is checked by ranges and not for its exact value.
        Assert.True(c.G > 170 && c.R < 40 && c.B < 40, $"the middle of the icon is {c}");
    }

    [Theory]
    [InlineData(".png", 300, 200)]
    [InlineData(".jpg", 37, 91)]
    public void The_picture_size_is_read_from_the_header(string kind, int width, int height)
    {
        // The PNG has nothing but its header changed, while the JPEG is really encoded at the
        // given size.
        var bytes = kind == ".png" ? PngClaiming(width, height) : Jpeg(Raylib.GenImageColor(width, height, new Color(9, 9, 9, 255)));
        Assert.Equal((width, height, kind), DesktopWebClient.PictureSize(bytes));
        Assert.Null(DesktopWebClient.PictureSize("GIF89a............................"u8));
    }

    /// <summary>
    /// Writes the wanted size over a real 1 x 1 PNG at the header's width and height offsets. Pixel
    /// data and checksum still belong to the 1 x 1 picture, so the result is good for reading the
    /// size, not for decoding.
    /// </summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var real = Png.EncodeRgb(new RgbImage(1, 1, [1, 2, 3]));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(real.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(real.AsSpan(20), height);
        return real;
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each run.
    /// </summary>
    private static byte[] Noise(int n)
    {
        var b = new byte[n];
        new Random(5).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Takes over the image and unloads it even when the export fails, so callers must not use it
    /// afterwards. The picture goes through a temporary file whose extension selects the format;
    /// deleting a file that was never made does not throw.
    /// </summary>
    private static byte[] Jpeg(Image image)
    {
        var path = Path.Combine(Path.GetTempPath(), $"sshare-{Guid.NewGuid():N}.jpg");
        try
        {
            Assert.True(Raylib.ExportImage(image, path), "the image library made no JPEG");
            return File.ReadAllBytes(path);
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
