/*
 * Computes a 16-byte MD5 digest from a span or a stream. Every overload starts from State.Initial,
 * feeds whole 64-byte blocks to Blocks, then calls Finish once with the leftover bytes and the
 * total length. The four running words in State carry the result from one block to the next, so
 * blocks must arrive in message order and nothing may be added after Finish. The state lives in a
 * local of each call, so calls share nothing but the array pool.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvane.Engine.Formats;

/// <summary>
/// The MD5 digest, computed here rather than by the system's cryptography library: the player names and checks
/// content by it from its first screen on, and that library holds several megabytes resident once loaded.
/// </summary>
public static class Md5
{
    public const int DigestBytes = 16;

    private const int BlockBytes = 64;
    /// <summary>
    /// A multiple of BlockBytes, so a completely filled buffer leaves no remainder to carry.
    /// </summary>
    private const int StreamChunkBytes = 64 * 1024;

    /// <summary>Writes the 16-byte digest of <paramref name="data"/> to <paramref name="digest"/>.</summary>
    public static void HashData(ReadOnlySpan<byte> data, Span<byte> digest)
    {
        var state = State.Initial;
        // Rounds down to a block boundary: 150 bytes give 128 here and leave 22 for Finish, which
        // needs fewer than 64.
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
        // Reading starts at the stream's current position, and the stream is left open for the
        // caller.
        var state = State.Initial;
        var buffer = ArrayPool<byte>.Shared.Rent(StreamChunkBytes);
        try
        {
            long length = 0;
            var held = 0;
            int read;
            // The limit is the constant, not buffer.Length, since the pool may hand out a larger
            // array. At most 63 bytes are held here, so the requested count stays above zero and a
            // result of 0 means the end of the stream.
            while ((read = data.Read(buffer, held, StreamChunkBytes - held)) > 0)
            {
                held += read;
                length += read;
                var whole = held - held % BlockBytes;
                state.Blocks(buffer.AsSpan(0, whole));
                // Read may return any number of bytes, so the incomplete block moves to the front
                // and the next read lands behind it. With 100 bytes held, 64 are hashed and 36
                // move.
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

    /// <summary>
    /// A mutable struct: Blocks and Finish change it in place, so keep it in a writable local.
    /// Calling them on a copy would leave the original's words unchanged.
    /// </summary>
    private struct State
    {
        private uint _a;
        private uint _b;
        private uint _c;
        private uint _d;

        public static State Initial => new() { _a = 0x67452301, _b = 0xefcdab89, _c = 0x98badcfe, _d = 0x10325476 };

        /// <summary>
        /// The length must be a multiple of 64, or the last Slice throws; an empty span changes
        /// nothing.
        /// </summary>
        public void Blocks(ReadOnlySpan<byte> blocks)
        {
            for (var offset = 0; offset < blocks.Length; offset += BlockBytes)
                Block(blocks.Slice(offset, BlockBytes));
        }

        /// <summary>Pads the last bytes with the bit length and writes the digest.</summary>
        public void Finish(ReadOnlySpan<byte> rest, long length, Span<byte> digest)
        {
            // Two blocks are enough for up to 63 leftover bytes, the 0x80 marker and the 8-byte
            // length.
            Span<byte> tail = stackalloc byte[BlockBytes * 2];
            tail.Clear();
            rest.CopyTo(tail);
            tail[rest.Length] = 0x80;
            // Marker and length must fit behind the data: 55 leftover bytes fill one block exactly
            // (55 + 1 + 8 = 64), while 56 need a second.
            var tailLength = rest.Length + 1 + 8 <= BlockBytes ? BlockBytes : BlockBytes * 2;
            // Counts the whole message in bits, not just the leftover: a 3-byte message stores 24.
            BinaryPrimitives.WriteUInt64LittleEndian(tail[(tailLength - 8)..], (ulong)length * 8);
            Blocks(tail[..tailLength]);
            // The digest is written after the last input is consumed; a span shorter than 16 bytes
            // makes one of these writes throw.
            BinaryPrimitives.WriteUInt32LittleEndian(digest, _a);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[4..], _b);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[8..], _c);
            BinaryPrimitives.WriteUInt32LittleEndian(digest[12..], _d);
        }

        // The 64 steps written out: four rounds of sixteen, each with its sine fraction and rotation. Compiled
        // optimised from the first call: a first update hashes megabytes before tiering would get to it.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Block(ReadOnlySpan<byte> block)
        {
            var m0 = Word(block, 0);
            var m1 = Word(block, 1);
            var m2 = Word(block, 2);
            var m3 = Word(block, 3);
            var m4 = Word(block, 4);
            var m5 = Word(block, 5);
            var m6 = Word(block, 6);
            var m7 = Word(block, 7);
            var m8 = Word(block, 8);
            var m9 = Word(block, 9);
            var m10 = Word(block, 10);
            var m11 = Word(block, 11);
            var m12 = Word(block, 12);
            var m13 = Word(block, 13);
            var m14 = Word(block, 14);
            var m15 = Word(block, 15);
            // Works on copies because the fields must keep their old values for the additions at
            // the end.
            uint a = _a, b = _b, c = _c, d = _d;
            // Each step overwrites one variable that the next step reads, so the order is fixed.
            // This round takes the words in sequence.
            a = F(a, b, c, d, m0, 0xd76aa478, 7);
            d = F(d, a, b, c, m1, 0xe8c7b756, 12);
            c = F(c, d, a, b, m2, 0x242070db, 17);
            b = F(b, c, d, a, m3, 0xc1bdceee, 22);
            a = F(a, b, c, d, m4, 0xf57c0faf, 7);
            d = F(d, a, b, c, m5, 0x4787c62a, 12);
            c = F(c, d, a, b, m6, 0xa8304613, 17);
            b = F(b, c, d, a, m7, 0xfd469501, 22);
            a = F(a, b, c, d, m8, 0x698098d8, 7);
            d = F(d, a, b, c, m9, 0x8b44f7af, 12);
            c = F(c, d, a, b, m10, 0xffff5bb1, 17);
            b = F(b, c, d, a, m11, 0x895cd7be, 22);
            a = F(a, b, c, d, m12, 0x6b901122, 7);
            d = F(d, a, b, c, m13, 0xfd987193, 12);
            c = F(c, d, a, b, m14, 0xa679438e, 17);
            b = F(b, c, d, a, m15, 0x49b40821, 22);
            // The word index now starts at 1 and advances by 5 modulo 16: 1, 6, 11, 0.
            a = G(a, b, c, d, m1, 0xf61e2562, 5);
            d = G(d, a, b, c, m6, 0xc040b340, 9);
            c = G(c, d, a, b, m11, 0x265e5a51, 14);
            b = G(b, c, d, a, m0, 0xe9b6c7aa, 20);
            a = G(a, b, c, d, m5, 0xd62f105d, 5);
            d = G(d, a, b, c, m10, 0x02441453, 9);
            c = G(c, d, a, b, m15, 0xd8a1e681, 14);
            b = G(b, c, d, a, m4, 0xe7d3fbc8, 20);
            a = G(a, b, c, d, m9, 0x21e1cde6, 5);
            d = G(d, a, b, c, m14, 0xc33707d6, 9);
            c = G(c, d, a, b, m3, 0xf4d50d87, 14);
            b = G(b, c, d, a, m8, 0x455a14ed, 20);
            a = G(a, b, c, d, m13, 0xa9e3e905, 5);
            d = G(d, a, b, c, m2, 0xfcefa3f8, 9);
            c = G(c, d, a, b, m7, 0x676f02d9, 14);
            b = G(b, c, d, a, m12, 0x8d2a4c8a, 20);
            // Starts at word 5 and advances by 3: 5, 8, 11, 14, 1.
            a = H(a, b, c, d, m5, 0xfffa3942, 4);
            d = H(d, a, b, c, m8, 0x8771f681, 11);
            c = H(c, d, a, b, m11, 0x6d9d6122, 16);
            b = H(b, c, d, a, m14, 0xfde5380c, 23);
            a = H(a, b, c, d, m1, 0xa4beea44, 4);
            d = H(d, a, b, c, m4, 0x4bdecfa9, 11);
            c = H(c, d, a, b, m7, 0xf6bb4b60, 16);
            b = H(b, c, d, a, m10, 0xbebfbc70, 23);
            a = H(a, b, c, d, m13, 0x289b7ec6, 4);
            d = H(d, a, b, c, m0, 0xeaa127fa, 11);
            c = H(c, d, a, b, m3, 0xd4ef3085, 16);
            b = H(b, c, d, a, m6, 0x04881d05, 23);
            a = H(a, b, c, d, m9, 0xd9d4d039, 4);
            d = H(d, a, b, c, m12, 0xe6db99e5, 11);
            c = H(c, d, a, b, m15, 0x1fa27cf8, 16);
            b = H(b, c, d, a, m2, 0xc4ac5665, 23);
            // Starts at word 0 and advances by 7: 0, 7, 14, 5.
            a = I(a, b, c, d, m0, 0xf4292244, 6);
            d = I(d, a, b, c, m7, 0x432aff97, 10);
            c = I(c, d, a, b, m14, 0xab9423a7, 15);
            b = I(b, c, d, a, m5, 0xfc93a039, 21);
            a = I(a, b, c, d, m12, 0x655b59c3, 6);
            d = I(d, a, b, c, m3, 0x8f0ccc92, 10);
            c = I(c, d, a, b, m10, 0xffeff47d, 15);
            b = I(b, c, d, a, m1, 0x85845dd1, 21);
            a = I(a, b, c, d, m8, 0x6fa87e4f, 6);
            d = I(d, a, b, c, m15, 0xfe2ce6e0, 10);
            c = I(c, d, a, b, m6, 0xa3014314, 15);
            b = I(b, c, d, a, m13, 0x4e0811a1, 21);
            a = I(a, b, c, d, m4, 0xf7537e82, 6);
            d = I(d, a, b, c, m11, 0xbd3af235, 10);
            c = I(c, d, a, b, m2, 0x2ad7d2bb, 15);
            b = I(b, c, d, a, m9, 0xeb86d391, 21);
            _a += a;
            _b += b;
            _c += c;
            _d += d;
        }

        /// <summary>
        /// Reads without a bounds check, so the block must hold 64 bytes and the index stay within
        /// 0 to 15. Bytes 01 02 03 04 give 0x04030201 on either byte order.
        /// </summary>
        private static uint Word(ReadOnlySpan<byte> block, int index)
        {
            var word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref MemoryMarshal.GetReference(block), index * 4));
            return BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
        }

        /// <summary>
        /// Bit by bit, b chooses: c where b is 1, d where it is 0.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint F(uint a, uint b, uint c, uint d, uint m, uint k, int s) => b + BitOperations.RotateLeft(a + ((b & c) | (~b & d)) + m + k, s);

        /// <summary>
        /// Here d chooses: b where d is 1, c where it is 0.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint G(uint a, uint b, uint c, uint d, uint m, uint k, int s) => b + BitOperations.RotateLeft(a + ((d & b) | (~d & c)) + m + k, s);

        /// <summary>
        /// A result bit is 1 when an odd number of the three inputs are 1.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint H(uint a, uint b, uint c, uint d, uint m, uint k, int s) => b + BitOperations.RotateLeft(a + (b ^ c ^ d) + m + k, s);

        /// <summary>
        /// Inverts c except where b is 0 and d is 1.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static uint I(uint a, uint b, uint c, uint d, uint m, uint k, int s) => b + BitOperations.RotateLeft(a + (c ^ (b | ~d)) + m + k, s);
    }
}
