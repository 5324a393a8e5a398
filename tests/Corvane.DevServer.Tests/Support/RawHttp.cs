/*
 * Writes a GET request by hand over a TCP connection and returns the status code with the raw
 * response, headers included.
 */
using System.Net.Sockets;
using System.Text;

namespace Corvane.DevServer.Tests.Support;

/// <summary>Sends a request target exactly as written, since HttpClient would normalise "..", "%2e" and friends away.</summary>
internal static class RawHttp
{
    public static async Task<(int Status, string Response)> GetAsync(string baseUrl, string target)
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        await using var stream = client.GetStream();
        // "Connection: close" has the server end the stream after its answer; ReadToEndAsync
        // returns only at that end.
        var request = $"GET {target} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var response = await reader.ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits into "HTTP/1.1", "404" and "Not Found"; the middle part
        // is the status.
        var status = int.Parse(response.Split(' ', 3)[1]);
        return (status, response);
    }
}
