/*
 * Turns JSON properties into ints, floats, enums, vectors and colours, for example when
 * TileSet.Decode reads a tile set. Most readers take the parent object and a key, test the value's
 * kind before converting it, and throw the FormatException that Wrong builds on a mismatch. The
 * vector and colour readers share the private Numbers overload, which checks the array's length,
 * and Enum builds on String. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.TileMaps;

/// <summary>
/// Reads the settings of the tile map components in templates; a missing key gives the default, a value
/// of the wrong type stops the template with the key named.
/// </summary>
internal static class TileMapJson
{
    /// <summary>
    /// A number that is no 32-bit whole number, such as 1.5, is refused rather than rounded. An
    /// explicit null also throws, because only an absent key gives the fallback.
    /// </summary>
    public static int Int(JsonElement e, string key, int fallback)
        => !e.TryGetProperty(key, out var v) ? fallback
            : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw Wrong(key, "a whole number", v);

    public static float Float(JsonElement e, string key, float fallback)
        => !e.TryGetProperty(key, out var v) ? fallback
            : v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Wrong(key, "a number", v);

    public static bool Bool(JsonElement e, string key, bool fallback)
        => !e.TryGetProperty(key, out var v) ? fallback
            : v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Wrong(key, "true or false", v);

    /// <summary>
    /// Unlike the number and bool readers, this one treats an explicit null as a missing key.
    /// </summary>
    public static string? String(JsonElement e, string key)
        => !e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null ? null
            : v.ValueKind == JsonValueKind.String ? v.GetString() : throw Wrong(key, "a text", v);

    /// <summary>An enum member by its name in any letter case ("orthogonal", "x", "odd").</summary>
    public static T Enum<T>(JsonElement e, string key, T fallback) where T : struct, System.Enum
    {
        if (String(e, key) is not { } text)
            return fallback;
        // Enum.TryParse also accepts numeric text, so "1" would pass as a member; the int.TryParse
        // test refuses it and leaves only names.
        return System.Enum.TryParse<T>(text, ignoreCase: true, out var value) && !int.TryParse(text, out _)
            ? value
            : throw new FormatException($"\"{key}\" must be one of {string.Join(", ", System.Enum.GetNames<T>())}, not \"{text}\"");
    }

    public static Vector3? Vector3(JsonElement e, string key)
    {
        var n = Numbers(e, key, 2, 3);
        // Two numbers are enough: [3, 4] gives (3, 4, 0).
        return n is null ? null : new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0f);
    }

    public static Vector2? Vector2(JsonElement e, string key)
    {
        var n = Numbers(e, key, 2, 2);
        return n is null ? null : new Vector2(n[0], n[1]);
    }

    /// <summary>An array of 4 numbers from 0 to 1 (r, g, b, a).</summary>
    public static Color? Color(JsonElement e, string key)
    {
        var n = Numbers(e, key, 4, 4);
        return n is null ? null : new Color(n[0], n[1], n[2], n[3]);
    }

    /// <summary>
    /// Takes the array value itself, not its parent, so the caller looks it up; key only serves the
    /// error message. A negative, fractional or too large item throws.
    /// </summary>
    public static uint[] UInts(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Wrong(key, "an array of whole numbers", v);
        var values = new uint[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
            values[i++] = item.ValueKind == JsonValueKind.Number && item.TryGetUInt32(out var n) ? n : throw Wrong(key, "an array of whole numbers from 0", v);
        return values;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Wrong(...)" inside
    /// a conditional expression.
    /// </summary>
    public static FormatException Wrong(string key, string expected, JsonElement actual)
        => new($"\"{key}\" must be {expected}, not {Shorten(actual.GetRawText())}");

    public static float[]? Numbers(JsonElement e, string key, int count) => Numbers(e, key, count, count);

    private static float[]? Numbers(JsonElement e, string key, int min, int max)
    {
        if (!e.TryGetProperty(key, out var v))
            return null;
        var expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        // The kind test must come first, since GetArrayLength throws on anything but an array.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Wrong(key, expected, v);
        var values = new float[v.GetArrayLength()];
        var i = 0;
        foreach (var item in v.EnumerateArray())
            values[i++] = item.ValueKind == JsonValueKind.Number ? item.GetSingle() : throw Wrong(key, expected, v);
        return values;
    }

    /// <summary>
    /// Keeps the quoted JSON within 60 characters: 57 of the text plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
}
