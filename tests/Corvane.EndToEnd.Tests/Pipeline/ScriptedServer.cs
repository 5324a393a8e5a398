using System.Net.Sockets;
using Corvane.TestSupport.Loopback;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>
/// A loopback HTTP/1.1 server whose every answer the test scripts: the handler gets each request's target
/// and the connection, and may answer, answer half, or say nothing at all. Connections are kept alive.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly Func<string, Stream, CancellationToken, Task> _handler;
    private readonly LoopbackListener _listener;
    private readonly Lock _count = new();
    private int _inFlight;

    public ScriptedServer(Func<string, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener = new LoopbackListener(ServeAsync);
    }

    public string BaseUrl => _listener.BaseUrl;

    /// <summary>The most requests that were being answered at one time.</summary>
    public int MostInFlight { get; private set; }

    public static Task Answer(Stream connection, byte[] body, CancellationToken cancellation, int status = 200) =>
        HttpExchange.AnswerAsync(connection, status, body, cancellation);

    /// <summary>Announces the whole body, sends the first half, then keeps the connection open and silent.</summary>
    public static async Task AnswerHalfThenStall(Stream connection, byte[] body, CancellationToken cancellation)
    {
        await connection.WriteAsync(HttpExchange.ResponseHead(200, body.Length), cancellation);
        await connection.WriteAsync(body.AsMemory(0, body.Length / 2), cancellation);
        await connection.FlushAsync(cancellation);
        await Stall(cancellation);
    }

    public static Task Stall(CancellationToken cancellation) => Task.Delay(Timeout.Infinite, cancellation);

    public void Dispose() => _listener.Dispose();

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        var stream = client.GetStream();
        while (await HttpExchange.ReadHeadAsync(stream, stop) is { } head)
        {
            lock (_count)
                MostInFlight = Math.Max(MostInFlight, ++_inFlight);
            try
            {
                await _handler(HttpExchange.Target(head), stream, stop);
            }
            finally
            {
                lock (_count)
                    _inFlight--;
            }
        }
    }
}
