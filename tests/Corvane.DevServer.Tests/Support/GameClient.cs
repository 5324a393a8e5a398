/*
 * Drives one WebSocket connection for a test. An instance comes only from ConnectAsync, and
 * SendAsync and ReceiveAsync then exchange whole text messages over its socket. Connecting,
 * sending, receiving and closing each start a deadline of their own, so a silent server ends in a
 * cancellation instead of a hang. Once ReceiveAsync has returned null, CloseStatus and CloseReason
 * tell how the server closed.
 */
using System.Net.WebSockets;
using System.Text;

namespace Corvane.DevServer.Tests.Support;

/// <summary>A plain WebSocket to the game server with generous real-time limits, for tests of the server side.</summary>
internal sealed class GameClient : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _socket = new();

    private GameClient()
    {
    }

    public WebSocketCloseStatus? CloseStatus => _socket.CloseStatus;

    public string? CloseReason => _socket.CloseStatusDescription;

    public static async Task<GameClient> ConnectAsync(string url)
    {
        var client = new GameClient();
        using var deadline = new CancellationTokenSource(Patience);
        await client._socket.ConnectAsync(new Uri(url), deadline.Token);
        return client;
    }

    public async Task SendAsync(string text)
    {
        using var deadline = new CancellationTokenSource(Patience);
        await _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, deadline.Token);
    }

    /// <summary>The next whole text message, or null when the server closed instead.</summary>
    public async Task<string?> ReceiveAsync()
    {
        // One deadline spans the whole message: all its fragments together must arrive within ten
        // seconds.
        using var deadline = new CancellationTokenSource(Patience);
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        while (true)
        {
            var received = await _socket.ReceiveAsync(buffer.AsMemory(), deadline.Token);
            if (received.MessageType == WebSocketMessageType.Close)
                return null;
            // Decoding waits for the last fragment, because a UTF-8 character may straddle two
            // reads; a 5000-byte message needs at least two passes through the 4096-byte buffer.
            message.Write(buffer, 0, received.Count);
            if (received.EndOfMessage)
                return Encoding.UTF8.GetString(message.ToArray());
        }
    }

    public async ValueTask DisposeAsync()
    {
        // CloseReceived is the state after ReceiveAsync returned null: the server's close frame is
        // in and the answer is still owed.
        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var deadline = new CancellationTokenSource(Patience);
            try
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", deadline.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
            }
        }
        _socket.Dispose();
    }
}
