/*
 * Turns colour text into bytes and back. The span overload does the work: text without a leading
 * '#' is looked up in the name table, and the rest is decoded by digit count, short forms through
 * TryNibbles and long forms as one hexadecimal number. The string overload wraps it and widens the
 * result to float channels. Bad input is reported by a false return, not an exception.
 */
using System.Globalization;

namespace Corvane.Engine.Rendering;

/// <summary>Reads HTML colour notation: #RGB, #RGBA, #RRGGBB, #RRGGBBAA, or a colour name.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Names match in any letter case. Some values differ from the Color properties of the same
    /// name: "green" is (0, 128, 0) here, while Color.Green has a full green channel.
    /// </summary>
    [ProcessWide("fixed table")]
    private static readonly Dictionary<string, Color32> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["aqua"] = new(0, 255, 255, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["black"] = new(0, 0, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["teal"] = new(0, 128, 128, 255),
    };

    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // A null string becomes an empty span, so it returns false with a fully transparent
        // colour.
        var ok = TryParseHtmlString(text.AsSpan(), out Color32 c);
        color = c;
        return ok;
    }

    /// <summary>Allocation-free form for parsers walking a larger string.</summary>
    public static bool TryParseHtmlString(ReadOnlySpan<char> text, out Color32 color)
    {
        color = default;
        if (text.IsEmpty)
            return false;
        if (text[0] != '#')
        {
            // The alternate lookup searches by span, which avoids creating a string for the key.
            var lookup = s_names.GetAlternateLookup<ReadOnlySpan<char>>();
            return lookup.TryGetValue(text, out color);
        }
        var hex = text[1..];
        switch (hex.Length)
        {
            case 3 or 4:
                if (!TryNibbles(hex, out var r4, out var g4, out var b4, out var a4))
                    return false;
                // Multiplying by 17 repeats the digit, so F stays full: #F80 gives 255, 136, 0,
                // and alpha is 255 without a fourth digit.
                color = new((byte)(r4 * 17), (byte)(g4 * 17), (byte)(b4 * 17), (byte)(hex.Length == 4 ? a4 * 17 : 255));
                return true;
            case 6 or 8:
                if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                    return false;
                // Six digits lack alpha, so they move up one byte and FF fills the gap: FF8000
                // becomes FF8000FF, the same layout as eight digits.
                if (hex.Length == 6)
                    v = (v << 8) | 0xFF;
                color = new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// The result has no '#'; add one before passing it to TryParseHtmlString, which would
    /// otherwise treat it as a name.
    /// </summary>
    public static string ToHtmlStringRGBA(Color32 c) => $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";

    private static bool TryNibbles(ReadOnlySpan<char> hex, out int r, out int g, out int b, out int a)
    {
        r = HexValue(hex[0]);
        g = HexValue(hex[1]);
        b = HexValue(hex[2]);
        a = hex.Length == 4 ? HexValue(hex[3]) : 15;
        // An invalid digit is -1, whose sign bit survives the OR, so one test covers all four
        // values.
        return (r | g | b | a) >= 0;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
