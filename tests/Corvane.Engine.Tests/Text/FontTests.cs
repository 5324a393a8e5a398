using Corvane.Engine.Text;

namespace Corvane.Engine.Tests.Text;

public sealed class FontTests
{
    private static readonly byte[] s_microHei = File.ReadAllBytes("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");

    [Fact]
    public void Default_font_is_the_system_CJK_collection_and_covers_Chinese()
    {
        var font = Font.Default;

        Assert.Equal("wqy-microhei", font.Name);
        Assert.Equal(2, font.FaceCount);
        Assert.True(font.HasCharacter('载'));
        Assert.True(font.HasCharacter('A'));
        Assert.Same(font, Font.Default);
    }

    [Fact]
    public void Faces_of_a_collection_are_chosen_by_index_and_a_missing_index_fails()
    {
        var mono = new Font(s_microHei, 1, "mono");

        // The second face is the monospaced one: narrow and wide Latin letters advance alike.
        Assert.Equal(mono.GetGlyph('i', 20, FontStyle.Normal).Advance, mono.GetGlyph('W', 20, FontStyle.Normal).Advance);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Font(s_microHei, 2));
        Assert.Throws<InvalidDataException>(() => new Font(new byte[64]));
    }

    [Fact]
    public void Glyphs_are_cached_per_codepoint_size_and_style()
    {
        var font = new Font(s_microHei, 0, "cache");
        var a20 = font.GetGlyph('a', 20, FontStyle.Normal);

        Assert.Equal(a20, font.GetGlyph('a', 20, FontStyle.Normal));
        Assert.Equal(1, font.Atlas.GlyphCount);
        font.GetGlyph('a', 21, FontStyle.Normal);
        var bold = font.GetGlyph('a', 20, FontStyle.Bold);
        Assert.Equal(3, font.Atlas.GlyphCount);
        Assert.True(bold.Advance > a20.Advance);
    }
}
