using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Runtimes.Web;

namespace Corvane.Runtimes.Tests.Support;

/// <summary>Subscribes to every notification of a client and records it with the frame and thread it came on.</summary>
internal sealed class SocketRecorder
{
    private readonly TestHost _host;

    public SocketRecorder(TestHost host, WebSocketClient client)
    {
        _host = host;
        client.OnOpen += _ => Record("open");
        client.OnMessage += (_, text) => Record("message " + text);
        client.OnClosed += (_, code, reason) => Record($"closed {code} {reason}");
        client.OnError += (_, error) => Record("error " + error);
    }

    public List<Notification> Seen { get; } = [];

    public IEnumerable<string> Texts => Seen.Select(n => n.Text);

    public bool Has(string prefix) => Seen.Any(n => n.Text.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>True once the connection ended with its closed or error notification.</summary>
    public bool Ended => Has("closed") || Has("error");

    private void Record(string text) => Seen.Add(new Notification(text, _host.Clock.FrameCount, MainThread.IsMainThread));

    public readonly record struct Notification(string Text, int Frame, bool OnMainThread);
}
