using System.Net.WebSockets;
using Corvane.Engine;

namespace Corvane.Runtimes.Web;

/// <summary>
/// One WebSocket connection for text frames. The socket is worked on thread-pool threads; every
/// notification (open, message, closed, error) is raised on the main thread from
/// <see cref="WebDispatcher.Update"/>. A connection ends with exactly one closed or one error notification.
/// <see cref="Open"/>, <see cref="Send"/> and <see cref="Close"/> are called on the main thread.
/// </summary>
public sealed partial class WebSocketClient : IDisposable
{
    private TimeSpan _connectTimeout = TimeSpan.FromSeconds(20);

    /// <exception cref="ArgumentException">The URL is not an absolute ws:// or wss:// URL.</exception>
    public WebSocketClient(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
            throw new ArgumentException("not a ws:// or wss:// URL: " + WebLog.Redact(url), nameof(url));
        Uri = uri;
    }

    public event Action<WebSocketClient>? OnOpen;

    /// <summary>A whole text message, fragments joined; binary messages are skipped.</summary>
    public event Action<WebSocketClient, string>? OnMessage;

    /// <summary>The connection closed with a close handshake: the close code and reason the server sent.</summary>
    public event Action<WebSocketClient, ushort, string>? OnClosed;

    /// <summary>The connection failed or broke (connect failure, time-out, dropped connection), or a send had no open socket.</summary>
    public event Action<WebSocketClient, string>? OnError;

    public Uri Uri { get; }

    /// <summary>How long the opening handshake may take; set before <see cref="Open"/>.</summary>
    public TimeSpan ConnectTimeout
    {
        get => _connectTimeout;
        set
        {
            RequireNotOpened();
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            _connectTimeout = value;
        }
    }

    /// <summary>Longest text message accepted; a longer one ends the connection with an error.</summary>
    public int MaxMessageBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>How often the socket pings the server to keep the connection alive.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a close waits for the server's answer before the connection is cut.</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(5);

    public WebSocketClientState State { get; private set; }

    public bool IsOpen => State == WebSocketClientState.Open;

    /// <summary>Starts connecting; the outcome arrives as the open, or the error notification.</summary>
    public void Open()
    {
        RequireMainThread();
        RequireNotOpened();
        State = WebSocketClientState.Connecting;
        WebDispatcher.EnsureUpdater();
        WebLog.Info("connecting to " + Uri.OriginalString);
        _ = Task.Run(RunAsync);
    }

    /// <summary>Queues one text frame; frames go out in the order they were sent.</summary>
    public void Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        RequireMainThread();
        if (State != WebSocketClientState.Open)
        {
            WebLog.Warning($"send to {Uri.OriginalString} while the WebSocket is {State}");
            WebDispatcher.EnsureUpdater();
            WebDispatcher.Post(() => OnError?.Invoke(this, "send while the WebSocket is not open"));
            return;
        }
        _outgoing.Writer.TryWrite(Outgoing.Text(text));
    }

    /// <summary>Starts a normal close; the closed notification follows. Closing again, or before opening, does nothing.</summary>
    public void Close()
    {
        RequireMainThread();
        switch (State)
        {
            case WebSocketClientState.Initial:
                State = WebSocketClientState.Closed;
                ReleaseTokenSources();
                return;
            case WebSocketClientState.Connecting:
            case WebSocketClientState.Open:
                State = WebSocketClientState.Closing;
                RequestClose();
                return;
        }
    }

    /// <summary>Closes as <see cref="Close"/> does; what the connection holds is released once it has ended.</summary>
    public void Dispose() => Close();

    /// <summary>The URL with its token hidden, fit for a log line.</summary>
    public override string ToString() => WebLog.Redact(Uri.OriginalString);

    private void DeliverOpen()
    {
        // A close asked for while connecting wins: the caller no longer expects this connection to open.
        if (State != WebSocketClientState.Connecting)
            return;
        State = WebSocketClientState.Open;
        WebLog.Info("connected to " + Uri.OriginalString);
        OnOpen?.Invoke(this);
    }

    private void DeliverMessage(string text)
    {
        if (State != WebSocketClientState.Closed)
            OnMessage?.Invoke(this, text);
    }

    private void DeliverClosed(ushort code, string reason)
    {
        State = WebSocketClientState.Closed;
        WebLog.Info($"closed {Uri.OriginalString}: {code} {reason}");
        OnClosed?.Invoke(this, code, reason);
    }

    private void DeliverError(string error)
    {
        State = WebSocketClientState.Closed;
        WebLog.Error($"{Uri.OriginalString}: {error}");
        OnError?.Invoke(this, error);
    }

    private void RequireNotOpened()
    {
        if (State != WebSocketClientState.Initial)
            throw new InvalidOperationException("a WebSocket client is opened once: " + this);
    }

    private static void RequireMainThread()
    {
        if (!MainThread.IsMainThread)
            throw new InvalidOperationException("a WebSocket client is used from the main thread");
    }

    private static ushort CodeOf(WebSocketCloseStatus? status) => (ushort)(status ?? WebSocketCloseStatus.Empty);
}
