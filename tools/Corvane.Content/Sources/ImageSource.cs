/*
 * Turns one PNG and its optional settings file into assets for a bundle. Read decodes the image
 * for its size, passes the untouched file bytes on as the texture, and has Sprite write a small
 * JSON payload that points at that texture by name. The decoded size is also what the sprite's
 * rectangle is checked against, so decoding comes before the settings. Problems end as a
 * BuildException that names the image or the settings file, whichever holds the mistake.
 */
using System.Text.Json;
using Corvane.Engine.Assets;
using StbImageSharp;

namespace Corvane.Content.Sources;

/// <summary>
/// A PNG becomes a texture and, unless its settings file "&lt;name&gt;.png.json" says { "type": "texture" },
/// a sprite over it. The settings may give the sprite's "rect" [x, y, w, h] (texels, y from the bottom),
/// "pivot" [x, y], "border" [left, bottom, right, top] and "pixelsPerUnit".
/// </summary>
internal static class ImageSource
{
    private static readonly string[] s_settingKeys = ["type", "rect", "pivot", "border", "pixelsPerUnit"];

    /// <summary>
    /// The texture comes first in the result, and the sprite, where there is one, shares its name;
    /// the two differ only in kind.
    /// </summary>
    public static IEnumerable<SourceAsset> Read(string name, string file, byte[] bytes)
    {
        var (width, height) = Decode(file, bytes);
        var texture = new SourceAsset(name, AssetKind.Texture2D, bytes, file, []);
        var metaFile = file + ".json";
        // Without a settings file the sprite gets a default JsonElement, whose ValueKind is
        // Undefined, so Sprite keeps its own defaults.
        if (!File.Exists(metaFile))
            return [texture, Sprite(name, file, width, height, default)];

        using var meta = JsonSource.Parse(File.ReadAllBytes(metaFile), metaFile);
        var settings = meta.RootElement;
        if (settings.ValueKind != JsonValueKind.Object)
            throw new BuildException(metaFile, "image settings must be a JSON object");
        // Unknown names are refused rather than skipped, so a misspelt key such as "pivots" stops
        // the build instead of leaving the default in force.
        foreach (var property in settings.EnumerateObject())
        {
            if (!s_settingKeys.Contains(property.Name))
                throw new BuildException(metaFile, $"unknown setting \"{property.Name}\" (known: {string.Join(", ", s_settingKeys)})");
        }
        var type = settings.TryGetProperty("type", out var t) ? t.GetString() : "sprite";
        return type switch
        {
            "texture" => [texture],
            "sprite" => [texture, Sprite(name, metaFile, width, height, settings)],
            _ => throw new BuildException(metaFile, $"\"type\" is \"sprite\" or \"texture\", not \"{type}\""),
        };
    }

    private static (int Width, int Height) Decode(string file, byte[] bytes)
    {
        // The decoder also reads formats other than PNG, so the signature is compared first; a
        // JPEG renamed to ".png" fails here.
        if (!bytes.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']))
            throw new BuildException(file, "not a PNG image");
        try
        {
            // The pixels are decoded in full but only the size is kept; decoding also shows that
            // the file can be read.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return (image.Width, image.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            throw new BuildException(file, "not a readable image: " + e.Message, e);
        }
    }

    /// <summary>
    /// The file argument is the one blamed in errors and recorded on the asset: the settings file
    /// when there is one, else the image.
    /// </summary>
    private static SourceAsset Sprite(string name, string file, int width, int height, JsonElement settings)
    {
        // Defaults cover the whole image, with the pivot in the middle and no border; each setting
        // that is present replaces its own default alone.
        float[] rect = [0, 0, width, height];
        float[] pivot = [0.5f, 0.5f];
        float[] border = [0, 0, 0, 0];
        var pixelsPerUnit = 100f;
        if (settings.ValueKind == JsonValueKind.Object)
        {
            rect = Numbers(settings, "rect", 4, file) ?? rect;
            pivot = Numbers(settings, "pivot", 2, file) ?? pivot;
            border = Numbers(settings, "border", 4, file) ?? border;
            if (settings.TryGetProperty("pixelsPerUnit", out var ppu))
                pixelsPerUnit = ppu.ValueKind == JsonValueKind.Number && ppu.GetSingle() > 0 ? ppu.GetSingle() : throw new BuildException(file, "\"pixelsPerUnit\" must be a positive number");
        }
        // Edges may touch the image's: in a 64x32 image [32, 0, 32, 32] passes because 32 + 32 is
        // 64, while [33, 0, 32, 32] fails.
        if (rect[2] <= 0 || rect[3] <= 0 || rect[0] < 0 || rect[1] < 0 || rect[0] + rect[2] > width || rect[1] + rect[3] > height)
            throw new BuildException(file, $"\"rect\" must lie inside the {width}x{height} image");
        // Opposite borders are summed, left with right and bottom with top, so they may meet but
        // not overlap.
        if (border.Any(b => b < 0) || border[0] + border[2] > rect[2] || border[1] + border[3] > rect[3])
            throw new BuildException(file, "\"border\" must fit inside the sprite");

        using var stream = new MemoryStream();
        // The writer must be disposed before ToArray, since its last bytes reach the stream only
        // then.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("texture", name);
            Write(writer, "rect", rect);
            Write(writer, "pivot", pivot);
            Write(writer, "border", border);
            writer.WriteNumber("pixelsPerUnit", pixelsPerUnit);
            writer.WriteEndObject();
        }
        return new SourceAsset(name, AssetKind.Sprite, stream.ToArray(), file, []);
    }

    /// <summary>
    /// Null means the key is absent, which lets the caller fall back with ??; a key of the wrong
    /// shape or length throws instead.
    /// </summary>
    private static float[]? Numbers(JsonElement settings, string key, int count, string file)
    {
        if (!settings.TryGetProperty(key, out var value))
            return null;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
            throw new BuildException(file, $"\"{key}\" must be an array of {count} numbers");
        return [.. value.EnumerateArray().Select(v => v.GetSingle())];
    }

    private static void Write(Utf8JsonWriter writer, string key, float[] values)
    {
        writer.WriteStartArray(key);
        foreach (var value in values)
            writer.WriteNumberValue(value);
        writer.WriteEndArray();
    }
}
