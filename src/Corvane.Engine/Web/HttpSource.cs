using System.Buffers;
using System.Net;

namespace Corvane.Engine.Web;

/// <summary>GET over HTTP(S) through one shared client, so connections to the same server are reused.</summary>
internal static class HttpSource
{
    private const int ChunkSize = 16 * 1024;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        // Each request brings its own timeout.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static bool Handles(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    public static async Task<WebResponse> FetchAsync(string url, Action<float> progress, CancellationToken cancellation)
    {
        using var response = await s_client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
        var length = response.Content.Headers.ContentLength;
        byte[] data;
        await using (var body = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false))
            data = await ReadBodyAsync(body, length, progress, cancellation).ConfigureAwait(false);
        var code = (long)response.StatusCode;
        return code >= 400
            ? WebResponse.HttpFailure(code, data, "HTTP/1.1 " + code + " " + response.ReasonPhrase)
            : WebResponse.Success(code, data);
    }

    private static async Task<byte[]> ReadBodyAsync(Stream body, long? length, Action<float> progress, CancellationToken cancellation)
    {
        using var collected = length is > 0 and <= int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), cancellation).ConfigureAwait(false)) > 0)
            {
                collected.Write(chunk, 0, read);
                if (length > 0)
                    progress(Math.Min(1f, (float)((double)collected.Length / length.Value)));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return collected.ToArray();
    }
}
