using System.Numerics;
using System.Text.Json;
using Corvane.Engine;

namespace Corvane.Runtimes.Skeleton;

/// <summary>
/// Keeps its object on a bone of a skeleton animation (by default the one on its parent), after the
/// skeleton was posed each frame; optionally turned with the bone too.
/// </summary>
[SceneComponent("BoneFollower", typeof(BoneFollower), nameof(Read))]
public sealed class BoneFollower : Behaviour
{
    private Bone? _bone;
    private Skeleton? _boneSkeleton;

    public SkeletonAnimation? SkeletonAnimation { get; set; }

    public string BoneName { get; set; } = "";

    public bool FollowBoneRotation { get; set; }

    /// <summary>Moves the object onto the bone now; false when the skeleton or the bone is missing.</summary>
    public bool Follow()
    {
        var animation = SkeletonAnimation ??= Transform.Parent?.GetComponent<SkeletonAnimation>();
        if (EngineObject.IsNullOrDead(animation) || animation!.Skeleton is not { } skeleton)
            return false;
        if (!ReferenceEquals(_boneSkeleton, skeleton) || _bone?.Data.Name != BoneName)
        {
            _bone = skeleton.FindBone(BoneName);
            _boneSkeleton = skeleton;
        }
        if (_bone is null)
            return false;
        var scale = skeleton.Data.Scale;
        Transform.Position = animation.Transform.TransformPoint(new Vector3(_bone.WorldX * scale, _bone.WorldY * scale, 0f));
        if (FollowBoneRotation)
        {
            var world = _bone.World;
            var degrees = MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;
            Transform.Rotation = Quaternion.Concatenate(EulerAngles.ToQuaternion(new Vector3(0, 0, degrees)), animation.Transform.Rotation);
        }
        return true;
    }

    // The skeleton draws in its late update; following there too keeps both on the same frame's pose.
    protected override void LateUpdate() => Follow();

    /// <summary>Settings in scene and template files: { "bone": "hand", "followRotation": true }.</summary>
    internal static void Read(BoneFollower follower, JsonElement e)
    {
        if (e.TryGetProperty("bone", out var bone))
            follower.BoneName = bone.GetString() ?? "";
        if (e.TryGetProperty("followRotation", out var rotation))
            follower.FollowBoneRotation = rotation.ValueKind == JsonValueKind.True;
    }
}
