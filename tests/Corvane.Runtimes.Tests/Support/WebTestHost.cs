using Corvane.Engine.Testing;
using Corvane.Runtimes.Web;
using Corvane.TestSupport;

namespace Corvane.Runtimes.Tests.Support;

/// <summary>
/// A test host for sockets, made and disposed on the test's own thread (the main thread). Disposing it
/// closes every client it made and waits for their last notification, so nothing spills into the next test.
/// </summary>
internal sealed class WebTestHost : IDisposable
{
    private readonly List<WebSocketClient> _clients = [];

    public TestHost Host { get; } = new();

    public IReadOnlyList<string> Logs => Host.Logs;

    public (WebSocketClient Client, SocketRecorder Seen) Make(string url)
    {
        var client = new WebSocketClient(url);
        _clients.Add(client);
        return (client, new SocketRecorder(Host, client));
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepUntil(Func<bool> condition) => RealTime.StepUntil(Host, condition);

    public void Dispose()
    {
        try
        {
            foreach (var client in _clients)
                client.Close();
            RealTime.StepUntil(Host, () => _clients.All(c => c.State is WebSocketClientState.Closed));
        }
        finally
        {
            Host.Dispose();
        }
    }
}
