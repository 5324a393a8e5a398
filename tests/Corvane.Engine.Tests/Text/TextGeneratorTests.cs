/*
 * Pins down how TextGenerator turns a string and its settings into quads, lines and preferred
 * sizes. Tests take their settings from the Settings helper, vary them through with expressions,
 * call Populate, and read Verts, Characters and Lines back from the generator. Character i owns
 * vertices 4i to 4i + 3, tag characters included, so expected vertex indices are string offsets
 * times four. KindOf sorts a quad by its width and height and checks its corner order on the way;
 * AssertQuadKind turns that into a labelled failure.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Text;

public sealed class TextGeneratorTests
{
    /// <summary>
    /// The pivot (0, 1) puts the origin at the box's top-left corner, so with the default size x
    /// runs from 0 to 400 and y from 0 down to -200.
    /// </summary>
    private static TextGenerationSettings Settings(float width = 400, float height = 200, TextAnchor anchor = TextAnchor.UpperLeft) => new()
    {
        Font = Font.Default,
        FontSize = 20,
        GenerationExtents = new Vector2(width, height),
        Pivot = new Vector2(0, 1),
        TextAnchor = anchor,
        Color = Color.White,
    };

    /// <summary>
    /// Per character: g a visible glyph, b a blank (zero height, its advance wide), e an empty quad,
    /// q a 20 × 20 placeholder square standing on the baseline.
    /// </summary>
    [Theory]
    [InlineData("plain", "ab c", "ggbg", new[] { 0 })]
    [InlineData("colour tag", "<color=#ff0000>a</color>b", "eeeeeeeeeeeeeeegeeeeeeeeg", new[] { 0 })]
    [InlineData("colour with alpha", "<color=#00ff0080>x</color>", "eeeeeeeeeeeeeeeeegeeeeeeee", new[] { 0 })]
    [InlineData("named colour", "<color=red>x</color>", "eeeeeeeeeeegeeeeeeee", new[] { 0 })]
    [InlineData("bold", "<b>a</b>", "eeegeeee", new[] { 0 })]
    [InlineData("quad", "a<quad size=20>b", "gqeeeeeeeeeeeeeg", new[] { 0 })]
    [InlineData("line break", "ab\ncd", "ggegg", new[] { 0, 3 })]
    [InlineData("CJK", "正在加载", "gggg", new[] { 0 })]
    [InlineData("surrogate pair", "a\U0001F600b", "gg" + "eg", new[] { 0 })]
    [InlineData("malformed tag is text", "<colour=red>", "gggggggggggg", new[] { 0 })]
    [InlineData("closing tag with nothing open is text", "a</b>", "ggggg", new[] { 0 })]
    public void Vertex_layout_is_four_vertices_per_character_in_string_order(string label, string text, string kinds, int[] lineStarts)
    {
        var generator = new TextGenerator();
        Assert.True(generator.Populate(text, Settings()), label);

        // Tag characters and line breaks take quads too, so the count follows from the string's
        // length alone: "ab\ncd" has five UTF-16 units and gives 20 vertices.
        Assert.Equal(text.Length * 4, generator.VertexCount);
        Assert.Equal(text.Length, generator.Characters.Count);
        Assert.Equal(lineStarts, generator.Lines.Select(l => l.StartCharIdx));
        for (var i = 0; i < text.Length; i++)
            AssertQuadKind(generator.Verts, i, kinds[i], $"{label}: char {i} '{text[i]}'");
    }

    /// <summary>
    /// A text without tags or line breaks is laid out in fewer passes; a closed tag after it changes nothing
    /// before it but takes the general way, so both must agree on every quad, line and size.
    /// </summary>
    [Theory]
    [InlineData("", 400f)]
    [InlineData("Gold 000007919 Lv 01", 400f)]
    [InlineData("ab cd ef", 400f)]
    [InlineData("trailing blanks   ", 60f)]
    [InlineData("wraps after the blank", 90f)]
    [InlineData("正在加载资源", 50f)]
    [InlineData("a\U0001F600b c", 400f)]
    public void Text_without_markup_lays_out_as_the_same_text_followed_by_a_closed_tag(string text, float width)
    {
        var settings = Settings(width);
        var plain = new TextGenerator();
        // Two generators keep both results alive, so they can be compared side by side after each
        // pair of Populate calls.
        var tagged = new TextGenerator();
        // A box exactly as wide as the text on one line, and one a pixel narrower.
        var oneLine = plain.GetPreferredWidth(text, settings);
        var fitting = settings with { GenerationExtents = new Vector2(oneLine, 200) };
        var tooNarrow = settings with { GenerationExtents = new Vector2(oneLine - 1, 200) };
        foreach (var s in new[] { settings, fitting, tooNarrow, settings with { HorizontalOverflow = HorizontalWrapMode.Overflow, TextAnchor = TextAnchor.MiddleRight } })
        {
            plain.Populate(text, s);
            tagged.Populate(text + "<b></b>", s);

            // The appended tag adds seven empty quads at the end, which Take cuts off. For the
            // empty string nothing is left on either side, yet the lines and sizes below must
            // still agree.
            Assert.Equal(tagged.Verts.Take(text.Length * 4), plain.Verts);
            Assert.Equal(tagged.Characters.Take(text.Length), plain.Characters);
            Assert.Equal(tagged.Lines, plain.Lines);
            // A new generator for each measurement has no layout from the Populate calls above to
            // fall back on, so each size comes from measuring its own string.
            Assert.Equal(new TextGenerator().GetPreferredWidth(text + "<b></b>", s), new TextGenerator().GetPreferredWidth(text, s));
            Assert.Equal(new TextGenerator().GetPreferredHeight(text + "<b></b>", s), new TextGenerator().GetPreferredHeight(text, s));
        }
    }

    [Fact]
    public void Surrogate_pair_glyph_sits_on_its_first_unit()
    {
        var generator = new TextGenerator();
        generator.Populate("\U0001F600", Settings());

        // The string holds one code point but two UTF-16 units, hence 2 × 4 vertices. The glyph
        // takes the quad of the high surrogate and the low one stays empty, which keeps later
        // quads aligned with string indices.
        Assert.Equal(8, generator.VertexCount);
        Assert.Equal('e', KindOf(generator.Verts, 1));
        Assert.NotEqual('e', KindOf(generator.Verts, 0));
    }

    [Fact]
    public void Quad_tag_places_an_exact_square_on_the_baseline_of_its_line()
    {
        var generator = new TextGenerator();
        generator.Populate("x<quad size=30>", Settings());

        var v = generator.Verts;
        // The tag's '<' is character 1, so the square is vertices 4 to 7: 4 and 5 are its top
        // corners and 7 lies below 4.
        Assert.Equal(30f, v[5].Position.X - v[4].Position.X, 3);
        Assert.Equal(30f, v[4].Position.Y - v[7].Position.Y, 3);
        // The square's bottom is the baseline the glyph x stands on: x's bottom is on it too (no descender).
        Assert.Equal(v[3].Position.Y, v[7].Position.Y, 0);
        // The tag's other characters are empty quads after the square.
        Assert.All(Enumerable.Range(2, 13), i => Assert.Equal('e', KindOf(v, i)));
        // The quad is taller than the font size of 20, so the line has to grow to make room for
        // it.
        Assert.True(generator.Lines[0].Height >= 30f);
    }

    [Fact]
    public void Colours_follow_the_tags_per_character()
    {
        var generator = new TextGenerator();
        var settings = Settings() with { Color = new Color(1, 1, 1, 0.5f) };
        generator.Populate("a<color=#ff000080>b<color=blue>c</color>d</color>e", settings);

        var v = generator.Verts;
        // The base alpha of 0.5 becomes 128 and multiplies the alpha of a tag: 0x80 is about
        // 0.502, times 0.5 is 0.251, which is 64 of 255. The tag's colour replaces the base
        // colour.
        Assert.Equal(new Color32(255, 255, 255, 128), v[0].Color);
        // The opening tag is 17 characters long and fills indices 1 to 17, so b is character 18.
        // The later indices 31, 40 and 49 come from the same counting.
        Assert.Equal(new Color32(255, 0, 0, 64), v[18 * 4].Color);
        // The inner tag replaces the outer one instead of multiplying with it: blue is opaque, so
        // only the base alpha remains and the result is 128, not 64.
        Assert.Equal(new Color32(0, 0, 255, 128), v[31 * 4].Color);
        // Closing the inner tag brings back the outer colour and its alpha, so open colours behave
        // as a stack.
        Assert.Equal(new Color32(255, 0, 0, 64), v[40 * 4].Color);
        Assert.Equal(new Color32(255, 255, 255, 128), v[49 * 4].Color);
    }

    [Fact]
    public void Rich_text_off_draws_tags_as_glyphs()
    {
        var generator = new TextGenerator();
        generator.Populate("<b>a</b>", Settings() with { RichText = false });

        // All eight characters of the string are drawn, the brackets and the slash included, so
        // none of their quads may be empty.
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal('g', KindOf(generator.Verts, i)));
    }

    [Fact]
    public void Size_tag_makes_taller_glyphs_and_a_taller_line()
    {
        var generator = new TextGenerator();
        generator.Populate("H", Settings());
        var smallHeight = generator.Verts[0].Position.Y - generator.Verts[3].Position.Y;
        var smallLine = generator.Lines[0].Height;

        generator.Populate("<size=40>H</size>", Settings());
        // The opening tag fills characters 0 to 8, so the H is character 9 and its quad starts at
        // vertex 36.
        var big = generator.Verts[9 * 4];
        var bigHeight = big.Position.Y - generator.Verts[9 * 4 + 3].Position.Y;

        // Size 40 against the default 20 should double the glyph and the line. The range leaves
        // room for a ratio that is not exactly 2.
        Assert.InRange(bigHeight / smallHeight, 1.8f, 2.2f);
        Assert.InRange(generator.Lines[0].Height / smallLine, 1.8f, 2.2f);
    }

    [Fact]
    public void Wrapping_breaks_after_blanks_and_keeps_the_blank_on_the_first_line()
    {
        var generator = new TextGenerator();
        var width = generator.GetPreferredWidth("aaaa bb", Settings());
        // Four fifths of the full width still holds "aaaa" but not the second word, so the break
        // has to fall at the blank and not inside a word.
        var narrow = width * 0.8f;

        generator.Populate("aaaa bb", Settings(narrow));

        // The blank at index 4 stays on the first line, so the second line starts at index 5.
        Assert.Equal([0, 5], generator.Lines.Select(l => l.StartCharIdx));
        // The second line starts at the left edge again, one line height lower.
        Assert.Equal(generator.Characters[0].CursorPos.X, generator.Characters[5].CursorPos.X);
        // Y points up, so the next line's top is found by subtracting the height of the line
        // above.
        Assert.Equal(generator.Lines[0].TopY - generator.Lines[0].Height, generator.Lines[1].TopY, 2);
    }

    [Fact]
    public void Wrapping_breaks_between_CJK_characters_and_inside_long_words()
    {
        var generator = new TextGenerator();
        generator.Populate("正在加载资源", Settings(50));
        // Two characters fit in 50 units at size 20 and a third does not, so the six characters
        // split into three lines without any blank to break at.
        Assert.Equal([0, 2, 4], generator.Lines.Select(l => l.StartCharIdx));

        generator.Populate("abcdefghij", Settings(40));
        Assert.True(generator.LineCount > 1);
        // Ten characters times four vertices; the number has nothing to do with the box width of
        // 40. Breaking inside a word neither adds nor drops quads.
        Assert.Equal(40, generator.VertexCount);
    }

    [Fact]
    public void Overflow_keeps_one_line_and_truncate_drops_lines_below_the_box()
    {
        var generator = new TextGenerator();
        generator.Populate("a\nb\nc", Settings(400, 30));
        // A box 30 high has room for one line at size 20 but not for two, so b and c are dropped.
        Assert.Equal(1, generator.LineCount);
        // The two quads are a and the line break after it, which belongs to the line it ends.
        Assert.Equal(8, generator.VertexCount);

        generator.Populate("a\nb\nc", Settings(400, 30) with { VerticalOverflow = VerticalWrapMode.Overflow });
        Assert.Equal(3, generator.LineCount);
        Assert.Equal(20, generator.VertexCount);

        // The box is far narrower than the text, so wrapping would break it; horizontal overflow
        // has to ignore the width altogether.
        generator.Populate("aaaa bb", Settings(10) with { HorizontalOverflow = HorizontalWrapMode.Overflow });
        Assert.Equal(1, generator.LineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.UpperRight, 1f, 1f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Anchors_place_the_text_block_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        // The fraction fx is the share of the free width left of the text, and fy the share of the
        // free height below it, so fy = 1 touches the top and fy = 0 the bottom.
        var generator = new TextGenerator();
        var settings = Settings(300, 200, anchor) with { Pivot = new Vector2(0.5f, 0.5f) };
        generator.Populate("Hi", settings);
        var width = generator.GetPreferredWidth("Hi", settings);
        // Laying out again after measuring means that the lines and characters read below come
        // from Populate, whatever the measurement left in the generator.
        generator.Populate("Hi", settings);

        var line = generator.Lines[0];
        var left = generator.Characters[0].CursorPos.X;
        // Box from (-150, -100) to (150, 100): free space split by the anchor's fractions.
        Assert.Equal(-150 + (300 - width) * fx, left, 0);
        // For a middle anchor fy is 0.5, so the top is 100 - (200 - h) / 2, which is h / 2: the
        // line is centred on the pivot. Both positions are compared to the nearest whole unit.
        Assert.Equal(100 - (200 - line.Height) * (1 - fy), line.TopY, 0);
    }

    [Fact]
    public void Line_spacing_multiplies_the_distance_between_lines()
    {
        var generator = new TextGenerator();
        var overflow = Settings() with { VerticalOverflow = VerticalWrapMode.Overflow };
        generator.Populate("a\nb", overflow);
        var single = generator.Lines[0].TopY - generator.Lines[1].TopY;

        generator.Populate("a\nb", overflow with { LineSpacing = 2f });
        var doubled = generator.Lines[0].TopY - generator.Lines[1].TopY;

        Assert.Equal(single * 2, doubled, 2);
        // The spacing counts for the last line too: two lines at double spacing need two full
        // doubled distances, not one doubled distance plus a single line.
        Assert.Equal(doubled * 2, generator.GetPreferredHeight("a\nb", overflow with { LineSpacing = 2f }), 2);
    }

    [Fact]
    public void Preferred_size_measures_the_widest_line_and_all_lines()
    {
        var generator = new TextGenerator();
        // The box is narrower and lower than the text, so the widths below also show that the
        // preferred width does not depend on the box.
        var settings = Settings(10, 10);
        var one = generator.GetPreferredWidth("abc", settings);
        var two = generator.GetPreferredWidth("abc\nabcabc", settings);
        // Unlike the width, the preferred height depends on wrapping at the box's width.
        // Horizontal overflow switches that off and leaves the height of one line.
        var lineHeight = generator.GetPreferredHeight("a", settings with { HorizontalOverflow = HorizontalWrapMode.Overflow });

        Assert.True(one > 20);
        Assert.Equal(one * 2, two, 0);
        Assert.Equal(lineHeight * 2, generator.GetPreferredHeight("abc\nabcabc", settings with { HorizontalOverflow = HorizontalWrapMode.Overflow }), 2);
        // A width of one and a half times "abc" holds one word per line but not two, so the text
        // wraps to three lines, which must exceed 2.5 line heights.
        Assert.True(generator.GetPreferredHeight("abc abc abc", settings with { GenerationExtents = new(one * 1.5f, 10) }) > lineHeight * 2.5f);
    }

    [Fact]
    public void Scale_factor_keeps_ui_units_and_rasterises_larger()
    {
        var generator = new TextGenerator();
        generator.Populate("H", Settings());
        var plain = generator.Verts[0].Position.Y - generator.Verts[3].Position.Y;
        // UVs are fractions of the atlas, so this span can be compared with the later one only
        // while the atlas keeps its height between the two calls.
        var plainUv = generator.Verts[0].Uv0.Y - generator.Verts[3].Uv0.Y;

        generator.Populate("H", Settings() with { ScaleFactor = 2f });
        var scaled = generator.Verts[0].Position.Y - generator.Verts[3].Position.Y;
        var scaledUv = generator.Verts[0].Uv0.Y - generator.Verts[3].Uv0.Y;

        Assert.InRange(scaled, plain - 1, plain + 1);
        // Twice the scale covers about twice as many texels in the atlas, while the position span
        // above stays in UI units.
        Assert.True(scaledUv > plainUv * 1.5f);
    }

    [Fact]
    public void Italic_slants_and_bold_widens_without_style_faces()
    {
        var generator = new TextGenerator();
        generator.Populate("l", Settings());
        // ToArray keeps this result for comparison, since the same generator is filled again
        // below.
        var upright = generator.Verts.ToArray();
        generator.Populate("<i>l</i>", Settings());
        // Skips the three characters of the opening tag, four vertices each, to reach the letter's
        // own quad.
        var italic = generator.Verts.Skip(12).Take(4).ToArray();
        generator.Populate("<b>l</b>", Settings());
        var bold = generator.Verts.Skip(12).Take(4).ToArray();

        // Top-left minus bottom-left: a slanted glyph has its top pushed to the right, while an
        // upright one has both corners at the same x.
        Assert.True(italic[0].Position.X - italic[3].Position.X > 2f);
        Assert.Equal(upright[0].Position.X, upright[3].Position.X, 3);
        Assert.True(bold[1].Position.X - bold[0].Position.X > upright[1].Position.X - upright[0].Position.X);
    }

    [Fact]
    public void No_font_gives_false_and_no_output()
    {
        var generator = new TextGenerator();
        Assert.False(generator.Populate("abc", Settings() with { Font = null }));
        Assert.Equal(0, generator.VertexCount);
    }

    private static void AssertQuadKind(IReadOnlyList<UIVertex> v, int index, char expected, string what)
        => Assert.True(KindOf(v, index) == expected, $"{what}: expected '{expected}', got '{KindOf(v, index)}'");

    /// <summary>Checks the vertex order (top-left, top-right, bottom-right, bottom-left) while classifying.</summary>
    private static char KindOf(IReadOnlyList<UIVertex> v, int index)
    {
        var (tl, tr, br, bl) = (v[index * 4].Position, v[index * 4 + 1].Position, v[index * 4 + 2].Position, v[index * 4 + 3].Position);
        var width = tr.X - tl.X;
        var height = tl.Y - bl.Y;
        Assert.True(width >= 0 && height >= 0 && br.X >= bl.X && tr.Y >= br.Y, $"char {index}: corners out of order {tl} {tr} {br} {bl}");
        // The order of the tests matters: an empty quad also has zero height, so it must be
        // recognised before the blank.
        if (width == 0 && height == 0)
            return 'e';
        if (height == 0)
            return 'b';
        // Only a square within 0.01 of 20 × 20 counts as a placeholder, so a quad tag of another
        // size, such as 30, would be classified as a glyph.
        return MathF.Abs(width - 20) < 0.01f && MathF.Abs(height - 20) < 0.01f ? 'q' : 'g';
    }
}
