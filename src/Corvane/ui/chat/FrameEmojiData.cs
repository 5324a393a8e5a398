using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>The frames of one animated emoji, frame 0 first.</summary>
public sealed class FrameSpriteData
{
    public FrameSpriteData(IReadOnlyList<Sprite> sprites) => Sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));

    public IReadOnlyList<Sprite> Sprites { get; }
}

/// <summary>
/// The emoji table, indexed by emoji number (entry 0 is never shown). In a bundle it is a data asset:
/// <c>{ "$kind": "FrameEmojiData", "data": [ { "sprites": ["emojis/smile"] }, ... ] }</c>, sprites named "bundle/asset".
/// </summary>
public sealed class FrameEmojiData : EngineObject
{
    public const string Kind = "FrameEmojiData";

    public FrameEmojiData(IReadOnlyList<FrameSpriteData> data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public IReadOnlyList<FrameSpriteData> Data { get; }

    /// <summary>Lets bundles hold emoji tables.</summary>
    public static void RegisterKind() => AssetKinds.Register(Kind, Decode);

    /// <summary>Reads the table; a sprite that cannot be resolved is logged by the lookup and left out of its entry.</summary>
    public static FrameEmojiData Decode(AssetSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        using var document = source.ParseJson();
        if (!document.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("an emoji table needs \"data\", a list of { \"sprites\": [...] }");
        var entries = new List<FrameSpriteData>(data.GetArrayLength());
        foreach (var entry in data.EnumerateArray())
        {
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("sprites", out var names) || names.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"emoji {entries.Count} needs \"sprites\", a list of \"bundle/sprite\" names");
            var sprites = new List<Sprite>(names.GetArrayLength());
            foreach (var name in names.EnumerateArray())
            {
                if (name.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"emoji {entries.Count}: a sprite is named by a \"bundle/sprite\" text");
                if (AssetReference.Resolve<Sprite>(name.GetString()!) is { } sprite)
                    sprites.Add(sprite);
            }
            entries.Add(new FrameSpriteData(sprites));
        }
        return new FrameEmojiData(entries) { Name = source.Name };
    }
}
