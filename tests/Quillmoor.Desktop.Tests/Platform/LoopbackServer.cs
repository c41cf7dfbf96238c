using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillmoor.Desktop.Tests.Platform;

/// <summary>
/// A small HTTP server on the loopback address, on a port of its own, for as long as the test
/// holds it. Each request is answered by the route of its path (404 without one) and the
/// connection closed; a route writes the whole answer itself, so it can be slow, endless or wrong.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    private readonly Task loop;

    public LoopbackServer()
    {
        listener.Start();
        loop = Task.Run(Accept);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>The paths asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Bytes of body the routes managed to send, by path (an endless answer stops when the client goes).</summary>
    public Dictionary<string, long> Sent { get; } = new();

    public void Route(string path, Func<Stream, CancellationToken, Task> answer)
    {
        lock (routes) routes[path] = answer;
    }

    /// <summary>A plain 200 answer with its length given.</summary>
    public void Serve(string path, byte[] body, string type = "application/octet-stream") =>
        Route(path, async (s, c) =>
        {
            await Head(s, 200, type, body.Length, c);
            await s.WriteAsync(body, c);
            Count(path, body.Length);
        });

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public static async Task Head(Stream s, int status, string type, long? length, CancellationToken c)
    {
        var head = $"HTTP/1.1 {status} X\r\nContent-Type: {type}\r\nConnection: close\r\n" + (length is { } n ? $"Content-Length: {n}\r\n" : "") + "\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), c);
    }

    public void Count(string path, long bytes)
    {
        lock (Sent) Sent[path] = Sent.GetValueOrDefault(path) + bytes;
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadPath(stream);
                if (path == null) return;
                lock (Requests) Requests.Add(path);
                Func<Stream, CancellationToken, Task>? route;
                lock (routes) routes.TryGetValue(path, out route);
                if (route == null) await Head(stream, 404, "text/plain", 0, stop.Token);
                else await route(stream, stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    private static async Task<string?> ReadPath(Stream s)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await s.ReadAsync(one) == 0 || seen.Length > 16_000) return null;
            seen.Append((char)one[0]);
        }
        var parts = seen.ToString().Split(' ', 3);
        return parts.Length >= 2 ? parts[1] : null;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
