using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Game;

/// <summary>
/// One player's WebSocket: a receive loop that hands whole text frames to the room, and a sender loop, so
/// frames queued from any thread (a broadcast from another session) go out one at a time, in order.
/// The sender alone writes to the socket, the close included, so a session never sends two closes.
/// </summary>
internal sealed class GameSession(WebSocket socket, TokenClaims player)
{
    /// <summary>Longer messages end the session: nothing a game sends comes close.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>How long a close the server starts waits for the client's answer before the connection drops.</summary>
    public static readonly TimeSpan ClosePatience = TimeSpan.FromSeconds(5);

    private readonly Channel<string> _outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    private Ending? _ending;

    public TokenClaims Player { get; } = player;

    /// <summary>Queues one text frame; safe from any thread, ignored once the session is ending.</summary>
    public void Send(string text) => _outgoing.Writer.TryWrite(text);

    /// <summary>
    /// Ends the session from any thread: frames queued before still go out, then the close with this
    /// status and reason. The first call decides the close.
    /// </summary>
    public void End(WebSocketCloseStatus status, string reason)
    {
        Interlocked.CompareExchange(ref _ending, new Ending(status, reason), null);
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Runs until the session closed, the connection broke or <paramref name="aborted"/> fires.</summary>
    public async Task RunAsync(Action<GameSession, string> onText, CancellationToken aborted)
    {
        using var receiving = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        var sender = SendLoopAsync(receiving, aborted);
        try
        {
            await ReceiveLoopAsync(onText, receiving.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A dropped client ends its own session only.
        }
        finally
        {
            End(WebSocketCloseStatus.NormalClosure, "");
            await sender;
        }
    }

    /// <summary>Returns at the client's close; what arrives after the session began ending is read and dropped.</summary>
    private async Task ReceiveLoopAsync(Action<GameSession, string> onText, CancellationToken receiving)
    {
        var chunk = new byte[16 * 1024];
        var message = new ArrayBufferWriter<byte>();
        var skipping = false;
        while (true)
        {
            var received = await socket.ReceiveAsync(chunk.AsMemory(), receiving);
            if (received.MessageType == WebSocketMessageType.Close)
                return;
            if (received.MessageType == WebSocketMessageType.Binary || skipping || _ending is not null)
            {
                skipping = !received.EndOfMessage;
                continue;
            }
            if (message.WrittenCount + received.Count > MaxMessageBytes)
            {
                End(WebSocketCloseStatus.MessageTooBig, $"messages are at most {MaxMessageBytes} bytes");
                skipping = !received.EndOfMessage;
                continue;
            }
            message.Write(chunk.AsSpan(0, received.Count));
            if (!received.EndOfMessage)
                continue;
            var text = Encoding.UTF8.GetString(message.WrittenSpan);
            message.ResetWrittenCount();
            onText(this, text);
        }
    }

    private async Task SendLoopAsync(CancellationTokenSource receiving, CancellationToken aborted)
    {
        try
        {
            await foreach (var text in _outgoing.Reader.ReadAllAsync(aborted))
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, aborted);
            // The outgoing queue completes only in End, which set the ending first.
            var ending = Volatile.Read(ref _ending)!;
            var answering = socket.State == WebSocketState.CloseReceived;
            if (answering || socket.State == WebSocketState.Open)
                await socket.CloseOutputAsync(ending.Status, ending.Reason, aborted);
            // The receive loop reads on until the client answers; one that never does is dropped.
            if (!answering)
                receiving.CancelAfter(ClosePatience);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    private sealed record Ending(WebSocketCloseStatus Status, string Reason);
}
