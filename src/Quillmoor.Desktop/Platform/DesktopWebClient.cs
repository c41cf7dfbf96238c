using System.Buffers.Binary;
using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>What a fetch may cost: time to connect, time for the whole answer, and the most bytes taken.</summary>
public sealed record WebLimits(TimeSpan Connect, TimeSpan Total, int MaxDocumentBytes, int MaxImageBytes, int MaxImageSide)
{
    public static readonly WebLimits Default = new(TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(15), 256 * 1024, 2 * 1024 * 1024, 2048);
}

/// <summary>
/// Fetches over HTTP(S) off the frame loop, with a connect and a total time-out and a size cap:
/// an answer is read as a stream and dropped as soon as it passes the cap, so neither a slow
/// server nor an endless one holds the game. Pictures are decoded on the same worker, their size
/// checked from their header before any pixel is made.
/// </summary>
public sealed class DesktopWebClient : IWebClient, IDisposable
{
    private readonly HttpClient http;
    private readonly ILog log;
    private readonly WebLimits limits;
    private readonly Func<byte[], int, (WebImage? Image, string Why)> decode;

    /// <param name="decode">Reads a picture from its bytes, refusing one wider or taller than the given side (by default through the window's image library).</param>
    public DesktopWebClient(ILog log, WebLimits? limits = null, Func<byte[], int, (WebImage? Image, string Why)>? decode = null)
    {
        this.log = log;
        this.limits = limits ?? WebLimits.Default;
        this.decode = decode ?? Window.ImageFiles.Decode;
        http = new HttpClient(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            ConnectTimeout = this.limits.Connect,
        })
        {
            // The total time-out is the fetch's own (it covers reading the body too).
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public WebLimits Limits => limits;

    public WebFetch Fetch(string url) => Begin(url, image: false);

    public WebFetch FetchImage(string url) => Begin(url, image: true);

    private WebFetch Begin(string url, bool image)
    {
        var fetch = new WebFetch(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            fetch.Fail("only http and https addresses are fetched");
            return fetch;
        }
        _ = Run(fetch, uri, image);
        return fetch;
    }

    private async Task Run(WebFetch fetch, Uri uri, bool image)
    {
        var cap = image ? limits.MaxImageBytes : limits.MaxDocumentBytes;
        using var deadline = new CancellationTokenSource(limits.Total);
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Fail(fetch, uri, $"HTTP {(int)response.StatusCode}");
                return;
            }
            if (response.Content.Headers.ContentLength is long said && said > cap)
            {
                Fail(fetch, uri, $"the answer is {said} bytes, more than the {cap} taken");
                return;
            }
            await using var stream = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var body = await ReadCapped(stream, cap, deadline.Token).ConfigureAwait(false);
            if (body == null)
            {
                Fail(fetch, uri, $"the answer is more than the {cap} bytes taken");
                return;
            }
            if (!image)
            {
                fetch.Complete((int)response.StatusCode, body);
                return;
            }
            var (picture, why) = decode(body, limits.MaxImageSide);
            if (picture == null) Fail(fetch, uri, why);
            else fetch.Complete((int)response.StatusCode, body, picture);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            Fail(fetch, uri, $"no whole answer within {limits.Total.TotalSeconds:0.#} s");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the fetch ends: a routine waiting on it must not wait for ever.
            Fail(fetch, uri, e.Message);
        }
    }

    private void Fail(WebFetch fetch, Uri uri, string why)
    {
        log.Info($"fetch of {uri} failed: {why}");
        fetch.Fail(why);
    }

    /// <summary>The whole stream, or null as soon as it passes <paramref name="cap"/> bytes.</summary>
    private static async Task<byte[]?> ReadCapped(Stream stream, int cap, CancellationToken cancel)
    {
        var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > cap) return null;
            kept.Write(buffer, 0, n);
        }
    }

    /// <summary>The width and height a PNG or JPEG says it has, read from its header; null for anything else.</summary>
    public static (int Width, int Height, string Kind)? PictureSize(ReadOnlySpan<byte> b)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length >= 24 && b[..8].SequenceEqual(png) && b.Slice(12, 4).SequenceEqual("IHDR"u8))
            return (BinaryPrimitives.ReadInt32BigEndian(b[16..]), BinaryPrimitives.ReadInt32BigEndian(b[20..]), ".png");
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return null;
        // JPEG: walk the segments to the first start-of-frame, which holds the size.
        var i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return null;
            var marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; }
            var length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (length < 2) return null;
            var isFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                if (i + 9 > b.Length) return null;
                return (BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]), ".jpg");
            }
            i += 2 + length;
        }
        return null;
    }

    public void Dispose() => http.Dispose();
}
