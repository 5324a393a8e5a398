/*
 * Stores a skeleton's bone values and slot colours in flat arrays, filled by CopyFrom and written
 * back, whole or blended, by CopyTo and BlendInto. The arrays are sized once from the data, so the
 * skeletons passed in must be made from that same data.
 */
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Skeleton;

/// <summary>A copy of a skeleton's animated values (bone poses, slot colours), for blending one pose into another.</summary>
internal sealed class SkeletonPose
{
    /// <summary>
    /// Five floats per bone: x, y, rotation, scale x, scale y.
    /// </summary>
    private readonly float[] _bones;
    private readonly Color[] _colors;

    public SkeletonPose(SkeletonData data)
    {
        _bones = new float[data.Bones.Count * 5];
        _colors = new Color[data.Slots.Count];
    }

    public void CopyFrom(Skeleton skeleton)
    {
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var at = i * 5;
            (_bones[at], _bones[at + 1], _bones[at + 2], _bones[at + 3], _bones[at + 4]) = (b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
        }
        for (var i = 0; i < _colors.Length; i++)
            _colors[i] = skeleton.Slots[i].Color;
    }

    public void CopyTo(Skeleton skeleton) => BlendInto(skeleton, 0f);

    /// <summary>Sets the skeleton to this pose blended towards the skeleton's own by <paramref name="alpha"/> (0 this pose, 1 the skeleton's).</summary>
    public void BlendInto(Skeleton skeleton, float alpha)
    {
        // Overwrites the values it reads, so a second call blends again: stored 10, skeleton 20
        // and alpha 0.25 give 12.5, then 10.625.
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            var at = i * 5;
            b.X = Lerp(_bones[at], b.X, alpha);
            b.Y = Lerp(_bones[at + 1], b.Y, alpha);
            var turn = b.Rotation - _bones[at + 2];
            // Takes the shorter way round: from 350 to 10 the turn of -340 becomes 20.
            turn -= 360f * MathF.Round(turn / 360f);
            b.Rotation = _bones[at + 2] + turn * alpha;
            b.ScaleX = Lerp(_bones[at + 3], b.ScaleX, alpha);
            b.ScaleY = Lerp(_bones[at + 4], b.ScaleY, alpha);
        }
        for (var i = 0; i < _colors.Length; i++)
            skeleton.Slots[i].Color = Color.Lerp(_colors[i], skeleton.Slots[i].Color, alpha);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
