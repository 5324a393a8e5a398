/*
 * Serves mapped bodies to the web request tests through a loopback listener, which runs ServeAsync
 * for its connections. Test code calls Map and reads Requests while connections are being served,
 * so the bodies are guarded by a lock and the counter uses interlocked access.
 */
using System.Net.Sockets;
using Corvane.TestSupport.Loopback;

namespace Corvane.Engine.Tests.Assets.Web;

/// <summary>An HTTP server on 127.0.0.1 serving fixed bodies by path and counting the requests it answered.</summary>
internal sealed class CountingServer : IDisposable
{
    private readonly Dictionary<string, byte[]> _bodies = new(StringComparer.Ordinal);
    private readonly LoopbackListener _listener;
    private int _requests;

    public CountingServer() => _listener = new LoopbackListener(ServeAsync);

    public string BaseUrl => _listener.BaseUrl;

    public int Requests => Volatile.Read(ref _requests);

    public void Map(string path, byte[] body)
    {
        lock (_bodies)
            _bodies[path] = body;
    }

    public void Dispose() => _listener.Dispose();

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        var stream = client.GetStream();
        // One connection may carry several requests; the loop ends when no further head arrives.
        while (await HttpExchange.ReadHeadAsync(stream, stop) is { } head)
        {
            // Counted before the path is looked up, so a 404 counts too.
            Interlocked.Increment(ref _requests);
            byte[]? body;
            lock (_bodies)
                _bodies.TryGetValue(HttpExchange.PathOf(head), out body);
            await HttpExchange.AnswerAsync(stream, body is null ? 404 : 200, body ?? "not found"u8.ToArray(), stop);
        }
    }
}
