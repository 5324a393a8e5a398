using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvane.Engine.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 answering by hand. A route may hold back the second half of its body
/// until <see cref="Route.Release"/>, or never answer at all.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Route> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        _listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    public Route Map(string path, int status, byte[] body, bool holdSecondHalf = false, bool silent = false)
    {
        var route = new Route(status, body, holdSecondHalf, silent);
        lock (_routes)
            _routes[path] = route;
        return route;
    }

    /// <summary>A port on which nothing listens.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_routes)
        {
            foreach (var route in _routes.Values)
                route.Release();
        }
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPathAsync(stream);
                Route? route;
                lock (_routes)
                    _routes.TryGetValue(path, out route);
                route ??= new Route(404, Encoding.UTF8.GetBytes("no route " + path), false, false);
                await route.AnswerAsync(stream, _stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    private static async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var header = new StringBuilder();
        var one = new byte[1];
        while (!header.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0)
                throw new IOException("request ended early");
            header.Append((char)one[0]);
        }
        var target = header.ToString().Split(' ')[1];
        var query = target.IndexOf('?');
        return query < 0 ? target : target[..query];
    }

    public sealed class Route(int status, byte[] body, bool holdSecondHalf, bool silent)
    {
        private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource _firstHalfSent = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>Completes once the first half of a held body went out.</summary>
        public Task FirstHalfSent => _firstHalfSent.Task;

        public void Release() => _released.TrySetResult();

        internal async Task AnswerAsync(NetworkStream stream, CancellationToken stop)
        {
            if (silent)
            {
                await _released.Task.WaitAsync(stop);
                return;
            }
            var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : status == 404 ? "Not Found" : "Status")}\r\n" +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop);
            var half = holdSecondHalf ? body.Length / 2 : body.Length;
            await stream.WriteAsync(body.AsMemory(0, half), stop);
            await stream.FlushAsync(stop);
            if (holdSecondHalf)
            {
                _firstHalfSent.TrySetResult();
                await _released.Task.WaitAsync(stop);
                await stream.WriteAsync(body.AsMemory(half), stop);
            }
        }
    }
}
