using System.Globalization;
using System.Text.Json;

namespace Corvane.Content.Sources.Tiled;

/// <summary>
/// Custom map properties the map root takes: "fogColor" (a colour property, "#AARRGGBB" or "#RRGGBB")
/// and "fogOrder" (an int property, the fog's sorting order).
/// </summary>
internal static class TiledProperties
{
    public static void WriteFog(Utf8JsonWriter w, JsonElement map, string file)
    {
        if (!map.TryGetProperty("properties", out var properties) || properties.ValueKind != JsonValueKind.Array)
            return;
        foreach (var property in properties.EnumerateArray())
        {
            switch (TiledJson.String(property, "name", file))
            {
                case "fogColor":
                    var (a, r, g, b) = Colour(TiledJson.String(property, "value", file) ?? "", "map property \"fogColor\"", file);
                    w.WriteStartArray("fogColor");
                    foreach (var channel in (ReadOnlySpan<int>)[r, g, b, a])
                        w.WriteNumberValue(channel / 255f);
                    w.WriteEndArray();
                    break;
                case "fogOrder":
                    w.WriteNumber("fogOrder", TiledJson.Int(property, "value", file));
                    break;
            }
        }
    }

    /// <summary>A colour as map files write it: "#AARRGGBB" or "#RRGGBB" (opaque).</summary>
    public static (int A, int R, int G, int B) Colour(string text, string what, string file)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new BuildException(file, $"{what} must be a colour \"#AARRGGBB\", not \"{text}\"");
        var a = hex.Length == 8 ? (int)(v >> 24) : 255;
        return (a, (int)(v >> 16) & 0xFF, (int)(v >> 8) & 0xFF, (int)v & 0xFF);
    }
}
