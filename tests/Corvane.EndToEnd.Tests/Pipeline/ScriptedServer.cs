using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>
/// A loopback HTTP/1.1 server whose every answer the test scripts: the handler gets each request's path
/// and the connection, and may answer, answer half, or say nothing at all. Connections are kept alive.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> _handler;
    private readonly List<TcpClient> _clients = [];
    private int _inFlight;

    public ScriptedServer(Func<string, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    /// <summary>The most requests that were being answered at one time.</summary>
    public int MostInFlight { get; private set; }

    public static async Task Answer(Stream connection, byte[] body, CancellationToken cancellation, int status = 200)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Scripted\r\nContent-Length: {body.Length}\r\n\r\n");
        await connection.WriteAsync(head, cancellation);
        await connection.WriteAsync(body, cancellation);
        await connection.FlushAsync(cancellation);
    }

    /// <summary>Announces the whole body, sends the first half, then keeps the connection open and silent.</summary>
    public static async Task AnswerHalfThenStall(Stream connection, byte[] body, CancellationToken cancellation)
    {
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 Scripted\r\nContent-Length: {body.Length}\r\n\r\n");
        await connection.WriteAsync(head, cancellation);
        await connection.WriteAsync(body.AsMemory(0, body.Length / 2), cancellation);
        await connection.FlushAsync(cancellation);
        await Task.Delay(Timeout.Infinite, cancellation);
    }

    public static Task Stall(CancellationToken cancellation) => Task.Delay(Timeout.Infinite, cancellation);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_clients)
        {
            foreach (var client in _clients)
                client.Dispose();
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
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            lock (_clients)
                _clients.Add(client);
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            while (await ReadRequestPathAsync(stream) is { } path)
            {
                lock (_clients)
                    MostInFlight = Math.Max(MostInFlight, ++_inFlight);
                try
                {
                    await _handler(path, stream, _stop.Token);
                }
                finally
                {
                    lock (_clients)
                        _inFlight--;
                }
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (IOException)
        {
        }
        finally
        {
            client.Dispose();
        }
    }

    // The request line's path; the headers after it are read and dropped. Null when the client closed.
    private async Task<string?> ReadRequestPathAsync(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
                return null;
            head.Append((char)one[0]);
        }
        return head.ToString().Split(' ')[1];
    }
}
