using System.Net.Sockets;
using System.Text;
using Corvane.TestSupport.Loopback;

namespace Corvane.Tests.Net;

/// <summary>
/// A bare WebSocket server on loopback for what the game server never does: it accepts any upgrade,
/// records the request target, then plays one script per connection (send frames, close, drop).
/// </summary>
internal sealed class RawWebSocketServer : IDisposable
{
    private readonly Func<NetworkStream, Task> _play;
    private readonly LoopbackListener _listener;
    private volatile string? _target;

    public RawWebSocketServer(Func<NetworkStream, Task> play)
    {
        _play = play;
        _listener = new LoopbackListener(ServeAsync);
    }

    public int Port => _listener.Port;

    public string Address => "127.0.0.1:" + Port;

    /// <summary>The last upgrade request's target, e.g. "/ws?jwt=abc".</summary>
    public string? RequestTarget => _target;

    /// <summary>Sends these text frames in one write, then waits for the client to leave.</summary>
    public static Func<NetworkStream, Task> Frames(params string[] texts) => async stream =>
    {
        var bytes = texts.SelectMany(t => WebSocketUpgrade.Frame(0x81, Encoding.UTF8.GetBytes(t))).ToArray();
        await stream.WriteAsync(bytes);
        await DrainAsync(stream);
    };

    /// <summary>Closes with a close frame carrying <paramref name="code"/> and <paramref name="reason"/>.</summary>
    public static Func<NetworkStream, Task> CloseWith(ushort code, string reason) => async stream =>
    {
        var payload = new[] { (byte)(code >> 8), (byte)code }.Concat(Encoding.UTF8.GetBytes(reason)).ToArray();
        await stream.WriteAsync(WebSocketUpgrade.Frame(0x88, payload));
        await DrainAsync(stream);
    };

    /// <summary>Cuts the connection right after the upgrade, without a close frame.</summary>
    public static Func<NetworkStream, Task> Drop() => _ => Task.CompletedTask;

    public void Dispose() => _listener.Dispose();

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        var stream = client.GetStream();
        if (await HttpExchange.ReadHeadAsync(stream, stop) is not { } head)
            return;
        _target = HttpExchange.Target(head);
        await WebSocketUpgrade.AcceptAsync(stream, head, stop);
        await _play(stream);
    }

    private static async Task DrainAsync(NetworkStream stream)
    {
        var buffer = new byte[4096];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            while (await stream.ReadAsync(buffer, limit.Token) > 0)
            {
                // The client's close frame: answer it so the close completes at once.
                if ((buffer[0] & 0x0F) == 0x08)
                {
                    await stream.WriteAsync(new byte[] { 0x88, 0x00 }, limit.Token);
                    return;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
