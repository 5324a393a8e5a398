/*
 * Builds the shared HTTP client and opens its TCP connections. ConnectAsync runs only when the
 * pool needs a new connection, and reads the time-out from the request that caused it. A request
 * served by a pooled connection therefore spends no connect time-out.
 */
using System.Net;
using System.Net.Sockets;

namespace Corvane.Runtimes.Web;

/// <summary>
/// The one HttpClient of the package, so connections to a server are pooled across requests. Time-outs
/// belong to each request: the connect time-out travels in the request's options to the connect step.
/// </summary>
internal static class SharedHttp
{
    public static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("Corvane.Web.ConnectTimeout");

    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        ConnectCallback = ConnectAsync,
    })
    {
        // Turns off the client's own limit, which would otherwise cut off requests that allow
        // themselves longer.
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = 16 * 1024 * 1024,
    };

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        // A request without the option waits with no limit but its own cancellation.
        if (!context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out var timeout))
            timeout = Timeout.InfiniteTimeSpan;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(timeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, deadline.Token).ConfigureAwait(false);
            // The stream takes over the socket here, so only the failure paths below dispose it.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            socket.Dispose();
            // The caller's token is not cancelled, so the connect deadline must have fired; a
            // cancelled request goes to the next catch and is rethrown.
            throw new TimeoutException($"connect to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
