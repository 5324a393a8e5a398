/*
 * Turns bundle entries into shaders, fonts, variant collections and materials. Variants and
 * materials are read from JSON and both get their shader through ResolveShader, which fails the
 * decode when the shader cannot be found, so the shaders and textures they name have to be
 * resolvable by then. Material properties pass through SetProperty, which picks the setter from
 * the JSON shape, and stencil settings through ReadStencil, which starts from StencilState.Off.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;

namespace Corvane.Engine.Assets.Kinds;

/// <summary>
/// Shaders (GLSL text, registered so <see cref="Shader.Find"/> knows them), fonts (TrueType bytes, face 0),
/// shader variant collections and materials (JSON naming their shaders and textures by "bundle/asset").
/// </summary>
internal static class RenderingDecoders
{
    public static Shader DecodeShader(AssetSource source)
    {
        var shader = Shader.Parse(source.Text);
        Shader.Register(shader);
        return shader;
    }

    public static Font DecodeFont(AssetSource source) => new(source.Data.ToArray(), faceIndex: 0, source.Name);

    /// <summary>{ "variants": [ { "shader": "bundle/shader", "keywords": ["A", "B"] } ] }</summary>
    public static ShaderVariantCollection DecodeVariants(AssetSource source)
    {
        using var document = source.ParseJson();
        var variants = new List<ShaderVariant>();
        foreach (var variant in document.RootElement.GetProperty("variants").EnumerateArray())
        {
            // The keywords are optional and default to an empty set; a null entry becomes an empty
            // text. ToArray reads them at once, because a lazy query would run after the document
            // is disposed.
            var keywords = variant.TryGetProperty("keywords", out var list) ? list.EnumerateArray().Select(k => k.GetString() ?? "").ToArray() : [];
            variants.Add(new ShaderVariant(ResolveShader(variant), keywords));
        }
        return new ShaderVariantCollection(variants);
    }

    /// <summary>
    /// { "shader": "bundle/shader", "renderQueue": 3000, "properties": { name: value }, "stencil": { ... } } where a
    /// value is a number (float), a "bundle/texture" text, { "color": [r, g, b, a] } or { "vector": [x, y, z, w] },
    /// and the stencil names "compare", "ref", "readMask", "writeMask", "pass", "fail" and "colorWrite".
    /// </summary>
    public static Material DecodeMaterial(AssetSource source)
    {
        using var document = source.ParseJson();
        var root = document.RootElement;
        var material = new Material(ResolveShader(root)) { Name = source.Name };
        // Without this key the queue stays as the Material constructor left it.
        if (root.TryGetProperty("renderQueue", out var queue))
            material.RenderQueue = queue.GetInt32();
        if (root.TryGetProperty("properties", out var properties))
        {
            foreach (var property in properties.EnumerateObject())
                SetProperty(material, property.Name, property.Value);
        }
        if (root.TryGetProperty("stencil", out var stencil))
            material.Stencil = ReadStencil(stencil);
        return material;
    }

    /// <summary>
    /// Each key found replaces one field in a copy of StencilState.Off, and absent keys keep its
    /// value: { "ref": 1 } sets Reference alone. Enum names must match in case, and the byte fields
    /// throw outside 0 to 255.
    /// </summary>
    private static StencilState ReadStencil(JsonElement e)
    {
        var state = StencilState.Off;
        if (e.TryGetProperty("compare", out var compare))
            state = state with { Compare = Enum.Parse<CompareFunction>(compare.GetString()!, ignoreCase: false) };
        if (e.TryGetProperty("ref", out var reference))
            state = state with { Reference = reference.GetByte() };
        if (e.TryGetProperty("readMask", out var readMask))
            state = state with { ReadMask = readMask.GetByte() };
        if (e.TryGetProperty("writeMask", out var writeMask))
            state = state with { WriteMask = writeMask.GetByte() };
        if (e.TryGetProperty("pass", out var pass))
            state = state with { PassOp = Enum.Parse<StencilOp>(pass.GetString()!, ignoreCase: false) };
        if (e.TryGetProperty("fail", out var fail))
            state = state with { FailOp = Enum.Parse<StencilOp>(fail.GetString()!, ignoreCase: false) };
        if (e.TryGetProperty("colorWrite", out var colorWrite))
            state = state with { ColorWrite = colorWrite.GetBoolean() };
        return state;
    }

    private static void SetProperty(Material material, string name, JsonElement value)
    {
        // The JSON shape alone chooses the type: 0.5 is set as a float and "ui/icon" as a texture.
        // In an object "color" is tried before "vector", so it wins when both are present. True,
        // false, null, arrays and other objects reach the default case and throw.
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                material.SetFloat(name, value.GetSingle());
                break;
            case JsonValueKind.String:
                // A texture that does not resolve stops the material from being built, rather than
                // leaving the property unset.
                material.SetTexture(name, AssetReference.Resolve<Texture>(value.GetString()!)
                    ?? throw new FormatException($"texture '{value.GetString()}' of property '{name}' is not loaded"));
                break;
            case JsonValueKind.Object when value.TryGetProperty("color", out var color):
                var c = Four(color, name);
                material.SetColor(name, new Color(c.X, c.Y, c.Z, c.W));
                break;
            case JsonValueKind.Object when value.TryGetProperty("vector", out var vector):
                material.SetVector(name, Four(vector, name));
                break;
            default:
                throw new FormatException($"property '{name}' must be a number, a \"bundle/texture\" text, {{ \"color\": [...] }} or {{ \"vector\": [...] }}");
        }
    }

    /// <summary>
    /// Shader.Find is asked first, so a shader it knows under this exact text wins over a bundle
    /// asset with that path. A missing "shader" key throws from GetProperty, a null value throws
    /// the FormatException below.
    /// </summary>
    private static Shader ResolveShader(JsonElement owner)
    {
        var reference = owner.GetProperty("shader").GetString() ?? throw new FormatException("\"shader\" must be a text");
        // Built-in shaders go by their own names; anything else is a "bundle/shader" reference.
        return Shader.Find(reference)
            ?? AssetReference.Resolve<Shader>(reference)
            ?? throw new FormatException($"shader '{reference}' is neither loaded nor built in");
    }

    private static Vector4 Four(JsonElement array, string name)
    {
        // A missing component gets no default: [1, 0, 0] throws instead of being given an alpha of
        // 1.
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != 4)
            throw new FormatException($"property '{name}' needs 4 numbers");
        return new Vector4(array[0].GetSingle(), array[1].GetSingle(), array[2].GetSingle(), array[3].GetSingle());
    }
}
