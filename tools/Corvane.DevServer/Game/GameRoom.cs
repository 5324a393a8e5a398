using System.Collections.Concurrent;

namespace Corvane.DevServer.Game;

/// <summary>
/// Every connected session and what the game server answers. Frames are "event|payload", split at the
/// first bar: "ping|x" is answered "pong|x", "chat|text" goes to every session as "chat|name: text",
/// any other event comes back unchanged. Sessions join and leave from request threads.
/// </summary>
internal sealed class GameRoom
{
    public const string NoEventReply = "error|a frame is event|payload";

    private readonly ConcurrentDictionary<GameSession, byte> _sessions = new();

    public int Count => _sessions.Count;

    public async Task RunAsync(GameSession session, CancellationToken stopping)
    {
        _sessions.TryAdd(session, 0);
        try
        {
            await session.RunAsync(Handle, stopping);
        }
        finally
        {
            _sessions.TryRemove(session, out _);
        }
    }

    private void Handle(GameSession from, string frame)
    {
        var bar = frame.IndexOf('|');
        if (bar < 0)
        {
            from.Send(NoEventReply);
            return;
        }
        var payload = frame[(bar + 1)..];
        switch (frame.AsSpan(0, bar))
        {
            case "ping":
                from.Send("pong|" + payload);
                break;
            case "chat":
                Broadcast($"chat|{from.Player.Name}: {payload}");
                break;
            default:
                from.Send(frame);
                break;
        }
    }

    private void Broadcast(string frame)
    {
        foreach (var session in _sessions.Keys)
            session.Send(frame);
    }
}
