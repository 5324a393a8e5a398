/*
 * Requests 200 CJK glyphs at size 64 from one font, so that its atlas has to grow past the initial
 * size, then reads the texture back through each glyph's UVs to show that every glyph still has
 * ink in its box after the growth.
 */
using Corvane.Engine.Text;

namespace Corvane.Engine.Tests.Text;

public sealed class GlyphAtlasTests
{
    private static readonly byte[] s_microHei = File.ReadAllBytes("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc");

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
        // Generation counts rebuilds one for one. The handler was attached before the first
        // request, so it has seen every rebuild and the two numbers must match.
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
