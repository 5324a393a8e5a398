using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Tweening;

// The factories: each starts a tween at once; To reads the start value when the delay has passed,
// FromTo starts from the value it is given.
public abstract partial class Tween
{
    public static Tweener<float> To(TweenGetter<float> getter, TweenSetter<float> setter, float target, float duration)
        => new(getter, setter, TweenValues.Float, target, duration);

    public static Tweener<int> To(TweenGetter<int> getter, TweenSetter<int> setter, int target, float duration)
        => new(getter, setter, TweenValues.Int32, target, duration);

    public static Tweener<long> To(TweenGetter<long> getter, TweenSetter<long> setter, long target, float duration)
        => new(getter, setter, TweenValues.Int64, target, duration);

    public static Tweener<Vector2> To(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 target, float duration)
        => new(getter, setter, TweenValues.Vector2, target, duration);

    public static Tweener<Vector3> To(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 target, float duration)
        => new(getter, setter, TweenValues.Vector3, target, duration);

    public static Tweener<Color> To(TweenGetter<Color> getter, TweenSetter<Color> setter, Color target, float duration)
        => new(getter, setter, TweenValues.Color, target, duration);

    /// <summary>A rotation to <paramref name="target"/> the shorter way round (never more than half a turn).</summary>
    public static Tweener<Quaternion> To(TweenGetter<Quaternion> getter, TweenSetter<Quaternion> setter, Quaternion target, float duration)
        => new(getter, setter, TweenValues.Rotation, target, duration);

    public static Tweener<float> FromTo(TweenSetter<float> setter, float from, float target, float duration)
        => new(setter, TweenValues.Float, from, target, duration);

    public static Tweener<int> FromTo(TweenSetter<int> setter, int from, int target, float duration)
        => new(setter, TweenValues.Int32, from, target, duration);

    public static Tweener<long> FromTo(TweenSetter<long> setter, long from, long target, float duration)
        => new(setter, TweenValues.Int64, from, target, duration);

    public static Tweener<Vector2> FromTo(TweenSetter<Vector2> setter, Vector2 from, Vector2 target, float duration)
        => new(setter, TweenValues.Vector2, from, target, duration);

    public static Tweener<Vector3> FromTo(TweenSetter<Vector3> setter, Vector3 from, Vector3 target, float duration)
        => new(setter, TweenValues.Vector3, from, target, duration);

    public static Tweener<Color> FromTo(TweenSetter<Color> setter, Color from, Color target, float duration)
        => new(setter, TweenValues.Color, from, target, duration);

    /// <summary>Kills every tween in the update; with <paramref name="complete"/>, each ends on its end value first.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>Tweens in the update: playing, paused or waiting out their delay.</summary>
    public static int ActiveCount => TweenRunner.Count;
}
