using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Skeleton;

/// <summary>A bone's setup pose relative to its parent: position, rotation in degrees and scale.</summary>
public sealed record BoneData(int Index, string Name, int ParentIndex, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>A slot: where an attachment is drawn, on which bone, tinted with which colour, and what it shows at setup.</summary>
public sealed record SlotData(int Index, string Name, int BoneIndex, Color Color, string? Attachment);

/// <summary>An event animations fire by name, with its default values.</summary>
public sealed record EventData(string Name, int IntValue, float FloatValue, string StringValue);

/// <summary>
/// Everything a skeleton is made of, read once from its file (see <see cref="SkeletonJson"/>) and shared by
/// every skeleton made from it.
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, float scale, float defaultMix, BoneData[] bones, SlotData[] slots,
        Skin[] skins, SkeletonMotion[] animations, EventData[] events, SkeletonAtlas atlas)
    {
        Name = name;
        Scale = scale;
        DefaultMix = defaultMix;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        Events = events;
        Atlas = atlas;
    }

    public string Name { get; }

    /// <summary>World units per skeleton unit (skeleton files are in pixels).</summary>
    public float Scale { get; }

    /// <summary>Seconds one animation blends into the next unless a pair says otherwise.</summary>
    public float DefaultMix { get; }

    /// <summary>Bones in an order where each parent comes before its children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>Slots in setup draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Skin> Skins { get; }

    public IReadOnlyList<SkeletonMotion> Animations { get; }

    public IReadOnlyList<EventData> Events { get; }

    public SkeletonAtlas Atlas { get; }

    public Skin DefaultSkin => Skins[0];

    public int FindBoneIndex(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
                return i;
        }
        return -1;
    }

    public int FindSlotIndex(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Name == name)
                return i;
        }
        return -1;
    }

    public SkeletonMotion? FindAnimation(string name)
    {
        foreach (var animation in Animations)
        {
            if (animation.Name == name)
                return animation;
        }
        return null;
    }

    public Skin? FindSkin(string name)
    {
        foreach (var skin in Skins)
        {
            if (skin.Name == name)
                return skin;
        }
        return null;
    }
}
