/*
 * Supplies the per-type arithmetic behind tweens, so Tweener can stay generic. When a tween
 * begins, Tweener calls Add once if its target is relative to turn the offset into an end value,
 * then calls Interpolate for each step it applies. The implementations keep no state, which lets
 * one shared instance per type in TweenValues serve many tweens at once.
 */
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Tweening;

/// <summary>How a tweened type is interpolated and how a relative end is added to the start.</summary>
public abstract class TweenValue<T>
{
    /// <summary>
    /// The travelled share is 0 at the origin and 1 at the destination. The linear versions do not
    /// clamp it, so going from 0 to 10 with 1.2 gives 12 and an overshoot carries through.
    /// </summary>
    public abstract T Interpolate(T origin, T destination, float travelled);

    public abstract T Add(T start, T offset);
}

/// <summary>The interpolations of the types the factories tween.</summary>
internal static class TweenValues
{
    public static readonly TweenValue<float> Float = new FloatValue();
    public static readonly TweenValue<int> Int32 = new Int32Value();
    public static readonly TweenValue<long> Int64 = new Int64Value();
    public static readonly TweenValue<Vector2> Vector2 = new Vector2Value();
    public static readonly TweenValue<Vector3> Vector3 = new Vector3Value();
    public static readonly TweenValue<Color> Color = new ColorValue();
    public static readonly TweenValue<Quaternion> Rotation = new RotationValue();

    private sealed class FloatValue : TweenValue<float>
    {
        public override float Interpolate(float origin, float destination, float travelled) => origin + (destination - origin) * travelled;

        public override float Add(float start, float offset) => start + offset;
    }

    // Whole numbers round to the nearest step so a count shows every value it passes and ends exactly.
    private sealed class Int32Value : TweenValue<int>
    {
        /// <summary>
        /// The subtraction runs in double because an int difference can overflow, as from
        /// -2,000,000,000 to 2,000,000,000. From 0 to 5 at 0.5 the result is 2.5, which rounds to
        /// 3.
        /// </summary>
        public override int Interpolate(int origin, int destination, float travelled)
            => (int)Math.Round(origin + ((double)destination - origin) * travelled, MidpointRounding.AwayFromZero);

        public override int Add(int start, int offset) => start + offset;
    }

    private sealed class Int64Value : TweenValue<long>
    {
        /// <summary>
        /// Only the distance goes through double; the origin is added back as a long, so a share of
        /// 0 returns it unchanged even when a double could not hold it.
        /// </summary>
        public override long Interpolate(long origin, long destination, float travelled)
            => origin + (long)Math.Round(((double)destination - origin) * travelled, MidpointRounding.AwayFromZero);

        public override long Add(long start, long offset) => start + offset;
    }

    private sealed class Vector2Value : TweenValue<Vector2>
    {
        public override Vector2 Interpolate(Vector2 origin, Vector2 destination, float travelled) => origin + (destination - origin) * travelled;

        public override Vector2 Add(Vector2 start, Vector2 offset) => start + offset;
    }

    private sealed class Vector3Value : TweenValue<Vector3>
    {
        public override Vector3 Interpolate(Vector3 origin, Vector3 destination, float travelled) => origin + (destination - origin) * travelled;

        public override Vector3 Add(Vector3 start, Vector3 offset) => start + offset;
    }

    private sealed class ColorValue : TweenValue<Color>
    {
        /// <summary>
        /// Alpha moves with the other channels, so a fade and a tint can share one tween.
        /// </summary>
        public override Color Interpolate(Color origin, Color destination, float travelled) => new(
            origin.R + (destination.R - origin.R) * travelled,
            origin.G + (destination.G - origin.G) * travelled,
            origin.B + (destination.B - origin.B) * travelled,
            origin.A + (destination.A - origin.A) * travelled);

        public override Color Add(Color start, Color offset) => new(start.R + offset.R, start.G + offset.G, start.B + offset.B, start.A + offset.A);
    }

    // Rotations take the shorter way round; a relative end turns further origin the start, in its own frame.
    private sealed class RotationValue : TweenValue<Quaternion>
    {
        public override Quaternion Interpolate(Quaternion origin, Quaternion destination, float travelled)
            => Quaternion.Slerp(origin, destination, travelled);

        /// <summary>
        /// Concatenate applies its first argument first; swapping the two would turn the offset
        /// about the outer axes instead.
        /// </summary>
        public override Quaternion Add(Quaternion start, Quaternion offset) => Quaternion.Concatenate(offset, start);
    }
}
