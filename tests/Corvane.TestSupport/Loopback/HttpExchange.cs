using System.Text;

namespace Corvane.TestSupport.Loopback;

/// <summary>HTTP/1.1 read and written by hand, for servers that answer exactly as a test scripts them.</summary>
public static class HttpExchange
{
    /// <summary>The request line and headers up to the blank line; null when the client closed before the end of them.</summary>
    public static async Task<string?> ReadHeadAsync(Stream stream, CancellationToken cancellation)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, cancellation) == 0)
                return null;
            head.Append((char)one[0]);
        }
        return head.ToString();
    }

    /// <summary>The request target as sent, query included: "/check?v=1".</summary>
    public static string Target(string head) => head.Split(' ')[1];

    /// <summary>The request target without its query.</summary>
    public static string PathOf(string head)
    {
        var target = Target(head);
        var query = target.IndexOf('?', StringComparison.Ordinal);
        return query < 0 ? target : target[..query];
    }

    /// <summary>The status line and a Content-Length header for a body of <paramref name="length"/> bytes.</summary>
    public static byte[] ResponseHead(int status, long length, bool close = false) => Encoding.ASCII.GetBytes(
        $"HTTP/1.1 {status} {Reason(status)}\r\nContent-Length: {length}\r\n{(close ? "Connection: close\r\n" : "")}\r\n");

    public static async Task AnswerAsync(Stream stream, int status, ReadOnlyMemory<byte> body, CancellationToken cancellation, bool close = false)
    {
        await stream.WriteAsync(ResponseHead(status, body.Length, close), cancellation);
        await stream.WriteAsync(body, cancellation);
        await stream.FlushAsync(cancellation);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        404 => "Not Found",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
