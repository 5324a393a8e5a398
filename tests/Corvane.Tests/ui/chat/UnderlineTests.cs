/*
 * Checks the Underline effect, which adds one quad to a text's mesh for each line shown.
 * Underlined builds a text with the effect and a MeshProbe and steps the host once, so the tests
 * start from a finished mesh. The character quads come first and the bars after them, so with n
 * characters drawn the first bar is quad n. In a bar, corners 0 and 1 are the top left and top
 * right, 2 and 3 the bottom right and bottom left.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Chat;

public sealed class UnderlineTests : IDisposable
{
    private readonly ChatStage _stage = new(emojis: false);

    public void Dispose() => _stage.Dispose();

    private (T Text, Underline Underline, MeshProbe Probe) Underlined<T>(string value, float width = 600) where T : Engine.UI.Text, new()
    {
        var rect = _stage.Rect("text", new Vector2(width, 300));
        var text = rect.GameObject.AddComponent<T>();
        text.Font = Font.Default;
        text.FontSize = 24;
        text.Color = Color.White;
        text.Value = value;
        var underline = rect.GameObject.AddComponent<Underline>();
        // The probe is added after the effect, and the vertices it captures include the bars.
        var probe = rect.GameObject.AddComponent<MeshProbe>();
        _stage.Host.Step();
        return (text, underline, probe);
    }

    private static Vector2 Xy(UIVertex v) => new(v.Position.X, v.Position.Y);

    [Fact]
    public void A_single_line_gets_one_bar_two_units_below_and_two_thick_in_the_middle_of_the_block_glyph()
    {
        Assert.True(Font.Default.HasCharacter('▉'));
        var (text, _, probe) = Underlined<Engine.UI.Text>("abc");

        // Three letters and one bar make four quads, 16 vertices.
        Assert.Equal(16, probe.Vertices.Count);
        // The bar runs from the first character's bottom left corner to the last one's bottom
        // right. Both ends take their height from the first character, so the bar stays level even
        // if the last letter reaches lower.
        var (first, last) = (probe.Quad(0)[3], probe.Quad(2)[2]);
        var bar = probe.Quad(3);
        Assert.Equal(Xy(first) + new Vector2(0, -2), Xy(bar[0]));
        Assert.Equal(new Vector2(last.Position.X, first.Position.Y - 2), Xy(bar[1]));
        Assert.Equal(new Vector2(last.Position.X, first.Position.Y - 4), Xy(bar[2]));
        Assert.Equal(Xy(first) + new Vector2(0, -4), Xy(bar[3]));

        // Lays out the block glyph alone with the text's own settings to learn its texture
        // coordinates. The extents are zero, so both directions must overflow or the glyph would
        // be cut.
        var glyph = new TextGenerator();
        glyph.Populate("▉", text.GetGenerationSettings(Vector2.Zero) with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow });
        var uvs = glyph.Verts.Take(4).Select(v => v.Uv0).ToArray();
        var middle = new Vector2((uvs.Min(u => u.X) + uvs.Max(u => u.X)) / 2, (uvs.Min(u => u.Y) + uvs.Max(u => u.Y)) / 2);
        // All four corners sample the one point in the middle of the glyph, which paints the bar
        // evenly.
        Assert.All(bar, v => Assert.Equal(middle.X, v.Uv0.X, 0.0001f));
        Assert.All(bar, v => Assert.Equal(middle.Y, v.Uv0.Y, 0.0001f));
        // The glyph must have some width in the texture, or its middle would be no different from
        // its edge and the checks above would prove nothing.
        Assert.NotEqual(uvs.Min(u => u.X), uvs.Max(u => u.X));
    }

    [Fact]
    public void A_text_wrapped_into_three_lines_gets_three_bars_each_from_its_first_to_its_last_character()
    {
        var (text, _, probe) = Underlined<Engine.UI.Text>("aaaa bbbb cccc", width: 80);

        var lines = text.CachedTextGenerator.Lines;
        Assert.Equal(3, lines.Count);
        var chars = text.Value.Length;
        // 14 characters and three bars: 56 + 12 = 68 vertices, with the bars as quads 14 to 16.
        Assert.Equal(chars * 4 + 12, probe.Vertices.Count);
        int[] starts = [.. lines.Select(l => l.StartCharIdx), chars];
        for (var i = 0; i < 3; i++)
        {
            var bar = probe.Quad(chars + i);
            Assert.Equal(Xy(probe.Quad(starts[i])[3]) + new Vector2(0, -2), Xy(bar[0]));
            Assert.Equal(probe.Quad(starts[i + 1] - 1)[2].Position.X, bar[1].Position.X);
        }
    }

    [Fact]
    public void A_bar_blends_from_the_first_characters_colour_to_the_last_or_takes_its_own()
    {
        var (_, underline, probe) = Underlined<ChatText>("ab<a=#ff0000>cd</a>");
        Color32 red = new Color(1, 0, 0, 1);

        var bar = probe.Quad(4);
        // The left corners, 0 and 3, take the white of the a and the right ones, 1 and 2, the red
        // of the d.
        Assert.Equal([Color32.White, red, red, Color32.White], bar.Select(v => v.Color));

        // SetVerticesDirty below makes the next step rebuild the mesh with these values. The
        // offset replaces the default one, so the bar starts 1 below the text, not 3.
        underline.UseColor = true;
        underline.Color = new Color32(0, 0, 255, 255);
        underline.Thick = 5;
        underline.Offset = new Vector2(3, -1);
        ((Graphic)underline.Text!).SetVerticesDirty();
        _stage.Host.Step();
        bar = probe.Quad(4);
        Assert.All(bar, v => Assert.Equal(new Color32(0, 0, 255, 255), v.Color));
        Assert.Equal(Xy(probe.Quad(0)[3]) + new Vector2(3, -1), Xy(bar[0]));
        Assert.Equal(bar[0].Position.Y - 5, bar[3].Position.Y);
    }

    [Fact]
    public void An_inactive_effect_or_an_empty_text_leaves_the_mesh_as_it_is()
    {
        var (text, underline, probe) = Underlined<Engine.UI.Text>("abc");
        // Switching the effect off is enough to rebuild the mesh in the next step: three letters
        // and no bar leave 12 vertices.
        underline.Enabled = false;
        _stage.Host.Step();
        Assert.Equal(12, probe.Vertices.Count);

        underline.Enabled = true;
        text.Value = "";
        _stage.Host.Step();
        Assert.Empty(probe.Vertices);
    }

    [Fact]
    public void A_font_without_the_block_glyph_leaves_the_mesh_as_it_is()
    {
        var font = new Font(TinyFont.Bytes(), name: "tiny");
        Assert.True(font.HasCharacter('a'));
        Assert.False(font.HasCharacter('▉'));
        var (text, _, probe) = Underlined<Engine.UI.Text>("aaa");
        // With the default font there is a bar, so the 12 vertices further down are due to the
        // change of font.
        Assert.Equal(16, probe.Vertices.Count);

        text.Font = font;
        _stage.Host.Step();

        Assert.Equal(12, probe.Vertices.Count);
        // Rules out that the 12 vertices are empty quads from a font that failed to draw.
        Assert.True(probe.Quad(0)[1].Position.X > probe.Quad(0)[0].Position.X, "the tiny font should draw its square");
    }

    [Fact]
    public void Lines_cut_off_by_the_box_get_no_bar()
    {
        var rect = _stage.Rect("text", new Vector2(80, 30));
        var text = rect.GameObject.AddComponent<Engine.UI.Text>();
        text.Font = Font.Default;
        text.FontSize = 24;
        text.Value = "aaaa bbbb cccc";
        rect.GameObject.AddComponent<Underline>();
        var probe = rect.GameObject.AddComponent<MeshProbe>();

        _stage.Host.Step();

        // Counts the characters the generator kept after cutting, four vertices to each.
        var shown = text.CachedTextGenerator.VertexCount / 4;
        Assert.True(shown < text.Value.Length, "the box should cut the text");
        // A line the generator dropped is not in LineCount and adds nothing. If five characters on
        // one line remain, the mesh has 20 + 4 = 24 vertices.
        Assert.Equal(shown * 4 + 4 * text.CachedTextGenerator.LineCount, probe.Vertices.Count);
    }
}
