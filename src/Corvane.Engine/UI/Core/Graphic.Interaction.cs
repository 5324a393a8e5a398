/*
 * Decides whether a pointer hit on a graphic stands, and fades its renderer's colour over time.
 * The hit test walks from the graphic up through its parents, and one refusing filter or canvas
 * group ends it. The fade runs as a routine that writes only the canvas renderer's colour, so the
 * graphic's own colour and mesh stay as they are.
 */
using System.Collections;
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

public abstract partial class Graphic
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<Component> s_filters = [];

    /// <summary>
    /// The fade started last, kept so that the next one can stop it before both write the same
    /// renderer; a clone starts with null.
    /// </summary>
    private Routine? _fade;

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> hits this graphic once its rectangle contains the
    /// point: raycast filters and canvas groups on the way up may refuse it.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
            return false;
        var ignoreParentGroups = false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.Owner is not { } owner)
                break;
            var stop = false;
            owner.GetComponents(s_filters);
            for (var i = 0; i < s_filters.Count; i++)
            {
                var component = s_filters[i];
                if (component is Behaviour { IsActiveAndEnabled: false })
                    continue;
                // Only noted here, so the object's remaining components can still refuse the hit
                // whatever their order; the walk ends after them.
                if (component is Canvas { OverrideSorting: true })
                    stop = true;
                // A group that ignores its parents is still asked itself; only groups met after it
                // are skipped, while raycast filters further up keep their say.
                if (component is CanvasGroup group && !ignoreParentGroups)
                {
                    if (!group.BlocksRaycasts)
                        return Done(false);
                    if (group.IgnoreParentGroups)
                        ignoreParentGroups = true;
                }
                if (component is IRaycastFilter filter && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    return Done(false);
            }
            s_filters.Clear();
            if (stop)
                break;
        }
        return true;

        static bool Done(bool result)
        {
            s_filters.Clear();
            return result;
        }
    }

    /// <summary>Sizes the rectangle to the content's natural size, where the graphic has one.</summary>
    public virtual void SetNativeSize()
    {
    }

    /// <summary>Fades the canvas renderer's colour towards <paramref name="target"/>; a zero duration sets it at once.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var renderer = CanvasRenderer;
        var current = renderer.GetColor();
        if (!useAlpha)
            target = target with { A = current.A };
        if (duration <= 0f || !IsActiveAndEnabled)
        {
            renderer.SetColor(target);
            return;
        }
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(renderer, current, target, duration, ignoreTimeScale));
    }

    private static IEnumerator Fade(CanvasRenderer renderer, Color from, Color to, float duration, bool ignoreTimeScale)
    {
        // With a duration of 0.5 and frames of 0.25, the colour is set at 0.5 and 1 of the way,
        // then the loop ends.
        for (var elapsed = 0f; elapsed < duration;)
        {
            yield return null;
            var clock = FrameClock.Current;
            elapsed += ignoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime;
            // The renderer can be destroyed between two frames of the fade.
            if (renderer.IsAlive)
                renderer.SetColor(Color.Lerp(from, to, elapsed / duration));
        }
    }
}
