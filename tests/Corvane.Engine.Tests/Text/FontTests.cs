/*
 * Tests reading fonts from bytes and from a file, choosing a face in a collection, caching glyphs
 * and refusing bad input. The tests work on a real font collection at a fixed system path, so that
 * font must be installed. The static field reads the whole file once and shares the bytes between
 * tests.
 */
using Corvane.Engine.Text;

namespace Corvane.Engine.Tests.Text;

public sealed class FontTests
{
    private const string MicroHeiPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    private static readonly byte[] s_microHei = File.ReadAllBytes(MicroHeiPath);

    [Fact]
    public void Default_font_is_the_system_CJK_collection_and_covers_Chinese()
    {
        var font = Font.Default;

        Assert.Equal("wqy-microhei", font.Name);
        Assert.Equal(2, font.FaceCount);
        Assert.True(font.HasCharacter('载'));
        Assert.True(font.HasCharacter('A'));
        // A second read must return the same object, so glyphs cached through Default are kept.
        Assert.Same(font, Font.Default);
    }

    [Fact]
    public void Faces_of_a_collection_are_chosen_by_index_and_a_missing_index_fails()
    {
        var mono = new Font(s_microHei, 1, "mono");

        // The second face is the monospaced one: narrow and wide Latin letters advance alike.
        Assert.Equal(mono.GetGlyph('i', 20, FontStyle.Normal).Advance, mono.GetGlyph('W', 20, FontStyle.Normal).Advance);
        // The collection has two faces, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Font(s_microHei, 2));
        // Here the index is left out and the data is at fault: 64 zero bytes are no font, which
        // gives a different exception type.
        Assert.Throws<InvalidDataException>(() => new Font(new byte[64]));
    }

    [Fact]
    public void Glyphs_are_cached_per_codepoint_size_and_style()
    {
        var font = new Font(s_microHei, 0, "cache");
        var a20 = font.GetGlyph('a', 20, FontStyle.Normal);

        Assert.Equal(a20, font.GetGlyph('a', 20, FontStyle.Normal));
        // The repeated request added nothing. Below, a new size and a new style add one glyph
        // each, which makes three.
        Assert.Equal(1, font.Atlas.GlyphCount);
        font.GetGlyph('a', 21, FontStyle.Normal);
        var bold = font.GetGlyph('a', 20, FontStyle.Bold);
        Assert.Equal(3, font.Atlas.GlyphCount);
        // Bold changes the advance as well as the cache key, so text measured in one style does
        // not fit the other.
        Assert.True(bold.Advance > a20.Advance);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_font_read_where_its_file_lies_draws_the_glyphs_of_one_read_from_its_bytes(int face)
    {
        var mapped = Font.FromFile(MicroHeiPath, face);
        var copied = new Font(s_microHei, face, "copied");

        // FromFile takes the name from the file name without its extension, while the constructor
        // is given one.
        Assert.Equal((2, "wqy-microhei"), (mapped.FaceCount, mapped.Name));
        // All four characters fit in one UTF-16 unit, so each char is a whole code point.
        foreach (var codepoint in "Aj载¿")
        {
            var (a, b) = (mapped.GetGlyph(codepoint, 28, FontStyle.Normal), copied.GetGlyph(codepoint, 28, FontStyle.Normal));
            Assert.Equal((b.Advance, b.MinX, b.MinY, b.MaxX, b.MaxY), (a.Advance, a.MinX, a.MinY, a.MaxX, a.MaxY));
        }
        Assert.Equal(copied.LineHeight(28), mapped.LineHeight(28));
        EngineObject.DestroyImmediate(mapped);
        EngineObject.DestroyImmediate(copied);
    }

    [Fact]
    public void A_font_file_that_is_missing_empty_or_no_font_fails_clearly()
    {
        var folder = Directory.CreateTempSubdirectory("corvane-font-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, "empty.ttf"), []);
            File.WriteAllBytes(Path.Combine(folder, "noise.ttf"), new byte[64]);

            // A missing path is told apart from a file that exists but holds no font, whether
            // empty or filled with zeros. The last case uses a valid file with a face index past
            // its two faces.
            Assert.Throws<FileNotFoundException>(() => Font.FromFile(Path.Combine(folder, "missing.ttf")));
            Assert.Throws<InvalidDataException>(() => Font.FromFile(Path.Combine(folder, "empty.ttf")));
            Assert.Throws<InvalidDataException>(() => Font.FromFile(Path.Combine(folder, "noise.ttf")));
            Assert.Throws<ArgumentOutOfRangeException>(() => Font.FromFile(MicroHeiPath, 2));
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
