using Quillmoor.Engine.Core;

namespace Quillmoor.Engine.Services;

/// <summary>
/// A web fetch in flight. A routine can yield it and resumes once it is done. On failure
/// <see cref="Error"/> says why and the body is empty.
/// </summary>
public sealed class WebFetch : IWaitCondition
{
    private volatile bool done;

    public WebFetch(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => done;
    public string? Error { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public int Status { get; private set; }
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public bool Succeeded => done && Error == null;

    /// <summary>The decoded picture of an image fetch that succeeded; null otherwise.</summary>
    public WebImage? Image { get; private set; }

    public void Complete(int status, byte[] body)
    {
        Status = status;
        Bytes = body;
        done = true;
    }

    /// <summary>An image fetch that arrived and was decoded.</summary>
    public void Complete(int status, byte[] body, WebImage image)
    {
        Image = image;
        Complete(status, body);
    }

    public void Fail(string error)
    {
        Error = error;
        done = true;
    }
}

/// <summary>A picture read from the web: RGBA, straight alpha, rows top first, <c>Width * Height * 4</c> bytes.</summary>
public sealed record WebImage(int Width, int Height, byte[] Rgba);

public interface IWebClient
{
    WebFetch Fetch(string url);

    /// <summary>
    /// Fetches a picture (PNG or JPEG) and decodes it before the fetch is done, so the frame loop
    /// only picks up pixels; a body that is no such picture, or too big a one, fails the fetch.
    /// </summary>
    WebFetch FetchImage(string url);
}

/// <summary>Answers every fetch with a failure: no network.</summary>
public sealed class OfflineWebClient : IWebClient
{
    public WebFetch Fetch(string url)
    {
        var f = new WebFetch(url);
        f.Fail("offline");
        return f;
    }

    public WebFetch FetchImage(string url) => Fetch(url);
}
