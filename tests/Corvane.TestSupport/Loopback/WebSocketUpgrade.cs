using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Corvane.TestSupport.Loopback;

/// <summary>The server's half of the WebSocket opening handshake and the frames a bare test server sends.</summary>
public static partial class WebSocketUpgrade
{
    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    /// <summary>Accepts the upgrade request <paramref name="head"/> with "101 Switching Protocols".</summary>
    public static async Task AcceptAsync(Stream stream, string head, CancellationToken cancellation)
    {
        var key = KeyHeader().Match(head) is { Success: true } match
            ? match.Groups[1].Value
            : throw new IOException("the upgrade request has no Sec-WebSocket-Key");
#pragma warning disable CA5350 // The handshake's accept value is defined as SHA-1; it protects nothing.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));
#pragma warning restore CA5350
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"), cancellation);
        await stream.FlushAsync(cancellation);
    }

    /// <summary>One unmasked, final frame: 0x81 text, 0x82 binary, 0x88 close.</summary>
    public static byte[] Frame(byte opcode, byte[] payload)
    {
        byte[] header = payload.Length < 126
            ? [opcode, (byte)payload.Length]
            : [opcode, 126, (byte)(payload.Length >> 8), (byte)payload.Length];
        return [.. header, .. payload];
    }

    [GeneratedRegex(@"Sec-WebSocket-Key:\s*(\S+)", RegexOptions.IgnoreCase)]
    private static partial Regex KeyHeader();
}
