using System.Net;
using System.Net.Sockets;

namespace Corvane.Engine.Web;

/// <summary>
/// The process's one HTTP client: the engine's web requests and the runtime packages' HTTP requests share it,
/// so connections to a server are pooled across both and the handler's rules live here. The client has no
/// time-out of its own (each request brings its own); the connect time-out travels in each request's options
/// to the connect step.
/// </summary>
public static class HttpTransport
{
    /// <summary>How long opening a connection may take when the request names no time-out of its own.</summary>
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(30);

    // Only for answers the client reads whole before handing them over; streamed bodies are not bounded here.
    private const int MaxBufferedBodyBytes = 16 * 1024 * 1024;

    private static readonly HttpRequestOptionsKey<TimeSpan> s_connectTimeout = new("Corvane.Web.ConnectTimeout");

    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        // Renewed now and then so a server that moves (DNS) is found again.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        MaxConnectionsPerServer = int.MaxValue,
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 50,
        ConnectCallback = ConnectAsync,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBufferedBodyBytes,
    };

    /// <summary>Sets how long opening a connection for <paramref name="request"/> may take.</summary>
    public static void SetConnectTimeout(HttpRequestMessage request, TimeSpan timeout) => request.Options.Set(s_connectTimeout, timeout);

    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellation)
    {
        if (!context.InitialRequestMessage.Options.TryGetValue(s_connectTimeout, out var timeout))
            timeout = DefaultConnectTimeout;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        deadline.CancelAfter(timeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, deadline.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"connect to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
