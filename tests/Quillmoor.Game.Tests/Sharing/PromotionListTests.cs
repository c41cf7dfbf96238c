/*
 * Drives the main menu's promotion panel through a faked web and checks what it shows, fetches,
 * logs and opens. Open builds a menu whose web answers a probe address and one list document, then
 * steps the world so the fetches can finish; Entry and Document write the JSON it serves. The
 * tests then read the result through Menu: the kept entries and shown name from the component, the
 * requests, opened pages and log lines from the fakes. Settings and answers must be in place
 * before the main scene loads.
 */
using System.Text;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Content.Art;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Services;

namespace Quillmoor.Game.Tests.Sharing;

/// <summary>The main menu's promotion panel fed by a fake web: what each document makes of it.</summary>
public sealed class PromotionListTests
{
    private const string Probe = "https://probe.test/";
    private const string Server = "https://promo.test/lists";
    /// <summary>
    /// Only Server is handed to the settings, so a request for this address shows that the panel
    /// appended the file name itself.
    /// </summary>
    private const string DocumentUrl = "https://promo.test/lists/adgame.txt";

    private sealed class Menu
    {
        public required World World;
        public required RecordingServices Fakes;
        public required MemoryLog Log;
        /// <summary>
        /// Looked up in the world at each read; a menu scene without the component fails here
        /// instead of giving an empty result.
        /// </summary>
        public Loaddatajson Promo => World.FindObjectOf<Loaddatajson>()!;
        public bool Shown => Promo.showads.ActiveSelf;
        public string ShownName => Promo.showads.FindChild("name")!.GetComponent<Label>()!.Text;
        public IEnumerable<string> Fetched => Fakes.Web.Fetches.Select(f => f.Url);
    }

    /// <summary>The menu with the promotion addresses set, its web answering the probe and <paramref name="document"/>.</summary>
    private static Menu Open(string? document, int seed = 1, bool probeAnswers = true, bool settings = true, Func<string, WebImage?>? icons = null)
    {
        var log = new MemoryLog();
        var fakes = new RecordingServices(log);
        // A null answer stands for a failed request, which is how both a dead probe and a missing
        // document are played.
        fakes.Web.Answer = url =>
            url == Probe && probeAnswers ? (200, "ok"u8.ToArray())
            : url == DocumentUrl && document != null ? (200, Encoding.UTF8.GetBytes(document))
            : null;
        fakes.Web.ImageAnswer = icons;
        var world = GameSetup.CreateWorld(fakes.Services, seed);
        if (settings) PromoSettings.Use(world, Probe, Server);
        world.Scenes.LoadNow(SceneNames.Main);
        // The probe, the list and the icon are asked for one after another, so the world gets
        // several steps for the answers to arrive and be used.
        for (var i = 0; i < 5; i++) world.Step();
        return new Menu { World = world, Fakes = fakes, Log = log };
    }

    private static string Entry(int n, string name, string link = "", string icon = "") =>
        $"\"{n}\": {{\"name\": {name}, \"link\": \"{(link == "" ? $"https://games.test/{n}" : link)}\", \"icon\": \"{(icon == "" ? $"https://games.test/{n}.png" : icon)}\"}}";

    /// <summary>
    /// The count is raw JSON too: "3" gives a number, while "\"2\"" gives the text form.
    /// </summary>
    private static string Document(string number, params string[] entries) =>
        $"{{\"moregame\": {{{string.Join(", ", entries)}}}, \"amount\": {{\"number\": {number}}}}}";

    /// <summary>
    /// Unusable entries are skipped, not treated as the end: a count of 3 with entries 1 and 3
    /// keeps both. In the control character case the bell, escape, direction override and newline
    /// go, but the printable "[31m" after the escape stays. The "other keys" case cuts the opening
    /// brace off a finished document to splice another member in front.
    /// </summary>
    public static TheoryData<string, string, string[]> Documents => new()
    {
        // What the document holds, and the names the list keeps, in order.
        { "three games", Document("3", Entry(1, "\"Alpha\""), Entry(2, "\"Beta\""), Entry(3, "\"Gamma\"")), ["Alpha", "Beta", "Gamma"] },
        { "the count as text", Document("\"2\"", Entry(1, "\"Alpha\""), Entry(2, "\"Beta\"")), ["Alpha", "Beta"] },
        { "a number for a name", Document("1", Entry(1, "42")), ["42"] },
        { "a missing entry", Document("3", Entry(1, "\"Alpha\""), Entry(3, "\"Gamma\"")), ["Alpha", "Gamma"] },
        { "a count past the entries", Document("5", Entry(1, "\"Alpha\""), Entry(2, "\"Beta\"")), ["Alpha", "Beta"] },
        { "a link that is no web address", Document("2", Entry(1, "\"Alpha\"", link: "javascript:alert(1)"), Entry(2, "\"Beta\"")), ["Beta"] },
        { "a file link", Document("2", Entry(1, "\"Alpha\"", link: "file:///etc/passwd"), Entry(2, "\"Beta\"")), ["Beta"] },
        { "control characters in a name", Document("1", Entry(1, "\"Al\\u0007pha\\u001b[31m \\u202eX\\n\"")), ["Alpha[31m X"] },
        { "a name too long", Document("1", Entry(1, "\"" + new string('n', 500) + "\"")), [new string('n', Loaddatajson.MaxNameLength)] },
        { "a name of only spaces", Document("2", Entry(1, "\"   \""), Entry(2, "\"Beta\"")), ["Beta"] },
        { "other keys", "{\"x\": 1, " + Document("1", Entry(1, "\"Alpha\""))[1..], ["Alpha"] },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_list_keeps_its_usable_entries_in_order_and_shows_one_of_them(string what, string document, string[] names)
    {
        // Several draws, so an entry drawn past the usable ones would show.
        for (var seed = 1; seed <= 12; seed++)
        {
            var menu = Open(document, seed);

            Assert.True(menu.Shown, $"{what}, seed {seed}");
            Assert.Equal(names, menu.Promo.Listlinkgame.Select(g => g.Name));
            // Single requires exactly one kept entry with the shown name; link and icon are then
            // compared with that same entry, so a panel mixing values from two entries fails.
            var shown = menu.Promo.Listlinkgame.Single(g => g.Name == menu.ShownName);
            Assert.Equal(shown.Link, menu.Promo.urlimg);
            Assert.Equal(shown.Linkimg, menu.Promo.urlicon);
        }
    }

    /// <summary>
    /// Each case must leave no entry at all. "No member 1" is refused although entry 2 lies within
    /// the count of 2, whereas a gap after entry 1 is tolerated. In the last case the name alone
    /// fills the length limit, so the JSON around it takes the document over.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "a count of 0", Document("0", Entry(1, "\"Alpha\"")) },
        { "a negative count", Document("-4", Entry(1, "\"Alpha\"")) },
        { "a count that is no number", Document("\"many\"", Entry(1, "\"Alpha\"")) },
        { "no member 1", Document("2", Entry(2, "\"Beta\""), Entry(3, "\"Gamma\"")) },
        { "no amount", "{\"moregame\": {" + Entry(1, "\"Alpha\"") + "}}" },
        { "not JSON at all", "<html>Not found</html>" },
        { "an empty answer", "" },
        { "a list of arrays", "[1, 2, 3]" },
        { "deep nesting", new string('[', 100_000) + new string(']', 100_000) },
        { "deep nesting inside an entry", Document("1", Entry(1, new string('[', 50) + new string(']', 50))) },
        { "only unusable entries", Document("2", Entry(1, "\"A\"", link: "ftp://x.test/"), Entry(2, "\"\"")) },
        { "too long a document", Document("1", Entry(1, "\"" + new string('n', Loaddatajson.MaxDocumentLength) + "\"")) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_document_with_no_usable_entry_keeps_the_panel_hidden_and_says_why(string what, string document)
    {
        var menu = Open(document);

        Assert.False(menu.Shown, what);
        Assert.Empty(menu.Promo.Listlinkgame);
        // Only the common prefix is checked; the reason that follows it may differ from case to
        // case.
        Assert.Contains(menu.Log.Lines, l => l.Message.StartsWith("promotion list not used: ", StringComparison.Ordinal));
        // Nothing to open behind a hidden panel.
        menu.Promo.ClicAds();
        Assert.Empty(menu.Fakes.Platform.OpenedUrls);
    }

    [Fact]
    public void The_entry_shown_is_drawn_from_the_whole_list()
    {
        var document = Document("3", Entry(1, "\"Alpha\""), Entry(2, "\"Beta\""), Entry(3, "\"Gamma\""));
        // Forty seeds give each of the three entries ample chance to be drawn; a draw that could
        // never reach the first or last one would leave its name out of the set.
        var seen = Enumerable.Range(1, 40).Select(seed => Open(document, seed).ShownName).ToHashSet();
        Assert.Equal(["Alpha", "Beta", "Gamma"], seen.Order());
    }

    [Fact]
    public void Pressing_the_panel_opens_the_page_of_the_entry_shown_and_not_its_icon()
    {
        // Link and icon sit on different hosts, so the opened address tells which of the two was
        // used.
        var menu = Open(Document("1", Entry(1, "\"Alpha\"", link: "https://games.test/alpha", icon: "https://icons.test/alpha.png")));
        var panel = menu.Promo.showads.GetComponent<Button>()!;
        menu.World.Ui.UpdateLayout();
        // The layout has to be current before the button's centre is read, and pointer down and up
        // each get a step of their own so that the pair registers as a press.
        menu.World.Input.SetPointer(true, panel.Rect.Centre);
        menu.World.Step();
        menu.World.Input.SetPointer(false, panel.Rect.Centre);
        menu.World.Step();

        Assert.Equal(["https://games.test/alpha"], menu.Fakes.Platform.OpenedUrls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("xdg-open; rm -rf ~")]
    [InlineData("")]
    public void Only_an_http_or_https_link_is_ever_opened(string link)
    {
        var menu = Open(Document("1", Entry(1, "\"Alpha\"")));
        // The list was accepted with a good link, which is overwritten here so that the check made
        // at opening time is tested apart from the filter on the list.
        menu.Promo.urlimg = link;
        menu.Promo.ClicAds();
        Assert.Empty(menu.Fakes.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_both_addresses_nothing_is_fetched_and_the_panel_stays_hidden()
    {
        var menu = Open(Document("1", Entry(1, "\"Alpha\"")), settings: false);
        Assert.False(menu.Shown);
        Assert.Empty(menu.Fakes.Web.Fetches);
    }

    [Fact]
    public void No_network_fetches_only_the_probe_and_keeps_the_panel_hidden()
    {
        var menu = Open(Document("1", Entry(1, "\"Alpha\"")), probeAnswers: false);
        Assert.False(menu.Shown);
        // The exact list matters: a failed probe must stop the panel before it asks for the
        // document.
        Assert.Equal([Probe], menu.Fetched);
    }

    [Fact]
    public void A_failed_list_fetch_is_logged_and_the_panel_stays_hidden()
    {
        var menu = Open(document: null);
        // The probe succeeded and the document was requested, so the hidden panel below results
        // from the list fetch itself.
        Assert.Equal([Probe, DocumentUrl], menu.Fetched);
        Assert.False(menu.Shown);
        Assert.Contains(menu.Log.Lines, l => l.Message == "Error .. offline");
    }

    [Fact]
    public void The_icon_arrives_fitted_into_its_picture_and_a_broken_one_leaves_the_placeholder()
    {
        // A 4 x 2 picture: the left half red, the right half blue.
        var rgba = new byte[4 * 2 * 4];
        for (var i = 0; i < 8; i++)
        {
            // i % 4 is the column, so columns 0 and 1 are red and 2 and 3 blue in both rows. Green
            // is left at 0 and alpha is set to 255.
            var blue = i % 4 >= 2;
            rgba[i * 4] = (byte)(blue ? 0 : 255);
            rgba[i * 4 + 2] = (byte)(blue ? 255 : 0);
            rgba[i * 4 + 3] = 255;
        }
        var good = Open(Document("1", Entry(1, "\"Alpha\"", icon: "https://icons.test/a.png")),
            icons: url => url == "https://icons.test/a.png" ? new WebImage(4, 2, rgba) : null);
        Assert.Equal(Loaddatajson.IconPicture, good.Promo.icon.Sprite);
        var picture = good.World.Pictures.Get(Loaddatajson.IconPicture)!;
        Assert.Equal((Loaddatajson.IconSize, Loaddatajson.IconSize), (picture.Width, picture.Height));
        // Kept in proportion: the band across the middle holds the picture, clear above and below.
        Assert.Equal(0, picture[64, 10].A);
        // The source is twice as wide as high, so fitted into a square it fills the full width but
        // only half the height. Row 64 crosses that band, with x 10 in the red half and x 117 in
        // the blue; row 10 lies above it and is transparent.
        Assert.Equal(new Rgba(255, 0, 0, 255), picture[10, 64]);
        Assert.Equal(new Rgba(0, 0, 255, 255), picture[117, 64]);

        // No icon answer is given this time, so the request fails while the entry itself stays
        // usable.
        var broken = Open(Document("1", Entry(1, "\"Alpha\"", icon: "https://icons.test/a.png")));
        Assert.True(broken.Shown);
        Assert.Equal(ShareArt.PromoPlaceholder, broken.Promo.icon.Sprite);
        Assert.Contains(broken.Log.Lines, l => l.Message.StartsWith("promotion icon not shown", StringComparison.Ordinal));
    }

    [Fact]
    public void An_icon_that_is_no_web_address_is_not_fetched_but_its_entry_is_shown()
    {
        var menu = Open(Document("1", Entry(1, "\"Alpha\"", icon: "file:///etc/passwd")));
        Assert.True(menu.Shown);
        // A bad icon address is blanked and costs only the icon, unlike a bad link, which drops
        // the whole entry.
        Assert.Equal("", menu.Promo.urlicon);
        Assert.Equal([Probe, DocumentUrl], menu.Fetched);
    }
}
