using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Corvane.Tests.Net;

/// <summary>
/// A bare WebSocket server on loopback for what the game server never does: it accepts any upgrade,
/// records the request target, then plays one script per connection (send frames, close, drop).
/// </summary>
internal sealed class RawWebSocketServer : IDisposable
{
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<NetworkStream, Task> _play;
    private readonly CancellationTokenSource _stop = new();
    private volatile string? _target;

    public RawWebSocketServer(Func<NetworkStream, Task> play)
    {
        _play = play;
        _listener.Start();
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Address => "127.0.0.1:" + Port;

    /// <summary>The last upgrade request's target, e.g. "/ws?jwt=abc".</summary>
    public string? RequestTarget => _target;

    /// <summary>Sends these text frames in one write, then waits for the client to leave.</summary>
    public static Func<NetworkStream, Task> Frames(params string[] texts) => async stream =>
    {
        var bytes = texts.SelectMany(t => Frame(0x81, Encoding.UTF8.GetBytes(t))).ToArray();
        await stream.WriteAsync(bytes);
        await DrainAsync(stream);
    };

    /// <summary>Closes with a close frame carrying <paramref name="code"/> and <paramref name="reason"/>.</summary>
    public static Func<NetworkStream, Task> CloseWith(ushort code, string reason) => async stream =>
    {
        var payload = new[] { (byte)(code >> 8), (byte)code }.Concat(Encoding.UTF8.GetBytes(reason)).ToArray();
        await stream.WriteAsync(Frame(0x88, payload));
        await DrainAsync(stream);
    };

    /// <summary>Cuts the connection right after the upgrade, without a close frame.</summary>
    public static Func<NetworkStream, Task> Drop() => _ => Task.CompletedTask;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadHeadAsync(stream);
                var lines = request.Split("\r\n");
                _target = lines[0].Split(' ')[1];
                var key = lines.First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))["Sec-WebSocket-Key:".Length..].Trim();
                var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
                await stream.WriteAsync(Encoding.ASCII.GetBytes(
                    $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
                await _play(stream);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("the client left during the upgrade");
            head.Append((char)one[0]);
        }
        return head.ToString();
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

    private static byte[] Frame(byte opcode, byte[] payload)
    {
        var header = payload.Length < 126
            ? new[] { opcode, (byte)payload.Length }
            : new[] { opcode, (byte)126, (byte)(payload.Length >> 8), (byte)payload.Length };
        return [.. header, .. payload];
    }
}
