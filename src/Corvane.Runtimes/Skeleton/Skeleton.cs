using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Skeleton;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones, slots with their attachments, the draw order,
/// a colour multiplying every slot's, and a horizontal mirror.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly Slot[] _drawOrder;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _bones = new Bone[data.Bones.Count];
        foreach (var bone in data.Bones)
            _bones[bone.Index] = new Bone(bone, bone.ParentIndex < 0 ? null : _bones[bone.ParentIndex]);
        _slots = [.. data.Slots.Select(s => new Slot(s, _bones[s.BoneIndex]))];
        _drawOrder = [.. _slots];
        Skin = data.DefaultSkin;
        SetToSetupPose();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Slots back to front.</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;

    public Skin Skin { get; private set; }

    /// <summary>Multiplies every slot's colour; its alpha fades the whole skeleton.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public Bone? FindBone(string name)
    {
        var index = Data.FindBoneIndex(name);
        return index < 0 ? null : _bones[index];
    }

    public Slot? FindSlot(string name)
    {
        var index = Data.FindSlotIndex(name);
        return index < 0 ? null : _slots[index];
    }

    /// <summary>Bones, slots and draw order as the file sets them up.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones)
            bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i].Color = _slots[i].Data.Color;
            SetAttachment(i, _slots[i].Data.Attachment);
            _drawOrder[i] = _slots[i];
        }
    }

    /// <summary>Shows the skin's attachment of that name in the slot; null or an unknown name shows nothing.</summary>
    public void SetAttachment(int slotIndex, string? name)
        => _slots[slotIndex].Attachment = name is null ? null : Skin.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    /// <summary>Draws the slots in <paramref name="order"/> (slot indices, back to front), or in setup order for null.</summary>
    public void SetDrawOrder(int[]? order)
    {
        for (var i = 0; i < _drawOrder.Length; i++)
            _drawOrder[i] = _slots[order is null ? i : order[i]];
    }

    /// <summary>Changes the skin; false when the data has none of that name.</summary>
    public bool SetSkin(string name)
    {
        if (Data.FindSkin(name) is not { } skin)
            return false;
        Skin = skin;
        SetSlotsToSetupPose();
        return true;
    }

    /// <summary>Works out every bone's world transform from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < _bones.Length; i++)
            _bones[i].UpdateWorld(FlipX);
    }
}
