using System.Text;

namespace Corvane.TestSupport.Fixtures;

/// <summary>Shader files in the engine's text form, written pass by pass.</summary>
public static class ShaderSource
{
    public const string OriginVertex = "void main() { gl_Position = vec4(0.0); }";

    public const string WhiteFragment = "out vec4 color;\nvoid main() { color = vec4(1.0); }";

    /// <summary>A shader whose passes place every vertex at the origin and paint white: enough to load, find and count.</summary>
    public static string Plain(string name, params string[] passes) => Of(name, [.. passes.Select(pass => new PassSource(pass))]);

    public static string Of(string name, params PassSource[] passes)
    {
        var text = new StringBuilder().Append("@shader ").Append(name).Append('\n');
        foreach (var pass in passes)
        {
            text.Append("@pass ").Append(pass.Name).Append('\n');
            foreach (var directive in pass.Directives)
                text.Append(directive).Append('\n');
            text.Append("@vertex\n#version 330\n").Append(pass.Vertex).Append('\n');
            text.Append("@fragment\n#version 330\n").Append(pass.Fragment).Append('\n');
        }
        return text.ToString();
    }
}

/// <summary>One named pass: its directives ("@blend opaque"), then the vertex and fragment code after "#version 330".</summary>
public sealed record PassSource(string Name, string Vertex = ShaderSource.OriginVertex, string Fragment = ShaderSource.WhiteFragment)
{
    public IReadOnlyList<string> Directives { get; init; } = [];
}
