using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Engine.Assets.Kinds;

/// <summary>
/// Textures are the image file itself. A sprite is a small JSON record over a texture of the same bundle:
/// { "texture", "rect": [x, y, w, h] (texels, y from the bottom), "pivot": [x, y], "border": [l, b, r, t],
/// "pixelsPerUnit" }; all but "texture" are optional (whole texture, centred, no border, 100).
/// </summary>
internal static class ImageDecoders
{
    public static Texture2D DecodeTexture(AssetSource source) => Texture2D.FromImage(source.Data.ToArray(), source.Name);

    public static Sprite DecodeSprite(AssetSource source)
    {
        using var document = source.ParseJson();
        var meta = document.RootElement;
        var textureName = meta.GetProperty("texture").GetString() ?? throw new FormatException("\"texture\" must be a text");
        var texture = source.Bundle.LoadAsset<Texture2D>(textureName)
            ?? throw new FormatException($"the bundle has no texture '{textureName}'");
        var rect = meta.TryGetProperty("rect", out var r) ? ToRect(Floats(r, 4, "rect")) : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = meta.TryGetProperty("pivot", out var p) ? ToVector2(Floats(p, 2, "pivot")) : new Vector2(0.5f, 0.5f);
        var border = meta.TryGetProperty("border", out var b) ? ToVector4(Floats(b, 4, "border")) : Vector4.Zero;
        var pixelsPerUnit = meta.TryGetProperty("pixelsPerUnit", out var ppu) ? ppu.GetSingle() : 100f;
        var sprite = Sprite.Create(texture, rect, pivot, pixelsPerUnit, border);
        sprite.Name = source.Name;
        return sprite;
    }

    private static float[] Floats(JsonElement value, int count, string key)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            throw new FormatException($"\"{key}\" must be an array of {count} numbers");
        return [.. value.EnumerateArray().Select(v => v.GetSingle())];
    }

    private static Rect ToRect(float[] v) => new(v[0], v[1], v[2], v[3]);

    private static Vector2 ToVector2(float[] v) => new(v[0], v[1]);

    private static Vector4 ToVector4(float[] v) => new(v[0], v[1], v[2], v[3]);
}
