/*
 * Checks that equality of DownloadFile rests on the digest alone, through the operators, Equals
 * and GetHashCode alike.
 */
namespace Corvane.Tests.Update.Formats;

public sealed class DownloadFileTests
{
    [Fact]
    public void Records_with_the_same_digest_are_equal_whatever_their_names_and_sizes()
    {
        // Name and size both differ here, so including either in the comparison or the hash would
        // break this test.
        var a = new DownloadFile("a.assetbundle", "d41d8cd98f00b204e9800998ecf8427e", 1);
        var b = new DownloadFile("other/b.assetbundle", "d41d8cd98f00b204e9800998ecf8427e", 99);

        Assert.True(a == b);
        Assert.False(a != b);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    /// <summary>
    /// Digests are compared as exact text, with neither case folding nor trimming.
    /// </summary>
    [Theory]
    [InlineData("abc", "abd")]
    [InlineData("abc", "ABC")]
    [InlineData("abc", "abc ")]
    public void Records_with_different_digest_texts_differ(string left, string right)
    {
        var a = new DownloadFile("same", left, 1);
        var b = new DownloadFile("same", right, 1);

        Assert.True(a != b);
        Assert.False(a == b);
        Assert.False(a.Equals(b));
    }

    [Fact]
    public void Comparing_with_null_is_only_true_for_null()
    {
        var a = new DownloadFile("a", "x", 1);
        // The operators must accept null on either side without dereferencing it.
        DownloadFile? none = null;

        Assert.False(a == none);
        Assert.True(a != none);
        Assert.True(none == null);
        Assert.False(a.Equals(null));
    }
}
