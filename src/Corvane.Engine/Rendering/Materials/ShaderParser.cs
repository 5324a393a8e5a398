namespace Corvane.Engine.Rendering;

/// <summary>Reads the shader text format: "@" marker lines split the file into passes and their sections.</summary>
public static class ShaderParser
{
    public static Shader Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string? shaderName = null;
        var passes = new List<ShaderPass>();
        PassBuilder? pass = null;
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            // Splitting on '\n' leaves a '\r' on files with Windows line ends; it is removed so
            // the GLSL has uniform line ends.
            var line = rawLine.TrimEnd('\r');
            var trimmed = line.Trim();
            // Tested on the trimmed text, so indented markers count, and a source line that begins
            // with '@' is read as a marker too.
            if (!trimmed.StartsWith('@'))
            {
                // Before the first pass, blank lines and "//" comments are allowed; other text has
                // no section to go to.
                if (pass is null && trimmed.Length > 0 && !trimmed.StartsWith("//", StringComparison.Ordinal))
                    throw Fail(lineNumber, "source text before the first \"@pass\"");
                // Appends the untrimmed line, which keeps the source's indentation.
                pass?.Append(line, lineNumber);
                continue;
            }
            var (keyword, argument) = Split(trimmed);
            switch (keyword)
            {
                case "@shader":
                    shaderName = argument.Length > 0 ? argument : throw Fail(lineNumber, "\"@shader\" needs a name");
                    break;
                case "@pass":
                    if (pass is not null)
                        passes.Add(pass.Build(lineNumber));
                    // The previous pass is already in the list, so an unnamed pass gets its own
                    // index: the second one becomes "Pass1".
                    pass = new PassBuilder(argument.Length > 0 ? argument : $"Pass{passes.Count}");
                    break;
                case "@blend":
                    (pass ?? throw Fail(lineNumber, "\"@blend\" outside a pass")).Blend = ParseBlend(argument, lineNumber);
                    break;
                case "@vertex":
                    (pass ?? throw Fail(lineNumber, "\"@vertex\" outside a pass")).Section = Section.Vertex;
                    break;
                case "@fragment":
                    (pass ?? throw Fail(lineNumber, "\"@fragment\" outside a pass")).Section = Section.Fragment;
                    break;
                default:
                    throw Fail(lineNumber, $"unknown marker '{keyword}'");
            }
        }
        if (pass is not null)
            passes.Add(pass.Build(lineNumber));
        if (shaderName is null)
            throw Fail(1, "the file does not start with \"@shader <name>\"");
        if (passes.Count == 0)
            throw Fail(lineNumber, $"shader '{shaderName}' has no \"@pass\"");
        return new Shader(shaderName, passes);
    }

    private static (string Keyword, string Argument) Split(string line)
    {
        var space = line.IndexOfAny([' ', '\t']);
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..].Trim());
    }

    private static BlendMode ParseBlend(string value, int line) => value switch
    {
        "alpha" => BlendMode.Alpha,
        "additive" => BlendMode.Additive,
        "opaque" => BlendMode.Opaque,
        _ => throw Fail(line, $"blend '{value}' is not alpha, additive or opaque"),
    };

    private static FormatException Fail(int line, string message) => new($"shader text line {line}: {message}");

    private enum Section
    {
        /// <summary>
        /// The state of a new pass until its first section marker; as the zero value it needs no
        /// explicit setting.
        /// </summary>
        None,
        Vertex,
        Fragment,
    }

    private sealed class PassBuilder(string name)
    {
        private readonly System.Text.StringBuilder _vertex = new();
        private readonly System.Text.StringBuilder _fragment = new();

        public Section Section { get; set; }

        public BlendMode Blend { get; set; } = BlendMode.Alpha;

        public void Append(string line, int lineNumber)
        {
            switch (Section)
            {
                case Section.Vertex: _vertex.Append(line).Append('\n'); break;
                case Section.Fragment: _fragment.Append(line).Append('\n'); break;
                default:
                    if (line.Trim().Length > 0)
                        throw Fail(lineNumber, $"pass '{name}' has source before \"@vertex\" or \"@fragment\"");
                    break;
            }
        }

        public ShaderPass Build(int lineNumber)
        {
            // A missing section and a marker with no lines after it both leave the builder empty.
            // One blank line is enough to pass, since its line end is appended.
            if (_vertex.Length == 0 || _fragment.Length == 0)
                throw Fail(lineNumber, $"pass '{name}' needs both \"@vertex\" and \"@fragment\" sections");
            return new ShaderPass(name, _vertex.ToString(), _fragment.ToString(), Blend);
        }
    }
}
