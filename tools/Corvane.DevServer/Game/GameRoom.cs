using System.Collections.Concurrent;
using System.Net.WebSockets;
using Corvane.Engine.Formats;

namespace Corvane.DevServer.Game;

/// <summary>
/// Every connected session and what the game server answers. Frames are "event|payload", split at the
/// first bar: "ping|x" is answered "pong|x", "chat|text" goes to every session as "chat|name: text",
/// "motd|" is answered with the message of the day as a chat line, any other event comes back unchanged. Sessions join and leave from request threads. When the server
/// stops, every session is closed as going away, so the stop does not wait for clients to leave.
/// </summary>
internal sealed class GameRoom
{
    public const string NoEventReply = "error|a frame is event|payload";
    public const string StoppingReason = "server stopping";

    /// <summary>The message of the day in chat markup: animated emoji ("&lt;e&gt;N&lt;/e&gt;") and links the sample's lobby opens.</summary>
    public const string MessageOfTheDay = "chat|系统: 欢迎来到大厅 <e>3</e><e>4</e> 看看今天的<a>公告</a>, 或者打开<a>背包</a> <e>1</e>";

    private readonly ConcurrentDictionary<GameSession, byte> _sessions = new();
    private readonly CancellationToken _stopping;

    public GameRoom(IHostApplicationLifetime lifetime)
    {
        _stopping = lifetime.ApplicationStopping;
        _stopping.Register(EndAll);
    }

    public int Count => _sessions.Count;

    public async Task RunAsync(GameSession session, CancellationToken aborted)
    {
        _sessions.TryAdd(session, 0);
        // A session that joins while the room is being emptied is ended here instead.
        if (_stopping.IsCancellationRequested)
            End(session);
        try
        {
            await session.RunAsync(Handle, aborted);
        }
        finally
        {
            _sessions.TryRemove(session, out _);
        }
    }

    private void Handle(GameSession from, string frame)
    {
        if (!GameFrame.TryParse(frame, out var name, out var payload))
        {
            from.Send(NoEventReply);
            return;
        }
        switch (name)
        {
            case "ping":
                from.Send("pong|" + payload);
                break;
            case "chat":
                Broadcast($"chat|{from.Player.Name}: {payload}");
                break;
            case "motd":
                from.Send(MessageOfTheDay);
                break;
            default:
                from.Send(frame);
                break;
        }
    }

    private void EndAll()
    {
        foreach (var session in _sessions.Keys)
            End(session);
    }

    private static void End(GameSession session) => session.End(WebSocketCloseStatus.EndpointUnavailable, StoppingReason);

    private void Broadcast(string frame)
    {
        foreach (var session in _sessions.Keys)
            session.Send(frame);
    }
}
