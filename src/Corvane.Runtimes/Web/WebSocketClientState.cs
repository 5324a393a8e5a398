namespace Corvane.Runtimes.Web;

/// <summary>A WebSocket client's state as the main thread sees it: it changes when notifications are delivered.</summary>
public enum WebSocketClientState
{
    /// <summary>Made, not opened yet.</summary>
    Initial,

    Connecting,

    /// <summary>The open notification was delivered; sends go out.</summary>
    Open,

    /// <summary>Close was called; the closed notification is still to come.</summary>
    Closing,

    /// <summary>The closed or error notification was delivered; the client is done.</summary>
    Closed,
}
