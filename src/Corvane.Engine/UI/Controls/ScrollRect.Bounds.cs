/*
 * Measures the content against the viewport and moves it by those measurements. UpdateBounds
 * caches both boxes in the viewport's space; the offset and scrollbar calculations read that
 * cache, so it has to be refreshed after the content or view has moved or changed size. Scrollbars
 * are joined in both directions: a bar's change event sets the normalized position, while
 * UpdateScrollbars writes size and value back to the bar. The rubber and spring functions keep no
 * state of their own; the caller holds the speed.
 */
using System.Numerics;

namespace Corvane.Engine.UI;

public sealed partial class ScrollRect
{
    /// <summary>
    /// Shared by all scroll views, so the corners hold good only until the next UpdateBounds call.
    /// </summary>
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>
    /// Without content the content box collapses to zero size at the origin, which NormalizedOn
    /// then treats as content that fits.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect.Rect;
        _viewBounds = new Bounds2(view.Min, view.Max);
        if (Content is not { } content)
        {
            _contentBounds = default;
            return;
        }
        // The content's corners seen from the viewport.
        content.GetWorldCorners(s_corners);
        var toView = ViewRect.WorldToLocalMatrix;
        // Starting from the extremes lets the first corner replace both values; taking all four
        // corners gives the enclosing box even when the content is rotated against the view.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(s_corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view counts as view-sized, placed by its pivot.
        var size = max - min;
        var center = (min + max) * 0.5f;
        var excess = _viewBounds.Size - size;
        var pivot = content.Pivot;
        // Content from 0 to 40 in a view from 0 to 100 has an excess of 60. With pivot 0 the
        // center goes from 20 to 50 and the box becomes 0 to 100: the left edge stays put and the
        // box grows to the right.
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }
        _contentBounds = new Bounds2(center - size * 0.5f, center + size * 0.5f);
    }

    /// <summary>How far the content must move to be back inside the view after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == MovementType.Unrestricted)
            return offset;
        // UpdateBounds never leaves the content box smaller than the view, so at most one edge per
        // axis can leave a gap. With a view from 0 to 100 and content from 0 to 300, a delta of 20
        // puts the left edge at 20 and gives an offset of -20. Gaps within 0.001 count as none, so
        // rounding does not keep the spring running.
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            var maxOffset = _viewBounds.Max.X - max.X;
            var minOffset = _viewBounds.Min.X - min.X;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            var maxOffset = _viewBounds.Max.Y - max.Y;
            var minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// The share of the hidden length lying before the view's low edge: with a view from 0 to 100
    /// and content from -50 to 250 it is 50 / 200 = 0.25. Content pulled past an edge gives values
    /// below 0 or above 1.
    /// </summary>
    private float NormalizedOn(int axis)
    {
        UpdateBounds();
        var contentSize = RectTransform.Component(_contentBounds.Size, axis);
        var viewSize = RectTransform.Component(_viewBounds.Size, axis);
        var viewMin = RectTransform.Component(_viewBounds.Min, axis);
        var contentMin = RectTransform.Component(_contentBounds.Min, axis);
        // Nothing is hidden here and the division below would be by zero or nearly so; only the
        // two end values are returned.
        if (contentSize <= viewSize || MathF.Abs(contentSize - viewSize) < 0.001f)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// The inverse of NormalizedOn: 0.25 of 200 hidden units puts the content's low edge 50 below
    /// the view's. The value is not clamped, and the Horizontal and Vertical switches are not
    /// consulted.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } content)
            return;
        UpdateBounds();
        var hidden = RectTransform.Component(_contentBounds.Size, axis) - RectTransform.Component(_viewBounds.Size, axis);
        var targetMin = RectTransform.Component(_viewBounds.Min, axis) - value * hidden;
        var local = content.LocalPosition;
        var current = axis == 0 ? local.X : local.Y;
        var target = current + targetMin - RectTransform.Component(_contentBounds.Min, axis);
        // Moves of up to 0.01 are skipped and leave the speed alone. A real move drops this axis's
        // speed, or coasting would carry the content away from the position just set.
        if (MathF.Abs(current - target) > 0.01f)
        {
            local = axis == 0 ? local with { X = target } : local with { Y = target };
            content.LocalPosition = local;
            RectTransform.SetComponent(ref _velocity, axis, 0f);
            UpdateBounds();
        }
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } content)
            return;
        var current = content.AnchoredPosition;
        // A switched-off axis keeps its present coordinate, whatever the caller worked out for it.
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            if ((axis == 0 ? HorizontalScrollbar : VerticalScrollbar) is not { } bar)
                continue;
            var content = RectTransform.Component(_contentBounds.Size, axis);
            var view = RectTransform.Component(_viewBounds.Size, axis);
            // Overstretching shrinks the handle: a view of 100, content of 400 and an offset of 20
            // give 80 / 400 = 0.2 instead of 0.25.
            bar.Size = content > 0f ? UiMath.Clamp01((view - MathF.Abs(RectTransform.Component(offset, axis))) / content) : 1f;
            bar.SetValueWithoutNotify(NormalizedOn(axis));
        }
    }

    private void SetScrollbar(ref Scrollbar? field, Scrollbar? value, ref Action<float>? listener, int axis)
    {
        // The old bar is released before the field is overwritten, or it would go on scrolling
        // this view. While disabled only the field changes, and OnEnable attaches the listener.
        StopListening(field is { IsAlive: true } old ? old : null, listener);
        field = value;
        if (IsActiveAndEnabled)
            ListenTo(value, ref listener, axis);
    }

    // One delegate per bar and scroll view, made once, so listening again allocates nothing.
    private void ListenTo(Scrollbar? bar, ref Action<float>? listener, int axis)
    {
        if (bar is null)
            return;
        listener ??= axis == 0 ? v => SetNormalizedPosition(v, 0) : v => SetNormalizedPosition(v, 1);
        // Removing first keeps the listener registered once when the same bar is attached again.
        bar.OnValueChanged.RemoveListener(listener);
        bar.OnValueChanged.AddListener(listener);
    }

    private static void StopListening(Scrollbar? bar, Action<float>? listener)
    {
        if (bar is not null && listener is not null)
            bar.OnValueChanged.RemoveListener(listener);
    }

    /// <summary>
    /// Turns a pull past the edge into a smaller visible stretch that keeps its sign and approaches
    /// the view size without reaching it. A pull of 100 in a view of 100 gives (1 - 1 / 1.55) *
    /// 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards <paramref name="target"/> that never overshoots.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        // The floor keeps omega finite when the elasticity is zero. The time step must be above
        // zero, since the snap below divides by it.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Both comparisons agree when the step has passed the target from either side; the result
        // then lands on the target and the speed becomes zero.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / deltaTime;
        }
        return output;
    }

    /// <summary>An axis-aligned box in the viewport's space.</summary>
    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
