/*
 * Checks the text format that Shader.Parse reads, in which marker lines starting with @ open
 * passes and sections, and the lookup of built-in shaders by name. Broken text must fail with a
 * FormatException whose message names the line and the reason.
 */
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Tests.Rendering.Materials;

public sealed class ShaderParserTests
{
    [Fact]
    public void Shader_text_splits_into_named_passes_with_their_sections_and_blend()
    {
        var shader = Shader.Parse("""
            @shader Custom/Blur
            @pass Horizontal
            @vertex
            void main() { /* h */ }
            @fragment
            void main() { /* fh */ }
            @pass Vertical
            @blend additive
            @vertex
            void main() { /* v */ }
            @fragment
            void main() { /* fv */ }
            """);

        Assert.Equal("Custom/Blur", shader.Name);
        Assert.Equal(2, shader.PassCount);
        Assert.Equal(1, shader.FindPass("Vertical"));
        Assert.Contains("/* fh */", shader.GetPass(0).FragmentSource);
        // A section ends at the next marker, so pass 0 must not run on into the source of pass 1.
        Assert.DoesNotContain("/* v */", shader.GetPass(0).VertexSource);
        Assert.Equal(BlendMode.Alpha, shader.GetPass(0).Blend);
        Assert.Equal(BlendMode.Additive, shader.GetPass(1).Blend);
    }

    /// <summary>
    /// In turn: no shader name, a pass without a fragment section, an unknown blend word, source
    /// outside a pass, and an unknown marker.
    /// </summary>
    [Theory]
    [InlineData("@pass A\n@vertex\nx\n@fragment\ny", "@shader")]
    [InlineData("@shader S\n@pass A\n@vertex\nx", "both")]
    [InlineData("@shader S\n@pass A\n@blend soft\n@vertex\nx\n@fragment\ny", "blend 'soft'")]
    [InlineData("@shader S\nvoid main(){}", "before the first")]
    [InlineData("@shader S\n@pass A\n@geometry\n", "unknown marker")]
    public void Broken_shader_text_fails_with_the_line_and_reason(string text, string reason)
    {
        var error = Assert.Throws<FormatException>(() => Shader.Parse(text));
        Assert.Contains(reason, error.Message);
        Assert.Contains("line", error.Message);
    }

    [Fact]
    public void Built_in_shaders_are_found_by_name()
    {
        Assert.Same(BuiltinShaders.UiDefault, Shader.Find("UI/Default"));
        Assert.Same(BuiltinShaders.SpriteDefault, Shader.Find("Sprites/Default"));
        // An unknown name gives null, not an exception or a fallback shader.
        Assert.Null(Shader.Find("Nope"));
    }
}
