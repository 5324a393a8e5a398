/*
 * Converts both ways between a value of 0 to 1 and the place of a handle within its parent.
 * OnBeginDrag records where in the handle the pointer took hold, OnDrag turns the pointer's place
 * on the track into a fraction, and Set snaps it, stores it, moves the handle and raises
 * OnValueChanged. The handle is placed purely through its anchors, which UpdateVisuals derives
 * from value, size and direction. Whatever changes one of those inputs must call UpdateVisuals
 * afterwards.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>
/// A handle sliding in its parent: <see cref="Size"/> is the handle's share of the track, <see cref="Value"/>
/// where it stands (0 to 1). Dragging the handle sets the value; scroll views drive it and follow it.
/// </summary>
[SceneComponent("Scrollbar", typeof(UiComponents), nameof(UiComponents.ReadScrollbar))]
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum ScrollbarDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private RectTransform? _handleRect;
    private ScrollbarDirection _direction;
    private float _value;
    private float _size = 0.2f;
    private int _numberOfSteps;
    /// <summary>
    /// Pointer position relative to the handle's centre at the start of the drag; zero when the
    /// press missed the handle, which then centres on the pointer.
    /// </summary>
    private Vector2 _offset;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? HandleRect
    {
        // A destroyed handle reads as null, so callers need only a null check.
        get => _handleRect is { IsAlive: true } ? _handleRect : null;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public ScrollbarDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => Stepped(_value);
        set => Set(value, sendCallback: true);
    }

    /// <summary>The handle's share of the track.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = UiMath.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>Positions the value snaps to; 0 or 1 for none.</summary>
    public int NumberOfSteps
    {
        get => _numberOfSteps;
        set
        {
            _numberOfSteps = Math.Max(0, value);
            // Snaps the stored value at once: with 5 steps 0.3 becomes 0.25 and listeners hear of
            // it. Going back to 0 steps does not bring 0.3 back.
            Set(_value, sendCallback: true);
        }
    }

    private int Axis => _direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _offset = Vector2.Zero;
        if (!MayDrag(eventData) || HandleRect is not { } handle)
            return;
        if (RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.PressPosition, eventData.PressEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.PressPosition, eventData.PressEventCamera, out var local))
        {
            _offset = local - handle.Rect.Center;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || HandleRect is not { Parent: RectTransform track } handle)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.Position, eventData.PressEventCamera, out var cursor))
            return;
        var axis = Axis;
        var centre = cursor - _offset - track.Rect.Position;
        // Rect size less SizeDelta is the part of the handle spanned by its anchors; half of it
        // leads from the centre to the corner that the value measures.
        var corner = centre - (handle.Rect.Size - handle.SizeDelta) * 0.5f;
        // Only the track not covered by the handle is travel. On a track of 200 with size 0.2 that
        // is 160, and a centre at 100 gives a corner at 80, so the fraction is 0.5. At size 1
        // nothing remains, and returning early avoids a division by zero.
        var remaining = RectTransform.Component(track.Rect.Size, axis) * (1f - _size);
        if (remaining <= 0f)
            return;
        var fraction = UiMath.Clamp01(RectTransform.Component(corner, axis) / remaining);
        Set(Reversed ? 1f - fraction : fraction, sendCallback: true);
    }

    private bool MayDrag(PointerEventData eventData)
        => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left;

    /// <summary>
    /// N steps leave N - 1 gaps, so 5 steps give 0, 0.25, 0.5, 0.75 and 1. A single step counts as
    /// no snapping, which also keeps the divisor above zero.
    /// </summary>
    private float Stepped(float value)
        => _numberOfSteps > 1 ? MathF.Round(value * (_numberOfSteps - 1)) / (_numberOfSteps - 1) : value;

    private void Set(float input, bool sendCallback)
    {
        var value = Stepped(UiMath.Clamp01(input));
        // Compared after snapping, so a drag within one step raises nothing, and a listener that
        // writes the same value back does not loop.
        if (value == _value)
            return;
        _value = value;
        UpdateVisuals();
        if (sendCallback)
            OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        if (HandleRect is not { } handle)
            return;
        var axis = Axis;
        // Size 0.2 and value 0.25 give a movement of 0.2: anchors 0.2 to 0.4, or 0.6 to 0.8 when
        // reversed. The other axis keeps 0 to 1.
        var movement = Stepped(_value) * (1f - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Reversed)
        {
            RectTransform.SetComponent(ref min, axis, 1f - movement - _size);
            RectTransform.SetComponent(ref max, axis, 1f - movement);
        }
        else
        {
            RectTransform.SetComponent(ref min, axis, movement);
            RectTransform.SetComponent(ref max, axis, movement + _size);
        }
        handle.AnchorMin = min;
        handle.AnchorMax = max;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        _handleRect = map.Resolve(_handleRect);
    }

    protected override Component Clone()
    {
        var copy = (Scrollbar)base.Clone();
        // Gives the copy its own event, so run-time listeners of the source do not hear the copy.
        copy.OnValueChanged = OnValueChanged.CopyPersistent();
        return copy;
    }
}
