/*
 * Runs a WebSocket connection from connect to its closing notification. RunAsync connects, then
 * runs the receive and send loops side by side; the main thread reaches the sender only through
 * the outgoing channel, and results return through WebDispatcher. A close is queued behind texts
 * already waiting, and the receive loop goes on until the server's closing frame arrives or the
 * stop token fires. Outcomes that end the connection go through Finish, which lets the first one
 * win.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Corvane.Runtimes.Web;

// The socket side, on thread-pool threads: connect, one receive loop, one sender loop. Sends and the
// closing frame all go through the sender so no two sends ever overlap on the socket.
public sealed partial class WebSocketClient
{
    private const int ReceiveChunkBytes = 16 * 1024;

    /// <summary>
    /// Being unbounded, it accepts a write at once until it is completed; after that TryWrite
    /// returns false and the item is dropped. SendLoopAsync must stay the only reader.
    /// </summary>
    private readonly Channel<Outgoing> _outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Cancels the connect step alone; once connected, the loops listen to the stop source instead.
    /// </summary>
    private readonly CancellationTokenSource _connectAbort = new();
    private readonly CancellationTokenSource _stop = new();
    private volatile bool _closeRequested;
    /// <summary>
    /// Written by the sender and read in FinishBroken, possibly on another thread, hence volatile.
    /// </summary>
    private volatile string? _senderFailure;
    private int _finished;

    /// <summary>
    /// The order matters: the flag is set before the cancel so ConnectAsync reports a close and not
    /// a time-out, and the frame is written before the channel completes, which would refuse it.
    /// </summary>
    private void RequestClose()
    {
        _closeRequested = true;
        _outgoing.Writer.TryWrite(Outgoing.CloseFrame);
        _outgoing.Writer.TryComplete();
        _connectAbort.Cancel();
    }

    private async Task RunAsync()
    {
        using var socket = new ClientWebSocket();
        // Socket options can't be changed once connecting has started.
        socket.Options.KeepAliveInterval = PingInterval;
        try
        {
            if (!await ConnectAsync(socket).ConfigureAwait(false))
                return;
            // Posted before the receive loop starts, so the open notification is queued ahead of
            // the first message.
            WebDispatcher.Post(DeliverOpen);
            var sender = SendLoopAsync(socket);
            await ReceiveLoopAsync(socket).ConfigureAwait(false);
            // Lets the sender finish its closing frame before the socket is disposed.
            await sender.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            FinishBroken(e);
        }
        finally
        {
            // Ends a sender still waiting for frames. The token sources are released on the main thread after
            // the closing notification, which was posted first and leaves Close nothing to cancel.
            _outgoing.Writer.TryComplete();
            _stop.Cancel();
            WebDispatcher.Post(ReleaseTokenSources);
        }
    }

    /// <summary>
    /// Returns false only after passing the outcome to Finish, so RunAsync can simply return.
    /// </summary>
    private async Task<bool> ConnectAsync(ClientWebSocket socket)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_connectAbort.Token);
        deadline.CancelAfter(_connectTimeout);
        try
        {
            await socket.ConnectAsync(Uri, deadline.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException) when (_closeRequested)
        {
            // No handshake took place, so the requested close is reported as a normal one with an
            // empty reason.
            Finish(() => DeliverClosed((ushort)WebSocketCloseStatus.NormalClosure, ""));
        }
        catch (OperationCanceledException)
        {
            Finish(() => DeliverError($"connect timed out after {_connectTimeout.TotalSeconds:0.###} s"));
        }
        catch (Exception e)
        {
            var error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
            Finish(() => DeliverError(error));
        }
        return false;
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket)
    {
        var chunk = ArrayPool<byte>.Shared.Rent(ReceiveChunkBytes);
        var message = new ArrayBufferWriter<byte>(ReceiveChunkBytes);
        // True while a binary message has chunks still to come: one arriving in three chunks sets
        // it to true, true, then false.
        var skipping = false;
        try
        {
            while (true)
            {
                var received = await socket.ReceiveAsync(chunk.AsMemory(), _stop.Token).ConfigureAwait(false);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    AnswerClose(socket);
                    // Code and reason are copied now because the notification runs later, when the
                    // socket may already be disposed.
                    var code = CodeOf(socket.CloseStatus);
                    var reason = socket.CloseStatusDescription ?? "";
                    Finish(() => DeliverClosed(code, reason));
                    return;
                }
                if (received.MessageType == WebSocketMessageType.Binary || skipping)
                {
                    skipping = !received.EndOfMessage;
                    continue;
                }
                // Checked before the chunk is stored, so the buffer never holds more than the
                // limit. With the default of 4,194,304 bytes, 4,194,300 held plus 5 received
                // throws, and RunAsync ends the connection.
                if (message.WrittenCount + received.Count > MaxMessageBytes)
                    throw new WebSocketException(WebSocketError.Faulted, $"a message is longer than {MaxMessageBytes} bytes");
                message.Write(chunk.AsSpan(0, received.Count));
                if (!received.EndOfMessage)
                    continue;
                // Decoded only when whole, since a chunk may end in the middle of a multi-byte
                // character.
                var text = Encoding.UTF8.GetString(message.WrittenSpan);
                message.ResetWrittenCount();
                WebDispatcher.Post(() => DeliverMessage(text));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    private void AnswerClose(ClientWebSocket socket)
    {
        // The server closed first: answer its closing frame so the handshake completes.
        if (socket.State == WebSocketState.CloseReceived)
            _outgoing.Writer.TryWrite(Outgoing.CloseFrame);
        // Completing the channel still lets the sender drain what is queued; the time limit below
        // bounds how long that may take.
        _outgoing.Writer.TryComplete();
        _stop.CancelAfter(CloseTimeout);
    }

    /// <summary>
    /// Ends after a closing frame, when the completed channel is empty, or when the stop token
    /// fires, which counts as a normal end.
    /// </summary>
    private async Task SendLoopAsync(ClientWebSocket socket)
    {
        try
        {
            await foreach (var item in _outgoing.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                if (item.IsClose)
                {
                    await SendCloseAsync(socket).ConfigureAwait(false);
                    return;
                }
                await SendTextAsync(socket, item.Payload!).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // The receive loop reports the failure; cutting the socket makes sure it sees one.
            _senderFailure = "send failed: " + e.Message;
            // The failure text must be stored before this call, because the abort wakes the
            // receive loop, whose exception leads to FinishBroken.
            socket.Abort();
        }
    }

    private async Task SendCloseAsync(ClientWebSocket socket)
    {
        // CloseOutputAsync only sends the frame and leaves reading the answer to the receive loop.
        // In other states there is no open output to close, so it is skipped.
        if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", _stop.Token).ConfigureAwait(false);
        // A server that never answers the close must not keep the connection forever.
        _stop.CancelAfter(CloseTimeout);
    }

    private async Task SendTextAsync(ClientWebSocket socket, string text)
    {
        // Sized for the worst case, so encoding can't run out of room: 10 characters reserve at
        // least 33 bytes, and only the bytes really written are sent.
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, bytes);
            await socket.SendAsync(bytes.AsMemory(0, length), WebSocketMessageType.Text, endOfMessage: true, _stop.Token).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>
    /// After a requested close, a broken connection or an expired wait still counts as closed.
    /// Otherwise the sender's failure is preferred, since the receive error may be only its
    /// consequence.
    /// </summary>
    private void FinishBroken(Exception e)
    {
        if (_closeRequested)
        {
            Finish(() => DeliverClosed((ushort)WebSocketCloseStatus.Empty, "closed without the server's answer"));
            return;
        }
        var error = _senderFailure ?? e.Message;
        Finish(() => DeliverError(error));
    }

    private void ReleaseTokenSources()
    {
        _connectAbort.Dispose();
        _stop.Dispose();
    }

    /// <summary>Posts the one closing notification of this connection; later outcomes are dropped.</summary>
    private void Finish(Action deliver)
    {
        // Exchange returns the previous value, so of two racing callers just one sees 0 and posts.
        if (Interlocked.Exchange(ref _finished, 1) == 0)
            WebDispatcher.Post(deliver);
    }

    /// <summary>
    /// The payload is null only for the closing frame, so the sender must test IsClose before using
    /// it.
    /// </summary>
    private readonly record struct Outgoing(string? Payload, bool IsClose)
    {
        public static Outgoing CloseFrame => new(null, true);

        public static Outgoing Text(string text) => new(text, false);
    }
}
