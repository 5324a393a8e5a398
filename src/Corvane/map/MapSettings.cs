/*
 * Turns JSON values into a colour or a list of materials, checking their shape first so that a
 * wrong one raises a FormatException quoting the offending JSON.
 */
using System.Text.Json;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>Reads the map root's own template settings; a wrong value stops the template naming its key.</summary>
internal static class MapSettings
{
    public static Color32 Color(JsonElement e, string key)
    {
        var v = e.GetProperty(key);
        // The kind is tested first because GetArrayLength itself throws on anything but an array,
        // which would lose the message with the key.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4 || v.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw new FormatException($"\"{key}\" must be an array of 4 numbers from 0 to 1, not {v.GetRawText()}");
        var n = v.EnumerateArray().Select(c => c.GetSingle()).ToArray();
        return new Color(n[0], n[1], n[2], n[3]);
    }

    public static Material?[] Materials(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"layerMat\" must be an array of \"bundle/material\" texts or nulls, not {v.GetRawText()}");
        // Entries keep their positions, nulls included, and an empty array gives an empty result.
        // The list is built before returning, so a bad entry throws here.
        return [.. v.EnumerateArray().Select(m => m.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => AssetReference.Resolve<Material>(m.GetString()!),
            _ => throw new FormatException($"\"layerMat\" holds {m.GetRawText()}, not a \"bundle/material\" text or null"),
        })];
    }
}
