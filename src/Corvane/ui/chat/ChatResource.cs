using Corvane.Engine;

namespace Corvane;

/// <summary>The emoji table, read once from the primary bundle "emojis", and the sprites of emoji and link nodes.</summary>
public static class ChatResource
{
    private const string BundleName = "emojis";

    private static IReadOnlyList<FrameSpriteData>? s_data;

    /// <summary>The table's entries; an empty list, after one error line, when the table could not be read.</summary>
    public static IReadOnlyList<FrameSpriteData> Data => s_data ??= Load();

    /// <summary>
    /// The frames of emoji <paramref name="index"/>; a number outside the table shows emoji 1. Null when the
    /// table has no emoji 1 (it failed to load), so the node shows nothing.
    /// </summary>
    public static FrameSpriteData? LoadEmoji(int index)
    {
        var data = Data;
        if (index <= 0 || index >= data.Count)
            index = 1;
        return index < data.Count ? data[index] : null;
    }

    /// <summary>Link bars are drawn without a sprite.</summary>
    public static Engine.Rendering.Sprite? LoadLink() => null;

    internal static void Reset() => s_data = null;

    private static IReadOnlyList<FrameSpriteData> Load()
    {
        var resources = AppFacade.Me.GetManager<ResourceManager>(ManagerName.Resource);
        var table = resources?.LoadAssetSyncFromBundle<FrameEmojiData>(BundleName, FrameEmojiData.Kind);
        if (table is null)
        {
            Log.Error("load EmojiData asset failed");
            return [];
        }
        return table.Data;
    }
}
