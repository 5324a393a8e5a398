/*
 * Serves canned HTTP answers to web request tests and lets a test decide when an answer may go on.
 * Tests map paths to routes, and the listener calls ServeAsync with each client, which reads the
 * request head, looks up the route and lets it write the answer. The route table is shared between
 * the test's thread and the serving tasks, so it is only touched under its lock. FirstHalfSent and
 * Release are how a test and a running answer signal each other.
 */
using System.Net.Sockets;
using System.Text;
using Corvane.TestSupport.Loopback;

namespace Corvane.Engine.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 answering by hand. A route may hold back the second half of its body
/// until <see cref="Route.Release"/>, or never answer at all.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly LoopbackListener _listener;

    /// <summary>
    /// Field initialisers run before this body, so the route table exists when the first client is
    /// served.
    /// </summary>
    public LoopbackServer() => _listener = new LoopbackListener(ServeAsync);

    public string BaseUrl => _listener.BaseUrl;

    /// <summary>
    /// Mapping a path again replaces its route. The path is matched with its leading slash and
    /// exact case.
    /// </summary>
    public Route Map(string path, int status, byte[] body, bool holdSecondHalf = false, bool silent = false)
    {
        var route = new Route(status, body, holdSecondHalf, silent);
        lock (_routes)
            _routes[path] = route;
        return route;
    }

    public void Dispose()
    {
        // Stops the listener first, then releases the routes, so that answers still waiting can
        // end.
        _listener.Dispose();
        lock (_routes)
        {
            foreach (var route in _routes.Values)
                route.Release();
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken stop)
    {
        var stream = client.GetStream();
        // Without a head there is no path to answer, so nothing is written.
        if (await HttpExchange.ReadHeadAsync(stream, stop) is not { } head)
            return;
        var path = HttpExchange.PathOf(head);
        Route? route;
        lock (_routes)
            _routes.TryGetValue(path, out route);
        // An unmapped path gets an immediate 404 that names it. This route is not stored.
        route ??= new Route(404, Encoding.UTF8.GetBytes("no route " + path), false, false);
        await route.AnswerAsync(stream, stop);
    }

    public sealed class Route(int status, byte[] body, bool holdSecondHalf, bool silent)
    {
        /// <summary>
        /// Continuations run asynchronously, so a caller of Release, which may hold the table's
        /// lock in Dispose, does not run the rest of the answer on its own thread.
        /// </summary>
        private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _firstHalfSent = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Completes once the first half of a held body went out.</summary>
        public Task FirstHalfSent => _firstHalfSent.Task;

        /// <summary>
        /// May come before the answer waits, and more than once: Dispose releases routes that a
        /// test has already released.
        /// </summary>
        public void Release() => _released.TrySetResult();

        internal async Task AnswerAsync(NetworkStream stream, CancellationToken stop)
        {
            if (silent)
            {
                // A silent route sends not even a head, and its status and body go unused.
                await _released.Task.WaitAsync(stop);
                return;
            }
            // Integer division, so an odd body has its shorter half first: 5 bytes go out as 2 and
            // 3.
            var half = holdSecondHalf ? body.Length / 2 : body.Length;
            // Announces the full length even when half is held back, so the client can tell that
            // the body is incomplete.
            await stream.WriteAsync(HttpExchange.ResponseHead(status, body.Length, close: true), stop);
            await stream.WriteAsync(body.AsMemory(0, half), stop);
            await stream.FlushAsync(stop);
            if (holdSecondHalf)
            {
                // Signalled only after the flush, so a test that sees it knows the first half was
                // handed to the socket.
                _firstHalfSent.TrySetResult();
                await _released.Task.WaitAsync(stop);
                await stream.WriteAsync(body.AsMemory(half), stop);
            }
        }
    }
}
