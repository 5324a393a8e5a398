/*
 * Reads a bundle folder file by file and lets the suffix choose a reader, which checks the
 * contents and returns the assets found. Checking happens here so that a broken file stops the
 * build with its path, instead of failing in the running game. The readers in this class parse
 * only to check and to collect references to other assets; the payload they pass on is the file's
 * own bytes. A reader signals bad content with a BuildException, so exceptions from the engine's
 * parsers are translated.
 */
using System.Text;
using System.Text.Json;
using Corvane.Content.Sources.Tiled;
using Corvane.Engine.Animation;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;

namespace Corvane.Content.Sources;

/// <summary>
/// Turns the files of one bundle folder into assets, by suffix; the asset name is the file name without it.
/// Subfolders are part of the same bundle. Hidden files are skipped; any other unknown file stops the build.
/// </summary>
public static class AssetScanner
{
    /// <summary>
    /// Settings that belong to an image, not an asset of their own; Scan passes over them once it
    /// has seen that the image lies beside them.
    /// </summary>
    private const string ImageMetaSuffix = ".png.json";

    /// <summary>
    /// Readers get the asset name, the file's path, its bytes and the bundle folder, and may return
    /// several assets. The first matching suffix wins, so one that ends in another entry's suffix
    /// has to stand before it: ".notes.txt" would belong above ".txt".
    /// </summary>
    private static readonly (string Suffix, Func<string, string, byte[], string, IEnumerable<SourceAsset>> Read)[] s_readers =
    [
        (".prefab.json", (name, file, bytes, _) => [Template(name, file, bytes)]),
        (".mat.json", (name, file, bytes, _) => [Material(name, file, bytes)]),
        (".variants.json", (name, file, bytes, _) => [Json(name, AssetKind.ShaderVariantCollection, file, bytes, shaderKey: "shader")]),
        (".anim.json", (name, file, bytes, _) => [Clip(name, file, bytes)]),
        (".skel.json", (name, file, bytes, _) => [SkeletonFile(name, file, bytes)]),
        (".data.json", (name, file, bytes, _) => [Data(name, file, bytes)]),
        (".shader.glsl", (name, file, bytes, _) => [ShaderFile(name, file, bytes)]),
        (".png", (name, file, bytes, _) => ImageSource.Read(name, file, bytes)),
        (".tmj", TiledMapSource.ReadMap),
        (".tsj", TiledMapSource.ReadTileSetFile),
        (".wav", (name, file, bytes, _) => [Audio(name, file, bytes)]),
        (".ogg", (name, file, bytes, _) => [Audio(name, file, bytes)]),
        (".ttf", (name, file, bytes, _) => [FontFile(name, file, bytes)]),
        (".ttc", (name, file, bytes, _) => [FontFile(name, file, bytes)]),
        (".otf", (name, file, bytes, _) => [FontFile(name, file, bytes)]),
        (".txt", (name, file, bytes, _) => [Text(name, AssetKind.TextAsset, file, bytes)]),
        (".bytes", (name, file, bytes, _) => [new SourceAsset(name, AssetKind.TextAsset, bytes, file, [])]),
    ];

    public static SourceBundle Scan(string folder)
    {
        var assets = new List<SourceAsset>();
        // Sorted because the file system's own order can differ between machines, and assets are
        // packed into the bundle in the order found here.
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            if (fileName.StartsWith('.') || fileName.EndsWith(ImageMetaSuffix, StringComparison.OrdinalIgnoreCase))
            {
                // Cutting ".json" off "icon.png.json" leaves "icon.png", which has to exist;
                // settings left behind after a rename or a deletion stop the build.
                if (fileName.EndsWith(ImageMetaSuffix, StringComparison.OrdinalIgnoreCase) && !File.Exists(file[..^".json".Length]))
                    throw new BuildException(file, "image settings without their image " + fileName[..^".json".Length]);
                continue;
            }
            // With no match this yields the default tuple, so a null reader means the suffix is
            // unknown.
            var (suffix, read) = s_readers.FirstOrDefault(r => fileName.EndsWith(r.Suffix, StringComparison.OrdinalIgnoreCase));
            if (read is null)
                throw new BuildException(file, "not a known asset file (templates *.prefab.json, images *.png, sounds *.wav/*.ogg, fonts *.ttf/*.ttc, " +
                    "materials *.mat.json, shaders *.shader.glsl, variants *.variants.json, animation clips *.anim.json, skeletons *.skel.json, data *.data.json, texts *.txt/*.bytes, tile maps *.tmj, tile sets *.tsj)");
            // "hero.prefab.json" becomes "hero". Suffixes match in any letter case, but the name
            // keeps its own: "Hero.PNG" becomes "Hero".
            var name = fileName[..^suffix.Length];
            if (name.Length == 0)
                throw new BuildException(file, "the asset has no name before " + suffix);
            foreach (var asset in read(name, file, File.ReadAllBytes(file), folder))
            {
                // Name and kind together have to be unique in the bundle. "hero.txt" and
                // "hero.wav" can stand side by side, while "a/hero.wav" and "b/hero.ogg" clash, as
                // the subfolder is not part of the name.
                if (assets.FirstOrDefault(a => a.Name == asset.Name && a.Kind == asset.Kind) is { } twin)
                    throw new BuildException(file, $"a {asset.Kind} named '{asset.Name}' already comes from {twin.File}");
                assets.Add(asset);
            }
        }
        return new SourceBundle(Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)), assets);
    }

    /// <summary>
    /// Parses the file to prove it is JSON and to collect its references. With a shaderKey, texts
    /// under that key are also recorded as required shaders.
    /// </summary>
    private static SourceAsset Json(string name, string kind, string file, byte[] bytes, string? shaderKey = null)
    {
        using var document = JsonSource.Parse(bytes, file);
        var uses = new List<ReferenceUse>();
        if (shaderKey is not null)
            RequireShaders(document.RootElement, shaderKey, uses);
        JsonSource.CollectReferences(document.RootElement, uses);
        return new SourceAsset(name, kind, bytes, file, uses);
    }

    private static SourceAsset Template(string name, string file, byte[] bytes)
    {
        using var document = JsonSource.Parse(bytes, file);
        var root = document.RootElement;
        // The order of these tests matters: TryGetProperty throws on anything but an object, and
        // GetString throws on a number or another non-text value.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var objectName)
            || objectName.ValueKind != JsonValueKind.String || objectName.GetString() is not { Length: > 0 })
            throw new BuildException(file, "a template is one object with a \"name\"");
        TemplateCheck.Check(file, name, bytes);
        return Json(name, AssetKind.GameObject, file, bytes);
    }

    /// <summary>
    /// Checks the shape of a material, then leaves the references to Json, which parses the bytes
    /// again. "properties" may be missing.
    /// </summary>
    private static SourceAsset Material(string name, string file, byte[] bytes)
    {
        using var document = JsonSource.Parse(bytes, file);
        if (document.RootElement.ValueKind != JsonValueKind.Object
            || !document.RootElement.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
            throw new BuildException(file, "a material needs \"shader\": \"bundle/shader\"");
        if (document.RootElement.TryGetProperty("properties", out var properties))
        {
            if (properties.ValueKind != JsonValueKind.Object)
                throw new BuildException(file, "\"properties\" must be an object");
            foreach (var property in properties.EnumerateObject())
            {
                if (!IsMaterialValue(property.Value))
                    throw new BuildException(file, $"property '{property.Name}' must be a number, a \"bundle/texture\" text, {{ \"color\": [4 numbers] }} or {{ \"vector\": [4 numbers] }}");
            }
        }
        return Json(name, AssetKind.Material, file, bytes, shaderKey: "shader");
    }

    /// <summary>
    /// Takes { "color": [1, 0, 0, 1] } but not three numbers, nor an object with both keys. A text
    /// passes whatever it says; that it names a texture is not checked here.
    /// </summary>
    private static bool IsMaterialValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.String => true,
        JsonValueKind.Object => value.EnumerateObject().Count() == 1
            && (value.TryGetProperty("color", out var four) || value.TryGetProperty("vector", out four))
            && four.ValueKind == JsonValueKind.Array && four.GetArrayLength() == 4
            && four.EnumerateArray().All(n => n.ValueKind == JsonValueKind.Number),
        _ => false,
    };

    // A material's or variant list's "shader" must name a shader, not any text.
    private static void RequireShaders(JsonElement element, string key, List<ReferenceUse> uses)
    {
        // Walks the whole document, so the key counts at any depth and a list of objects gives one
        // use per "shader" text. A value under the key that is not a text is searched like any
        // other.
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                RequireShaders(item, key, uses);
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (property.Name == key && property.Value.ValueKind == JsonValueKind.String)
                    uses.Add(new ReferenceUse(property.Value.GetString()!, Required: true, AssetKind.Shader));
                else
                    RequireShaders(property.Value, key, uses);
            }
        }
    }

    // A clip the player could not read stops the build, with the field named.
    private static SourceAsset Clip(string name, string file, byte[] bytes)
    {
        try
        {
            // Called for its exception alone; the parsed clip is dropped.
            AnimationClipFormat.Parse(name, bytes);
        }
        catch (FormatException e)
        {
            throw new BuildException(file, e.Message, e);
        }
        return new SourceAsset(name, AssetKind.AnimationClip, bytes, file, []);
    }

    // A skeleton the player could not read stops the build; its atlas texture makes its bundle a dependency.
    private static SourceAsset SkeletonFile(string name, string file, byte[] bytes)
    {
        SkeletonData data;
        try
        {
            data = SkeletonJson.Parse(name, bytes);
        }
        catch (FormatException e)
        {
            throw new BuildException(file, e.Message, e);
        }
        // The atlas texture is the one reference taken from a skeleton, and it is required to be a
        // Texture2D.
        return new SourceAsset(name, SkeletonDataAsset.Kind, bytes, file, [new ReferenceUse(data.Atlas.Texture, Required: true, AssetKind.Texture2D)]);
    }

    /// <summary>
    /// The kind is TextAsset unless the root object declares another: { "$kind": "Item" } gives
    /// "Item". An empty or non-text "$kind" stops the build. References inside the data are not
    /// collected.
    /// </summary>
    private static SourceAsset Data(string name, string file, byte[] bytes)
    {
        using var document = JsonSource.Parse(bytes, file);
        var kind = AssetKind.TextAsset;
        if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("$kind", out var declared))
            kind = declared.ValueKind == JsonValueKind.String && declared.GetString() is { Length: > 0 } text
                ? text
                : throw new BuildException(file, "\"$kind\" must name the data kind");
        return new SourceAsset(name, kind, bytes, file, []);
    }

    private static SourceAsset Text(string name, string kind, string file, byte[] bytes)
    {
        try
        {
            // Decoded only as a check. With throwOnInvalidBytes a bad byte throws here, where the
            // default decoder would quietly put a replacement character in its place.
            new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new BuildException(file, "not UTF-8 text: " + e.Message, e);
        }
        return new SourceAsset(name, kind, bytes, file, []);
    }

    private static SourceAsset ShaderFile(string name, string file, byte[] bytes)
    {
        // Comes first so that the decoding below works on valid UTF-8, and a wrong encoding is
        // reported as such instead of as a shader error.
        var asset = Text(name, AssetKind.Shader, file, bytes);
        try
        {
            Shader.Parse(Encoding.UTF8.GetString(bytes));
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new BuildException(file, "not a shader: " + e.Message, e);
        }
        return asset;
    }

    private static SourceAsset Audio(string name, string file, byte[] bytes)
    {
        try
        {
            // Decodes the sound to prove that it can be read, then drops the result; the bundle
            // gets the encoded bytes.
            AudioClip.Decode(name, bytes);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException or EndOfStreamException)
        {
            throw new BuildException(file, "not a readable sound: " + e.Message, e);
        }
        return new SourceAsset(name, AssetKind.AudioClip, bytes, file, []);
    }

    private static SourceAsset FontFile(string name, string file, byte[] bytes)
    {
        // Looks at no more than the first four bytes, so the rest of the font is not checked. A
        // shorter file gives a shorter span, which matches none of the signatures and is refused
        // like any other wrong file.
        ReadOnlySpan<byte> head = bytes.AsSpan(0, Math.Min(4, bytes.Length));
        if (!head.SequenceEqual((byte[])[0, 1, 0, 0]) && !head.SequenceEqual("true"u8) && !head.SequenceEqual("OTTO"u8) && !head.SequenceEqual("ttcf"u8))
            throw new BuildException(file, "not a TrueType or OpenType font");
        return new SourceAsset(name, AssetKind.Font, bytes, file, []);
    }
}
