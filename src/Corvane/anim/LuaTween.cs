using System.Globalization;
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Runtimes.Skeleton;
using Corvane.Runtimes.Tweening;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Common tweens in one script call: move, turn, fade, count, slide, zoom. Each returns the started tween
/// (null when its object is missing), which scripts control further through the tweening binding; a live
/// function is called with no arguments when the tween completes. Nothing is kept here.
/// </summary>
[ScriptClass("", Order = ScriptOrder.LuaTween)]
public static class LuaTween
{
    /// <summary>Moves the local position to <paramref name="target"/> after <paramref name="delay"/> seconds.</summary>
    public static Tween? MoveLocalToDelay(Transform? tr, Vector3 target, float duration, float delay, int easeType, ScriptFunction? func)
    {
        if (IsMissing(tr, "LuaTween.MoveLocalToDelay failed, tr is null"))
            return null;
        var tween = Tween.To(() => tr!.LocalPosition, v => tr!.LocalPosition = v, target, duration);
        return Start(tween, tr!, easeType, delay, func);
    }

    /// <summary>Turns the local rotation to the angles <paramref name="target"/> the shorter way; with <paramref name="relative"/> ≠ 0 by them, from the rotation at the start.</summary>
    public static Tween? RotateLocalToDelay(Transform? tr, Vector3 target, float duration, float delay, int easeType, int relative, ScriptFunction? func)
    {
        if (IsMissing(tr, "LuaTween.RotateLocalToDelay failed, tr is null"))
            return null;
        var tween = Tween.To(() => tr!.LocalRotation, v => tr!.LocalRotation = v, EulerAngles.ToQuaternion(target), duration);
        tween.IsRelative = relative != 0;
        return Start(tween, tr!, easeType, delay, func);
    }

    /// <summary>Fades the skeleton of the skeleton animation on <paramref name="tr"/> from its alpha at the start to <paramref name="target"/>.</summary>
    public static Tween? FadeOutSpine(Transform? tr, float target, float duration, ScriptFunction? func)
    {
        var animation = EngineObject.IsNullOrDead(tr) ? null : tr!.GetComponent<SkeletonAnimation>();
        if (animation is null)
        {
            Log.Error("LuaTween.FadeOutSpine failed, not found 'skeletonAnimation'");
            return null;
        }
        if (!animation.IsValid)
            animation.Initialize();
        if (animation.Skeleton is not { } skeleton)
            return null;
        var tween = Tween.To(() => skeleton.Color.A, a => skeleton.Color = skeleton.Color.WithAlpha(a), target, duration);
        return Start(tween, animation, (int)Ease.Unset, 0f, func);
    }

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/>, showing each value in the text on <paramref name="tr"/>.</summary>
    public static Tween? GradualTextNum(Transform? tr, long from, long to, float duration) => GradualTextNum(tr, from, to, duration, null);

    public static Tween? GradualTextNum(Transform? tr, long from, long to, float duration, ScriptFunction? func)
    {
        if (IsMissing(tr, "error,tr is null"))
            return null;
        var text = tr!.GetComponent<Text>();
        if (text is null)
        {
            Log.Error("error,text is null");
            return null;
        }
        var tween = Tween.FromTo(v => text.Value = v.ToString(CultureInfo.InvariantCulture), from, to, duration);
        return Start(tween, text, (int)Ease.Unset, 0f, func);
    }

    /// <summary>Fades the sprite on <paramref name="go"/> to alpha <paramref name="target"/>, keeping its red, green and blue.</summary>
    public static Tween? FadeOutSprite(GameObject? go, float target, float duration, ScriptFunction? func)
    {
        if (IsMissing(go, "error,go is null"))
            return null;
        var sprite = Require<SpriteRenderer>(go!, nameof(FadeOutSprite));
        var tween = Tween.To(() => sprite.Color, c => sprite.Color = c, sprite.Color.WithAlpha(target), duration);
        return Start(tween, sprite, (int)Ease.Unset, 0f, func);
    }

    /// <summary>Fades the UI graphic on <paramref name="go"/> to alpha <paramref name="target"/>.</summary>
    public static Tween? FadeOutGraphic(GameObject? go, float target, float duration, ScriptFunction? func)
    {
        if (IsMissing(go, "error,go is null"))
            return null;
        var graphic = Require<Graphic>(go!, nameof(FadeOutGraphic));
        var tween = Tween.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), target, duration);
        return Start(tween, graphic, (int)Ease.Unset, 0f, func);
    }

    /// <summary>Slides the slider on <paramref name="tr"/> from <paramref name="from"/> (its current value when outside 0…1) to <paramref name="to"/>.</summary>
    public static Tween? SmoothSliderValue(Transform? tr, float from, float to, float duration, ScriptFunction? func)
    {
        if (IsMissing(tr, "LuaTween.SmoothSliderValue failed, tr is null"))
            return null;
        var slider = Require<Slider>(tr!.GameObject, nameof(SmoothSliderValue));
        var start = from is < 0f or > 1f ? slider.Value : from;
        var tween = Tween.FromTo(v => slider.Value = v, start, to, duration);
        return Start(tween, slider, (int)Ease.InOutSine, 0f, func);
    }

    /// <summary>Zooms the orthographic camera on <paramref name="tr"/> from size <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween? DOCameraSize(Transform? tr, float from, float to, float duration, ScriptFunction? func)
    {
        if (IsMissing(tr, "LuaTween.DOCameraSize failed, tr is null"))
            return null;
        var camera = Require<Camera>(tr!.GameObject, nameof(DOCameraSize));
        var tween = Tween.FromTo(v => camera.OrthographicSize = v, from, to, duration);
        return Start(tween, camera, (int)Ease.InOutSine, 0f, func);
    }

    private static Tween Start(Tween tween, EngineObject target, int easeType, float delay, ScriptFunction? func)
    {
        tween.Target = target;
        if (!EaseCurve.TryFromKind(easeType, out var ease))
        {
            Log.Warning("LuaTween: no ease curve has the number " + easeType.ToString(CultureInfo.InvariantCulture) + ", the default curve is used");
            ease = Ease.Unset;
        }
        tween.SetEase(ease);
        tween.SetDelay(delay);
        if (!ScriptFunction.IsNullOrDead(func))
            tween.OnComplete = () => func!.Call();
        return tween;
    }

    private static bool IsMissing(EngineObject? obj, string message)
    {
        if (!EngineObject.IsNullOrDead(obj))
            return false;
        Log.Error(message);
        return true;
    }

    // The component a fade, slide or zoom works on is the caller's to provide; its absence is a script fault.
    private static T Require<T>(GameObject go, string function) where T : Component
        => go.GetComponent<T>() ?? throw new InvalidOperationException(
            "LuaTween." + function + ": the object \"" + go.Name + "\" has no " + typeof(T).Name);
}
