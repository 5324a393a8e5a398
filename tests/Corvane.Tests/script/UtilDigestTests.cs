/*
 * Checks the MD5 helpers of Util on text and on files. The file tests write into a temporary
 * directory of their own, which Dispose removes with its contents, and each checks the digest
 * together with the size handed back through the out parameter.
 */
namespace Corvane.Tests.Script;

public sealed class UtilDigestTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvane-md5-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The two Chinese characters are six bytes in UTF-8, so another encoding would give a
    /// different digest.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    [InlineData("中文", "a7bac2239fcdcb3a067903d8077c4a07")]
    public void Text_digests_are_32_lower_case_hex_digits_of_the_utf8_bytes(string source, string digest)
    {
        Assert.Equal(digest, Util.md5(source));
    }

    [Fact]
    public void A_file_digest_matches_the_digest_of_its_bytes_and_gives_its_size()
    {
        var path = Path.Combine(_dir, "bundle.assetbundle");
        var bytes = new byte[200_000];
        // The fixed seed gives the same bytes on each run of a runtime.
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);

        var digest = Util.md5file(path, out var size);

        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes)), digest);
        Assert.Equal(200_000L, size);
    }

    [Fact]
    public void An_empty_file_has_the_empty_digest_and_size_zero()
    {
        var path = Path.Combine(_dir, "empty.json");
        File.WriteAllBytes(path, []);

        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Util.md5file(path, out var size));
        Assert.Equal(0L, size);
    }

    [Theory]
    [InlineData("missing.lua")]
    [InlineData("")]
    [InlineData(".")]
    public void A_file_that_cannot_be_read_gives_the_empty_text_and_size_zero(string name)
    {
        // An empty name is passed on as it is, since Path.Combine would turn it into the
        // directory, which "." already covers.
        var path = name.Length == 0 ? "" : Path.Combine(_dir, name);

        Assert.Equal("", Util.md5file(path, out var size));
        Assert.Equal(0L, size);
    }
}
