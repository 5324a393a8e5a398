using System.Text.RegularExpressions;

namespace Corvane.Scripting.Docs;

/// <summary>
/// The reference of a script library read from its own "---" comments. A file that opens with a "---"
/// block is documented: its first line is the title, the rest the introduction. Every later "---" block
/// documents the function definition or global assignment on the line after it, with
/// "@param name type text", "@return type text" and "@field name type text" lines for what it takes,
/// gives back and holds.
/// </summary>
internal sealed partial class LuaLibraryDoc
{
    private LuaLibraryDoc(string title, string introduction, IReadOnlyList<Item> items)
    {
        Title = title;
        Introduction = introduction;
        Items = items;
    }

    public string Title { get; }

    public string Introduction { get; }

    public IReadOnlyList<Item> Items { get; }

    /// <param name="Signature">"coroutine.wait(seconds: number) -> boolean", or the global's name.</param>
    internal sealed record Item(string Signature, string Text, IReadOnlyList<(string Name, string Type, string Text)> Fields);

    /// <summary>The library's reference; null when the file does not open with a "---" block.</summary>
    /// <exception cref="FormatException">A block documents no function or global, or a tag is incomplete.</exception>
    public static LuaLibraryDoc? Read(string fileName, string source)
    {
        var lines = source.ReplaceLineEndings("\n").Split('\n');
        var at = 0;
        var header = Block(lines, ref at);
        if (header.Count == 0)
            return null;
        var items = new List<Item>();
        while (at < lines.Length)
        {
            var block = Block(lines, ref at);
            if (block.Count == 0)
            {
                at++;
                continue;
            }
            if (at >= lines.Length)
                throw new FormatException(fileName + ": the last --- block documents nothing");
            items.Add(ItemOf(fileName, at + 1, block, lines[at]));
        }
        return new LuaLibraryDoc(header[0], Paragraphs(header.Skip(1)), items);
    }

    // The "---" lines from lines[at] on, without the marker; at is left on the first other line.
    private static List<string> Block(string[] lines, ref int at)
    {
        var block = new List<string>();
        for (; at < lines.Length && lines[at].TrimStart().StartsWith("---", StringComparison.Ordinal); at++)
        {
            var text = lines[at].TrimStart()[3..];
            block.Add(text.StartsWith(' ') ? text[1..] : text);
        }
        return block;
    }

    private static Item ItemOf(string fileName, int lineNumber, List<string> block, string subject)
    {
        var parameters = new Dictionary<string, string>();
        var results = new List<string>();
        var fields = new List<(string, string, string)>();
        var text = new List<string>();
        foreach (var line in block)
        {
            if (!line.StartsWith('@'))
            {
                text.Add(line);
                continue;
            }
            var tag = TagLine().Match(line);
            if (!tag.Success || (tag.Groups[1].Value != "return" && tag.Groups[3].Value.Length == 0))
                throw new FormatException($"{fileName}:{lineNumber}: '{line}' is not '@param name type', '@return type' or '@field name type'");
            var (kind, first, rest) = (tag.Groups[1].Value, tag.Groups[2].Value, tag.Groups[3].Value);
            switch (kind)
            {
                case "param":
                    parameters[first] = Words(rest).Type;
                    break;
                case "field":
                    var (type, about) = Words(rest);
                    fields.Add((first, type, about));
                    break;
                default:
                    results.Add(first);
                    break;
            }
        }
        return new Item(Signature(fileName, lineNumber, subject, parameters, results), Paragraphs(text), fields);
    }

    private static string Signature(string fileName, int lineNumber, string subject, Dictionary<string, string> parameters, List<string> results)
    {
        var returns = results.Count == 0 ? "" : " -> " + string.Join(", ", results);
        var function = FunctionLine().Match(subject);
        if (function.Success)
        {
            var names = function.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var typed = names.Select(n => parameters.TryGetValue(n, out var type) ? n + ": " + type : n);
            return function.Groups[1].Value + "(" + string.Join(", ", typed) + ")" + returns;
        }
        var global = GlobalLine().Match(subject);
        if (global.Success)
            return global.Groups[1].Value + returns;
        throw new FormatException($"{fileName}:{lineNumber}: a --- block must precede a function definition or a global assignment");
    }

    private static (string Type, string Text) Words(string rest)
    {
        var space = rest.IndexOf(' ');
        return space < 0 ? (rest, "") : (rest[..space], rest[(space + 1)..].Trim());
    }

    // Lines joined into paragraphs; an empty "---" line separates two.
    private static string Paragraphs(IEnumerable<string> lines) =>
        string.Join("\n\n", string.Join("\n", lines).Split("\n\n", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p.ReplaceLineEndings(" ")));

    [GeneratedRegex(@"^@(param|field|return)\s+(\S+)\s*(.*)$")]
    private static partial Regex TagLine();

    [GeneratedRegex(@"^function\s+([\w.:]+)\s*\(([^)]*)\)")]
    private static partial Regex FunctionLine();

    [GeneratedRegex(@"^([A-Za-z_][\w.]*)\s*=")]
    private static partial Regex GlobalLine();
}
