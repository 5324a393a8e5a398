/*
 * Fetches a URL and collects its body in memory, reporting progress as chunks arrive. One linked
 * token source carries both the caller's cancellation and the read time-out through the header
 * wait and the body loop. Error statuses still return their body, while connection failures leave
 * as exceptions for WebRequest to turn into a network error.
 */
using System.Buffers;
using System.Net;

namespace Corvane.Engine.Web;

/// <summary>GET over HTTP(S) through the shared <see cref="HttpTransport"/>, so connections to the same server are reused.</summary>
internal static class HttpSource
{
    private const int ChunkSize = 16 * 1024;

    public static bool Handles(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    public static async Task<WebResponse> FetchAsync(string url, Action<float> progress, TimeSpan readTimeout, CancellationToken cancellation)
    {
        // Restarted whenever data arrives, so only a silent server trips it.
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        idle.CancelAfter(readTimeout);
        try
        {
            // Returning at the headers leaves the body to be streamed here, so progress can be
            // reported and the client's buffer limit does not apply.
            using var response = await HttpTransport.Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength;
            byte[] data;
            await using (var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false))
            {
                data = await ReadBodyAsync(body, length, fraction =>
                {
                    // Pushes the deadline back a full readTimeout from now; a slow but steady
                    // download never trips it.
                    idle.CancelAfter(readTimeout);
                    progress(fraction);
                }, idle.Token).ConfigureAwait(false);
            }
            var code = (long)response.StatusCode;
            return code >= 400
                ? WebResponse.HttpFailure(code, data, "HTTP/1.1 " + code + " " + response.ReasonPhrase)
                : WebResponse.Success(code, data);
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            // Reached only when the idle timer fired; a cancelled caller token passes through, so
            // WebRequest can tell an abort from its overall time-out.
            return WebResponse.NetworkFailure("Read timeout: no data for " + readTimeout.TotalSeconds + " s from " + url);
        }
    }

    private static async Task<byte[]> ReadBodyAsync(Stream body, long? length, Action<float> received, CancellationToken cancellation)
    {
        // The announced length only presizes the buffer; an unknown or oversized one starts small
        // and grows.
        using var collected = length is > 0 and <= int.MaxValue ? new MemoryStream((int)length.Value) : new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            while ((read = await body.ReadAsync(chunk.AsMemory(0, ChunkSize), cancellation).ConfigureAwait(false)) > 0)
            {
                collected.Write(chunk, 0, read);
                // With 65536 bytes announced, the first 16384 report 0.25; an unknown length
                // reports 0.
                received(length > 0 ? Math.Min(1f, (float)((double)collected.Length / length.Value)) : 0f);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return collected.ToArray();
    }
}
