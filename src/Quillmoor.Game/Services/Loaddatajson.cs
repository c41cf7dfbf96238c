using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillmoor.Engine.Core;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Services;
using Quillmoor.Engine.Widgets;
using Quillmoor.Game.Core;

namespace Quillmoor.Game.Services;

/// <summary>One game of the promotion list: its name, the address its panel opens, its icon's address.</summary>
public sealed class Listgame
{
    public string name;
    public string link;
    public string linkimg;

    public Listgame() : this("", "", "") { }

    public Listgame(string name, string link, string linkimg)
    {
        this.name = name;
        this.link = link;
        this.linkimg = linkimg;
    }

    public string Name { get => name; set => name = value; }
    public string Link { get => link; set => link = value; }
    public string Linkimg { get => linkimg; set => linkimg = value; }
}

/// <summary>
/// The promotion panel: once a probe of the network answers, the list of other games is fetched
/// from the promotion server, one entry is drawn at random and shown with its name and icon, and
/// pressing the panel opens its page.
///
/// The list comes from outside, so it is read with care: a document that is not the expected
/// JSON, nests too deep or is too long is refused; entries that are missing, have no name or a
/// page that is not an http or https address are left out, names lose control characters and
/// are cut to <see cref="MaxNameLength"/>; an icon that is not an http or https address, or
/// that does not arrive as a picture, leaves the placeholder icon. The panel is shown only while
/// it has an entry to open.
/// </summary>
public sealed class Loaddatajson : GameBehaviour
{
    /// <summary>Longest document read, in characters; the web client caps the bytes it takes before that.</summary>
    public const int MaxDocumentLength = 256 * 1024;

    /// <summary>Deepest nesting read; the document's own shape needs three levels.</summary>
    public const int MaxDepth = 8;

    /// <summary>Most entries taken from one document.</summary>
    public const int MaxEntries = 100;

    /// <summary>Longest name shown, in characters.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Side of the square picture the icon is fitted into.</summary>
    public const int IconSize = 128;

    /// <summary>The picture that holds the downloaded icon.</summary>
    public const string IconPicture = "promo_icon";

    /// <summary>How much of the document the debug log shows.</summary>
    private const int LoggedLength = 2000;

    /// <summary>The panel: its <see cref="icon"/> image and its child "name" with a label.</summary>
    public SceneObject showads = null!;

    /// <summary>The panel's icon (its picture is replaced by the downloaded one).</summary>
    public Image icon = null!;

    public string jsondata = "";
    public int valuechek;
    public List<Listgame> Listlinkgame = new();
    public string urlimg = "";
    public string urlicon = "";

    /// <summary>Width of the name's label, in canvas pixels: a name too long for it is drawn smaller (0: never).</summary>
    public float nameWidth;

    /// <summary>The icon picture shown until a downloaded one arrives.</summary>
    public string placeholderIcon = "";

    private float nameFontSize;

    private PromoSettings Settings => PromoSettings.Of(World);

    protected override void OnActivated()
    {
        Show(showads, false);
        if (string.IsNullOrEmpty(placeholderIcon) && icon != null) placeholderIcon = icon.Sprite;
        if (Settings.Enabled) StartRoutine(checkInternetConnection());
        else World.Log.Debug("no promotion server is set; the promotion panel stays hidden");
    }

    protected override void OnFirstFrame() => Show(showads, false);

    /// <summary>The probe: only a network that answers gets the list fetched.</summary>
    public IEnumerator checkInternetConnection()
    {
        var probe = World.Web.Fetch(Settings.ProbeUrl);
        yield return probe;
        if (!probe.Succeeded)
        {
            Show(showads, false);
            World.Log.Debug("no network (" + Printable(probe.Error ?? "") + "); the promotion panel stays hidden");
            yield break;
        }
        // The panel comes up once it has an entry to show (LoadJson), not on the probe alone:
        // a panel with nothing behind it would open nothing when pressed.
        var check = Check();
        while (check.MoveNext()) yield return check.Current;
    }

    /// <summary>Fetches the list document and reads it.</summary>
    public IEnumerator Check()
    {
        var fetch = World.Web.Fetch(Settings.DocumentUrl);
        yield return fetch;
        if (!fetch.Succeeded)
        {
            World.Log.Info("Error .. " + Printable(fetch.Error ?? ""));
            Show(showads, false);
            yield break;
        }
        jsondata = fetch.Text;
        World.Log.Debug("Found ... ==>" + Printable(jsondata.Length > LoggedLength ? jsondata[..LoggedLength] + "…" : jsondata) + "<==");
        LoadJson();
    }

    /// <summary>Builds <see cref="Listlinkgame"/> from <see cref="jsondata"/> and shows one entry.</summary>
    public void LoadJson()
    {
        Listlinkgame.Clear();
        valuechek = 0;
        if (!Read(jsondata, out var why))
        {
            World.Log.Info("promotion list not used: " + why);
            Listlinkgame.Clear();
            Show(showads, false);
            return;
        }
        ShowGameADS();
    }

    private bool Read(string document, out string why)
    {
        if (document.Length > MaxDocumentLength)
        {
            why = $"the document is longer than {MaxDocumentLength} characters";
            return false;
        }
        JsonDocument parsed;
        try
        {
            parsed = JsonDocument.Parse(document, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            why = "not JSON: " + Printable(e.Message);
            return false;
        }
        using (parsed)
        {
            var root = parsed.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("moregame", out var games) || games.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("amount", out var amount) || amount.ValueKind != JsonValueKind.Object)
            {
                why = "no \"moregame\" and \"amount\" objects";
                return false;
            }
            if (!games.TryGetProperty("1", out _))
            {
                why = "\"moregame\" has no entry \"1\"";
                return false;
            }
            if (!amount.TryGetProperty("number", out var number) || !int.TryParse(TextOf(number), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out valuechek))
            {
                why = "\"amount\" has no whole \"number\"";
                return false;
            }
            var count = Math.Min(valuechek, MaxEntries);
            for (var i = 1; i <= count; i++)
            {
                var key = i.ToString(CultureInfo.InvariantCulture);
                if (!games.TryGetProperty(key, out var entry) || entry.ValueKind != JsonValueKind.Object)
                {
                    World.Log.Info($"promotion entry {key} is missing; left out");
                    continue;
                }
                var name = CleanName(Member(entry, "name"));
                var link = Member(entry, "link");
                var iconUrl = Member(entry, "icon");
                if (name.Length == 0 || !WebAddress.IsOpenable(link))
                {
                    World.Log.Info($"promotion entry {key} has no name or no http(s) link; left out");
                    continue;
                }
                if (!WebAddress.IsOpenable(iconUrl))
                {
                    if (iconUrl.Length > 0) World.Log.Info($"promotion entry {key}: its icon is not an http(s) address; shown without it");
                    iconUrl = "";
                }
                Listlinkgame.Add(new Listgame(name, link, iconUrl));
            }
        }
        if (valuechek > MaxEntries) World.Log.Info($"the promotion list says {valuechek} entries; the first {MaxEntries} are read");
        if (Listlinkgame.Count == 0)
        {
            why = $"no usable entry (\"number\" is {valuechek})";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>Shows an entry drawn at random from the list on the panel and fetches its icon.</summary>
    public void ShowGameADS()
    {
        if (Listlinkgame.Count == 0)
        {
            Show(showads, false);
            return;
        }
        var game = Listlinkgame[World.Random.Range(0, Listlinkgame.Count)];
        var label = showads.FindChild("name")?.GetComponent<Label>();
        if (label != null)
        {
            label.Text = game.Name;
            // Labels do not wrap: a long name is drawn smaller so that it stays on the card.
            if (nameFontSize <= 0f) nameFontSize = label.FontSize;
            label.FontSize = nameWidth <= 0f ? nameFontSize : MathF.Min(nameFontSize, nameWidth / (0.55f * Math.Max(1, game.Name.Length)));
        }
        urlimg = game.Link;
        urlicon = game.Linkimg;
        // The last entry's icon must not stand beside this one's name.
        if (icon != null) icon.Sprite = placeholderIcon;
        Show(showads);
        if (urlicon.Length > 0 && Owner.ActiveInHierarchy) StartRoutine(Getimage());
    }

    /// <summary>Downloads the icon of the entry shown and puts it on the panel.</summary>
    public IEnumerator Getimage()
    {
        var wanted = urlicon;
        var fetch = World.Web.FetchImage(wanted);
        yield return fetch;
        if (!fetch.Succeeded || fetch.Image is not { } image)
        {
            World.Log.Info("promotion icon not shown: " + Printable(fetch.Error ?? "not a picture"));
            yield break;
        }
        // Another entry came up meanwhile: its own fetch brings its icon.
        if (wanted != urlicon) yield break;
        World.Pictures.Add(Fit(image));
        if (icon != null) icon.Sprite = IconPicture;
    }

    /// <summary>Opens the page of the entry shown, when it is an http or https address.</summary>
    public void ClicAds()
    {
        SoundManager.Sound?.Sound_ClickButton();
        if (WebAddress.IsOpenable(urlimg)) World.Services.Opener.Open(urlimg);
        else World.Log.Info("the promotion panel has no web address to open");
    }

    /// <summary>The whole downloaded picture scaled into the icon square, kept in proportion and centred.</summary>
    public static Picture Fit(WebImage image)
    {
        var p = new Picture(IconPicture, IconSize, IconSize);
        var scale = Math.Min(IconSize / (float)image.Width, IconSize / (float)image.Height);
        var w = Math.Max(1, (int)MathF.Round(image.Width * scale));
        var h = Math.Max(1, (int)MathF.Round(image.Height * scale));
        var x0 = (IconSize - w) / 2;
        var y0 = (IconSize - h) / 2;
        for (var y = 0; y < h; y++)
        {
            // Each target pixel averages the source pixels it covers (at least one).
            var sy0 = y * image.Height / h;
            var sy1 = Math.Max(sy0 + 1, (y + 1) * image.Height / h);
            for (var x = 0; x < w; x++)
            {
                var sx0 = x * image.Width / w;
                var sx1 = Math.Max(sx0 + 1, (x + 1) * image.Width / w);
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (var sy = sy0; sy < sy1; sy++)
                    for (var sx = sx0; sx < sx1; sx++)
                    {
                        var i = (sy * image.Width + sx) * 4;
                        var al = image.Rgba[i + 3];
                        r += image.Rgba[i] * al; g += image.Rgba[i + 1] * al; b += image.Rgba[i + 2] * al; a += al; n++;
                    }
                var o = ((y0 + y) * IconSize + x0 + x) * 4;
                if (a > 0)
                {
                    p.Pixels[o] = (byte)(r / a);
                    p.Pixels[o + 1] = (byte)(g / a);
                    p.Pixels[o + 2] = (byte)(b / a);
                }
                p.Pixels[o + 3] = (byte)(a / n);
            }
        }
        return p;
    }

    /// <summary>A member's text form: strings as they are, numbers as written; anything else is no text.</summary>
    private static string Member(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var v) ? TextOf(v) : "";

    private static string TextOf(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number => v.GetRawText(),
        _ => "",
    };

    /// <summary>A name fit to show: no control or formatting characters, runs of white space made one space, at most <see cref="MaxNameLength"/> characters.</summary>
    public static string CleanName(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, MaxNameLength + 1));
        var space = false;
        foreach (var c in name)
        {
            if (char.IsWhiteSpace(c))
            {
                space = sb.Length > 0;
                continue;
            }
            if (char.IsControl(c)) continue;
            // Direction overrides and other invisible marks could make a name read as another.
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format) continue;
            if (space) sb.Append(' ');
            space = false;
            sb.Append(c);
            if (sb.Length >= MaxNameLength) break;
        }
        // Never end on half of a surrogate pair.
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
        return sb.ToString();
    }

    /// <summary>Outside text made safe for a log line: control characters shown as '?'.</summary>
    private static string Printable(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        return string.Create(text.Length, text, static (span, t) =>
        {
            for (var i = 0; i < t.Length; i++) span[i] = char.IsControl(t[i]) ? '?' : t[i];
        });
    }
}
