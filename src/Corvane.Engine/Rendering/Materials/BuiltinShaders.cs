/*
 * Holds the source text of the UI, sprite and copy shaders and parses each one on first use
 * through a Lazy, after which the same Shader instance is returned. The three share one vertex
 * stage and differ in their fragment stage and blending. Shader.Find falls back to the lookup here
 * when no live registered shader has the name, and Graphics builds its default materials from the
 * properties.
 */
namespace Corvane.Engine.Rendering;

/// <summary>
/// The shaders every game gets. Their inputs are the convention for all shaders: attributes
/// vertexPosition, vertexTexCoord, vertexTexCoord2, vertexColor; uniform mat4 mvp; the batch texture
/// as sampler2D _MainTex; other material properties as uniforms of the same name.
/// </summary>
public static class BuiltinShaders
{
    public const string UiDefaultName = "UI/Default";
    public const string SpriteDefaultName = "Sprites/Default";
    public const string BlitCopyName = "Hidden/BlitCopy";

    private const string TintedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With two dollar signs only double braces insert a value, so the single braces of the GLSL
    /// stay literal text.
    /// </summary>
    private static readonly Lazy<Shader> s_ui = new(() => Shader.Parse($$"""
        @shader {{UiDefaultName}}
        @pass Default
        @blend alpha
        @vertex
        {{TintedVertex}}
        @fragment
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor;
        }
        """));

    /// <summary>
    /// Multiplies by _Color on top of the vertex colour; that is the property Material.Color sets.
    /// </summary>
    private static readonly Lazy<Shader> s_sprite = new(() => Shader.Parse($$"""
        @shader {{SpriteDefaultName}}
        @pass Default
        @blend alpha
        @vertex
        {{TintedVertex}}
        @fragment
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * fragColor * _Color;
        }
        """));

    /// <summary>
    /// Ignores the vertex colour and blends opaque, so the texture's own colour and alpha replace
    /// what the target held.
    /// </summary>
    private static readonly Lazy<Shader> s_blitCopy = new(() => Shader.Parse($$"""
        @shader {{BlitCopyName}}
        @pass Copy
        @blend opaque
        @vertex
        {{TintedVertex}}
        @fragment
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord);
        }
        """));

    public static Shader UiDefault => s_ui.Value;

    public static Shader SpriteDefault => s_sprite.Value;

    public static Shader BlitCopy => s_blitCopy.Value;

    /// <summary>
    /// Touches only the matching property, so looking up one name does not parse the other shaders.
    /// Names match exactly, including case.
    /// </summary>
    internal static Shader? Find(string name) => name switch
    {
        UiDefaultName => UiDefault,
        SpriteDefaultName => SpriteDefault,
        BlitCopyName => BlitCopy,
        _ => null,
    };
}
