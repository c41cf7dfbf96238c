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

    public void Complete(int status, byte[] body)
    {
        Status = status;
        Bytes = body;
        done = true;
    }

    public void Fail(string error)
    {
        Error = error;
        done = true;
    }
}

public interface IWebClient
{
    WebFetch Fetch(string url);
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
}
