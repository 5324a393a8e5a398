/*
 * Checks the engine's Md5 in two ways: against a table of known text and digest pairs, and against
 * the system's MD5 over generated data. Both tests hash the same bytes once as an array and once
 * as a stream, so the two overloads must agree. TrickleStream makes the stream path carry partial
 * blocks from one read to the next.
 */
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Corvane.Engine.Formats;

namespace Corvane.Engine.Tests.Formats;

public sealed class Md5Tests
{
    public static TheoryData<string, string> Published => new()
    {
        { "", "d41d8cd98f00b204e9800998ecf8427e" },
        { "a", "0cc175b9c0f1b6a831c399e269772661" },
        { "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { "message digest", "f96b697d7cb7938d525a2f31aaf161d0" },
        { "abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b" },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f" },
        { "12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a" },
    };

    [Theory]
    [MemberData(nameof(Published))]
    public void The_published_examples_give_their_digests(string text, string digest)
    {
        var bytes = Encoding.ASCII.GetBytes(text);

        Assert.Equal(digest, Convert.ToHexStringLower(Md5.HashData(bytes)));
        Assert.Equal(digest, Convert.ToHexStringLower(Md5.HashData(new MemoryStream(bytes))));
    }

    // Lengths around the block (64) and padding (56) edges, and a stream longer than one read chunk.
    [Theory]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(65_536 + 7)]
    [InlineData(1_000_003)]
    [SuppressMessage("Security", "CA5351", Justification = "The system's MD5 is the reference the digest is checked against.")]
    public void Every_length_gives_the_systems_digest_from_bytes_and_from_a_stream_read_in_pieces(int length)
    {
        var data = new byte[length];
        // Seeding with the length gives each case the same bytes on every run, so a failure can be
        // repeated.
        new Random(length).NextBytes(data);
        var expected = MD5.HashData(data);

        Assert.Equal(expected, Md5.HashData(data));
        Assert.Equal(expected, Md5.HashData(new TrickleStream(data)));
    }

    /// <summary>Hands out at most 1000 bytes a read, so reads end off the block edges.</summary>
    private sealed class TrickleStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// A full read of 1000 bytes is 15 blocks of 64 with 40 bytes left over, which the hash
        /// must keep for the next read. MemoryStream routes span reads of a derived type through
        /// this overload, so the cap holds for them too.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => base.Read(buffer, offset, Math.Min(count, 1000));
    }
}
