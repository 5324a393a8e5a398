/*
 * Checks that Hash128 computes an MD5, writes it as 32 lower-case hex digits, and parses that text
 * back to an equal value.
 */
using System.Security.Cryptography;
using Corvane.Engine.Assets;

namespace Corvane.Engine.Tests.Assets;

public class Hash128Tests
{
    [Fact]
    public void A_content_hash_is_the_md5_in_lower_case_hex_and_parses_back()
    {
        var data = "bundle bytes"u8.ToArray();
        var hash = Hash128.Compute(data);

        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(data)), hash.ToString());
        Assert.Equal(hash, Hash128.Parse(hash.ToString()));
        Assert.True(hash.IsValid);
    }

    [Fact]
    public void Leading_zeros_are_written_and_the_zero_hash_is_invalid()
    {
        // The value is tiny, so dropping leading zeros would shorten the text and Parse would then
        // refuse it.
        var small = Hash128.Parse("0000000000000000000000000000000f");
        Assert.Equal("0000000000000000000000000000000f", small.ToString());
        Assert.False(default(Hash128).IsValid);
        Assert.Equal(new string('0', 32), default(Hash128).ToString());
    }

    /// <summary>
    /// Covers wrong lengths on both sides and a text with letters that are not hex. TryParse
    /// reports false where Parse throws.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("zz000000000000000000000000000000")]
    [InlineData("0000000000000000000000000000000000")]
    public void Texts_that_are_not_32_hex_digits_do_not_parse(string text)
    {
        Assert.False(Hash128.TryParse(text, out _));
        Assert.Throws<FormatException>(() => Hash128.Parse(text));
    }
}
