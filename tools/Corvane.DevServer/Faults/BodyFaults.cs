/*
 * Damages a buffered response body, either by inverting spaced bytes or by cutting it in half.
 */
using Corvane.DevServer.Settings;

namespace Corvane.DevServer.Faults;

/// <summary>How a corrupted body is made from the real one.</summary>
internal static class BodyFaults
{
    private const int FlipStride = 16;

    public static ReadOnlyMemory<byte> Corrupt(byte[] body, BodyCorruption corruption)
    {
        switch (corruption)
        {
            case BodyCorruption.Flip:
                // Changes the caller's array in place and keeps its length: in a 40-byte body,
                // bytes 0, 16 and 32 are inverted.
                for (var i = 0; i < body.Length; i += FlipStride)
                    body[i] ^= 0xFF;
                return body;
            case BodyCorruption.Truncate:
                return body.AsMemory(0, body.Length / 2);
            default:
                throw new ArgumentOutOfRangeException(nameof(corruption), corruption, "unknown body corruption");
        }
    }
}
