using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Game;

/// <summary>
/// One player's WebSocket: a receive loop that hands whole text frames to the room, and a sender loop, so
/// frames queued from any thread (a broadcast from another session) go out one at a time, in order.
/// </summary>
internal sealed class GameSession(WebSocket socket, TokenClaims player)
{
    /// <summary>Longer messages end the session: nothing a game sends comes close.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    private readonly Channel<string> _outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });

    public TokenClaims Player { get; } = player;

    /// <summary>Queues one text frame; safe from any thread, ignored once the session ended.</summary>
    public void Send(string text) => _outgoing.Writer.TryWrite(text);

    /// <summary>Runs until the client closes, the connection breaks or <paramref name="stopping"/> fires.</summary>
    public async Task RunAsync(Action<GameSession, string> onText, CancellationToken stopping)
    {
        var sender = SendLoopAsync(stopping);
        try
        {
            await ReceiveLoopAsync(onText, stopping);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A dropped client ends its own session only.
        }
        finally
        {
            _outgoing.Writer.TryComplete();
            await sender;
        }
    }

    private async Task ReceiveLoopAsync(Action<GameSession, string> onText, CancellationToken stopping)
    {
        var chunk = new byte[16 * 1024];
        var message = new ArrayBufferWriter<byte>();
        var skipping = false;
        while (true)
        {
            var received = await socket.ReceiveAsync(chunk.AsMemory(), stopping);
            if (received.MessageType == WebSocketMessageType.Close)
            {
                _outgoing.Writer.TryComplete();
                return;
            }
            if (received.MessageType == WebSocketMessageType.Binary || skipping)
            {
                skipping = !received.EndOfMessage;
                continue;
            }
            if (message.WrittenCount + received.Count > MaxMessageBytes)
            {
                _outgoing.Writer.TryComplete();
                await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, $"messages are at most {MaxMessageBytes} bytes", stopping);
                return;
            }
            message.Write(chunk.AsSpan(0, received.Count));
            if (!received.EndOfMessage)
                continue;
            var text = Encoding.UTF8.GetString(message.WrittenSpan);
            message.ResetWrittenCount();
            onText(this, text);
        }
    }

    private async Task SendLoopAsync(CancellationToken stopping)
    {
        try
        {
            await foreach (var text in _outgoing.Reader.ReadAllAsync(stopping))
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, stopping);
            // Answers the client's close, or ends a session the client left: either way the handshake completes.
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", stopping);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }
}
