/*
 * Gives the map readers typed access to JSON fields, with one shared rule: an absent field yields
 * the fallback or null, while a present field of the wrong type throws a BuildException quoting
 * the raw value.
 */
using System.Text.Json;

namespace Corvane.Content.Sources.Tiled;

/// <summary>Reads the fields of map files; a field of the wrong type stops the build naming the field.</summary>
internal static class TiledJson
{
    /// <summary>
    /// Leaving out the fallback makes the field required. A fallback covers absence only: 1.5 or a
    /// number beyond 32 bits still throws.
    /// </summary>
    public static int Int(JsonElement e, string key, string file, int? fallback = null)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback ?? throw new BuildException(file, $"\"{key}\" is missing");
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new BuildException(file, $"\"{key}\" must be a whole number, not {v.GetRawText()}");
    }

    /// <summary>
    /// A JSON null counts as present here, so it throws rather than giving the fallback.
    /// </summary>
    public static float Float(JsonElement e, string key, string file, float fallback)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback;
        return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new BuildException(file, $"\"{key}\" must be a number, not {v.GetRawText()}");
    }

    /// <summary>
    /// Unlike the other readers, this one treats an explicit null as absent.
    /// </summary>
    public static string? String(JsonElement e, string key, string file)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
            return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new BuildException(file, $"\"{key}\" must be a text, not {v.GetRawText()}");
    }

    public static bool Bool(JsonElement e, string key, string file, bool fallback)
    {
        if (!e.TryGetProperty(key, out var v))
            return fallback;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new BuildException(file, $"\"{key}\" must be true or false, not {v.GetRawText()}");
    }
}
