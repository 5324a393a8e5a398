/*
 * Decides whether the characters from a '<' to the next '>' form a known markup tag, and decodes
 * the tag's values. TryRead matches the fixed tags first, then the ones carrying a value, and
 * hands the attributes of a quad to TryReadQuad. Nothing is kept between calls and nesting is not
 * looked at here, so pairing openings with closings is left to the caller.
 */
using System.Globalization;
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Text;

internal enum RichTextTagKind
{
    Color,
    ColorEnd,
    Size,
    SizeEnd,
    Bold,
    BoldEnd,
    Italic,
    ItalicEnd,
    Quad,
}

/// <summary>
/// One markup tag read at a '&lt;': <c>&lt;color=#RRGGBB[AA]|name&gt;</c>, <c>&lt;size=N&gt;</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, their closings, and <c>&lt;quad size=N x= y= width= height=&gt;</c> (texture rectangle
/// defaulting to the whole texture). Anything else is not a tag and is drawn as text.
/// </summary>
internal readonly record struct RichTextTag(RichTextTagKind Kind, int Length, Color32 Color, float Size, Vector4 UvRect)
{
    /// <summary>
    /// The start must be a valid index into the text, since the character there is read; a '&lt;'
    /// without a later '&gt;' is refused.
    /// </summary>
    public static bool TryRead(string text, int start, out RichTextTag tag)
    {
        tag = default;
        var close = text.IndexOf('>', start + 1);
        if (text[start] != '<' || close < 0)
            return false;
        var body = text.AsSpan(start + 1, close - start - 1);
        // Counts both brackets, so the caller can step over the tag: in "x<b>" start is 1, close
        // is 3 and the length is 3.
        var length = close - start + 1;
        switch (body)
        {
            case "b": tag = new(RichTextTagKind.Bold, length, default, 0, default); return true;
            case "/b": tag = new(RichTextTagKind.BoldEnd, length, default, 0, default); return true;
            case "i": tag = new(RichTextTagKind.Italic, length, default, 0, default); return true;
            case "/i": tag = new(RichTextTagKind.ItalicEnd, length, default, 0, default); return true;
            case "/color": tag = new(RichTextTagKind.ColorEnd, length, default, 0, default); return true;
            case "/size": tag = new(RichTextTagKind.SizeEnd, length, default, 0, default); return true;
        }
        if (body.StartsWith("color="))
        {
            if (!ColorUtility.TryParseHtmlString(Unquote(body[6..]), out Color32 color))
                return false;
            tag = new(RichTextTagKind.Color, length, color, 0, default);
            return true;
        }
        if (body.StartsWith("size="))
        {
            if (!TryNumber(body[5..], out var size) || size <= 0)
                return false;
            tag = new(RichTextTagKind.Size, length, default, size, default);
            return true;
        }
        // The word must end or be followed by a space, so "quads" is not taken for a quad.
        return body.StartsWith("quad") && (body.Length == 4 || body[4] == ' ') && TryReadQuad(body[4..], length, out tag);
    }

    private static bool TryReadQuad(ReadOnlySpan<char> attributes, int length, out RichTextTag tag)
    {
        tag = default;
        if (attributes.EndsWith("/"))
            attributes = attributes[..^1];
        // Stays negative when no size attribute is read, which refuses the tag at the end; a size
        // of 0 passes.
        float size = -1;
        var uv = new Vector4(0, 0, 1, 1);
        foreach (var range in attributes.Split(' '))
        {
            var attribute = attributes[range];
            // The leading space and doubled spaces give empty ranges.
            if (attribute.IsEmpty)
                continue;
            var eq = attribute.IndexOf('=');
            if (eq <= 0 || !TryNumber(attribute[(eq + 1)..], out var value))
            {
                // A material name is not a number and needs none here.
                if (eq > 0 && attribute[..eq] is "material" or "name")
                    continue;
                return false;
            }
            // A repeated attribute overwrites the earlier value, and other names with a numeric
            // value are ignored.
            switch (attribute[..eq])
            {
                case "size": size = value; break;
                case "x": uv.X = value; break;
                case "y": uv.Y = value; break;
                case "width": uv.Z = value; break;
                case "height": uv.W = value; break;
            }
        }
        if (size < 0)
            return false;
        tag = new(RichTextTagKind.Quad, length, default, size, uv);
        return true;
    }

    /// <summary>
    /// Strips only a matching pair of quotes; the length test keeps a lone quote from pairing with
    /// itself.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
        => value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>
    /// The invariant culture makes "1.5" read alike under any system locale.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> value, out float number)
        => float.TryParse(Unquote(value), NumberStyles.Float, CultureInfo.InvariantCulture, out number);
}
