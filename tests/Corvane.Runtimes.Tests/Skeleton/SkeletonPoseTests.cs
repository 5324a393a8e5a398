/*
 * Checks the skeleton's pose without any animation: how local bone values become world positions,
 * and what flipping, resetting and changing skins do. World positions are computed by
 * UpdateWorldTransform, so each change to a bone needs another call before Position is read.
 */
using System.Numerics;
using Corvane.Runtimes.Skeleton;
using SkeletonInstance = Corvane.Runtimes.Skeleton.Skeleton;

namespace Corvane.Runtimes.Tests.Skeleton;

public sealed class SkeletonPoseTests
{
    private static Vector2 Position(Bone bone) => new(bone.WorldX, bone.WorldY);

    [Fact]
    public void World_transforms_chain_from_the_root_and_turn_children_with_their_parents()
    {
        var skeleton = new SkeletonInstance(SkeletonFixture.Data());
        skeleton.UpdateWorldTransform();
        Assert.Equal(new Vector2(50, 100), Position(skeleton.FindBone("arm")!));

        // Turning the hip by 90 degrees swings the arm's offset from (50, 0) to (0, 50). Added to
        // the hip's (0, 100), that gives (0, 150).
        skeleton.FindBone("hip")!.Rotation = 90;
        skeleton.UpdateWorldTransform();

        var arm = Position(skeleton.FindBone("arm")!);
        Assert.Equal(0f, arm.X, 1e-3f);
        Assert.Equal(150f, arm.Y, 1e-3f);
    }

    [Fact]
    public void Flipping_mirrors_every_bone_across_the_vertical_axis_and_the_setup_pose_undoes_changes()
    {
        var skeleton = new SkeletonInstance(SkeletonFixture.Data()) { FlipX = true };
        skeleton.FindBone("hip")!.X = 20;
        skeleton.SetAttachment(0, null);

        skeleton.UpdateWorldTransform();
        // The hip's 20 plus the arm's 50 is 70, mirrored to -70.
        Assert.Equal(new Vector2(-70, 100), Position(skeleton.FindBone("arm")!));
        // The reset restores the hip's x and the body's attachment but leaves FlipX on, so the arm
        // lands at -50.
        skeleton.SetToSetupPose();
        skeleton.UpdateWorldTransform();

        Assert.Equal(new Vector2(-50, 100), Position(skeleton.FindBone("arm")!));
        Assert.Equal("body", skeleton.Slots[0].Attachment?.Name);
    }

    [Fact]
    public void A_skin_shows_its_own_attachments_and_falls_back_to_the_default_skin()
    {
        // Gold is written ahead of the default skin and has only a body, so the arm must come from
        // the default skin, which still ends up first in the list.
        var data = SkeletonFixture.Data(SkeletonFixture.Json.Replace("\"skins\": {", "\"skins\": { \"gold\": { \"body\": { \"body\": { \"width\": 10, \"height\": 10 } } },", StringComparison.Ordinal));
        var skeleton = new SkeletonInstance(data);

        Assert.True(skeleton.SetSkin("gold"));

        Assert.Equal(10f, Assert.IsType<RegionAttachment>(skeleton.Slots[0].Attachment).Width);
        Assert.IsType<MeshAttachment>(skeleton.Slots[1].Attachment);
        Assert.Equal("default", data.Skins[0].Name);
        Assert.False(skeleton.SetSkin("silver"));
        Assert.Equal("gold", skeleton.Skin.Name);
    }
}
