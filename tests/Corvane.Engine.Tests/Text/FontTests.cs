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

    [Fact]
    public void A_full_atlas_grows_and_places_every_glyph_again()
    {
        var font = new Font(s_microHei, 0, "growth");
        var rebuilt = 0;
        font.Atlas.Rebuilt += () => rebuilt++;
        var text = string.Concat(Enumerable.Range(0x4E00, 200).Select(c => (char)c));

        font.RequestCharactersInTexture(text, 64);

        Assert.True(font.Texture.Width > Font.InitialAtlasSize);
        Assert.True(rebuilt >= 1);
        Assert.Equal(rebuilt, font.Atlas.Generation);
        Assert.Equal(200, font.Atlas.GlyphCount);
        foreach (var c in text)
        {
            var glyph = font.GetGlyph(c, 64, FontStyle.Normal);
            // Each glyph's box in the grown texture holds its ink.
            var (x0, y0) = ((int)(glyph.UvMin.X * font.Texture.Width), (int)(glyph.UvMin.Y * font.Texture.Height));
            var (x1, y1) = ((int)(glyph.UvMax.X * font.Texture.Width), (int)(glyph.UvMax.Y * font.Texture.Height));
            var ink = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    ink += font.Texture.GetPixel(x, y).A > 128 ? 1 : 0;
            Assert.True(ink > 20, $"U+{(int)c:X4} has {ink} inked texels");
        }
    }
}
