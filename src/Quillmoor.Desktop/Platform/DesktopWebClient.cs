using Quillmoor.Engine.Services;

namespace Quillmoor.Desktop.Platform;

/// <summary>Fetches over HTTP(S) with a time-out and a size limit; completes off the frame loop.</summary>
public sealed class DesktopWebClient : IWebClient, IDisposable
{
    public const int MaxBytes = 4 * 1024 * 1024;
    private readonly HttpClient http;
    private readonly ILog log;

    public DesktopWebClient(ILog log, TimeSpan? timeout = null)
    {
        this.log = log;
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
        {
            Timeout = timeout ?? TimeSpan.FromSeconds(10),
            MaxResponseContentBufferSize = MaxBytes,
        };
    }

    public WebFetch Fetch(string url)
    {
        var fetch = new WebFetch(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            fetch.Fail("only http and https addresses are fetched");
            return fetch;
        }
        _ = Run(fetch, uri);
        return fetch;
    }

    private async Task Run(WebFetch fetch, Uri uri)
    {
        try
        {
            using var response = await http.GetAsync(uri).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) fetch.Fail($"HTTP {(int)response.StatusCode}");
            else fetch.Complete((int)response.StatusCode, body);
        }
        catch (Exception e)
        {
            log.Info($"fetch of {uri} failed: {e.Message}");
            fetch.Fail(e.Message);
        }
    }

    public void Dispose() => http.Dispose();
}
