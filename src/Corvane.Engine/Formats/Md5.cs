using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;

namespace Corvane.Engine.Formats;

/// <summary>
/// The MD5 digest, computed here rather than by the system's cryptography library: the player names and checks
/// content by it from its first screen on, and that library holds several megabytes resident once loaded.
/// </summary>
public static class Md5
{
    public const int DigestBytes = 16;

    private const int BlockBytes = 64;
    private const int StreamChunkBytes = 64 * 1024;

    // The sines' fractions (K) and the left rotations (S) of the 64 steps.
    private static ReadOnlySpan<uint> K =>
    [
        0xd76aa478, 0xe8c7b756, 0x242070db, 0xc1bdceee, 0xf57c0faf, 0x4787c62a, 0xa8304613, 0xfd469501,
        0x698098d8, 0x8b44f7af, 0xffff5bb1, 0x895cd7be, 0x6b901122, 0xfd987193, 0xa679438e, 0x49b40821,
        0xf61e2562, 0xc040b340, 0x265e5a51, 0xe9b6c7aa, 0xd62f105d, 0x02441453, 0xd8a1e681, 0xe7d3fbc8,
        0x21e1cde6, 0xc33707d6, 0xf4d50d87, 0x455a14ed, 0xa9e3e905, 0xfcefa3f8, 0x676f02d9, 0x8d2a4c8a,
        0xfffa3942, 0x8771f681, 0x6d9d6122, 0xfde5380c, 0xa4beea44, 0x4bdecfa9, 0xf6bb4b60, 0xbebfbc70,
        0x289b7ec6, 0xeaa127fa, 0xd4ef3085, 0x04881d05, 0xd9d4d039, 0xe6db99e5, 0x1fa27cf8, 0xc4ac5665,
        0xf4292244, 0x432aff97, 0xab9423a7, 0xfc93a039, 0x655b59c3, 0x8f0ccc92, 0xffeff47d, 0x85845dd1,
        0x6fa87e4f, 0xfe2ce6e0, 0xa3014314, 0x4e0811a1, 0xf7537e82, 0xbd3af235, 0x2ad7d2bb, 0xeb86d391,
    ];

    private static ReadOnlySpan<byte> S =>
    [
        7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22, 7, 12, 17, 22,
        5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20, 5, 9, 14, 20,
        4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23, 4, 11, 16, 23,
        6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21, 6, 10, 15, 21,
    ];

    /// <summary>Writes the 16-byte digest of <paramref name="data"/> to <paramref name="digest"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        var state = State.Initial;
        var whole = data.Length - data.Length % BlockBytes;
        state.Blocks(data[..whole]);
        state.Finish(data[whole..], data.Length, digest);
    }

    public static byte[] HashData(ReadOnlySpan<byte> data)
    {
        var digest = new byte[DigestBytes];
        HashData(data, digest);
        return digest;
    }

    /// <summary>The digest of the stream's remaining bytes, read to its end.</summary>
    public static byte[] HashData(Stream data)
    {
        var state = State.Initial;
        var buffer = ArrayPool<byte>.Shared.Rent(StreamChunkBytes);
        try
        {
            long length = 0;
            var held = 0;
            int read;
            while ((read = data.Read(buffer, held, StreamChunkBytes - held)) > 0)
            {
                held += read;
                length += read;
                var whole = held - held % BlockBytes;
                state.Blocks(buffer.AsSpan(0, whole));
                buffer.AsSpan(whole, held - whole).CopyTo(buffer);
                held -= whole;
            }
            var digest = new byte[DigestBytes];
            state.Finish(buffer.AsSpan(0, held), length, digest);
            return digest;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private struct State
    {
        private uint _a;
        private uint _b;
        private uint _c;
        private uint _d;

        public static State Initial => new() { _a = 0x67452301, _b = 0xefcdab89, _c = 0x98badcfe, _d = 0x10325476 };

        public void Blocks(ReadOnlySpan<byte> blocks)
        {
            Span<uint> words = stackalloc uint[16];
            for (var offset = 0; offset < blocks.Length; offset += BlockBytes)
            {
                for (var i = 0; i < 16; i++)
                    words[i] = BinaryPrimitives.ReadUInt32LittleEndian(blocks.Slice(offset + i * 4, 4));
                Block(words);
            }
        }

        /// <summary>Pads the last bytes with the bit length and writes the digest.</summary>
        public void Finish(ReadOnlySpan<byte> rest, long length, Span<byte> digest)
        {
            Span<byte> tail = stackalloc byte[BlockBytes * 2];
            tail.Clear();
            rest.CopyTo(tail);
            tail[rest.Length] = 0x80;
            var tailLength = rest.Length + 1 + 8 <= BlockBytes ? BlockBytes : BlockBytes * 2;
            BinaryPrimitives.WriteUInt64LittleEndian(tail[(tailLength - 8)..], (ulong)length * 8);
            Blocks(tail[..tailLength]);
            BinaryPrimitives.WriteUInt32LittleEndian(digest, _a);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[4..], _b);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[8..], _c);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[12..], _d);
        }

        private void Block(ReadOnlySpan<uint> m)
        {
            uint a = _a, b = _b, c = _c, d = _d;
            for (var i = 0; i < 64; i++)
            {
                uint f;
                int g;
                switch (i >> 4)
                {
                    case 0:
                        f = (b & c) | (~b & d);
                        g = i;
                        break;
                    case 1:
                        f = (d & b) | (~d & c);
                        g = (5 * i + 1) & 15;
                        break;
                    case 2:
                        f = b ^ c ^ d;
                        g = (3 * i + 5) & 15;
                        break;
                    default:
                        f = c ^ (b | ~d);
                        g = (7 * i) & 15;
                        break;
                }
                var rotated = BitOperations.RotateLeft(a + f + K[i] + m[g], S[i]);
                a = d;
                d = c;
                c = b;
                b += rotated;
            }
            _a += a;
            _b += b;
            _c += c;
            _d += d;
        }
    }
}
