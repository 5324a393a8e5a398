/*
 * Keeps a number within a range and shows it through a fill and a handle, either of which may be
 * absent. Presses and drags go through UpdateDrag, which turns the pointer position into a
 * fraction and assigns NormalizedValue; that scales it to the range and hands it to Set. Set
 * clamps, rounds if asked, stores, redraws and raises OnValueChanged, in that order, so listeners
 * see the new value and visuals. The offset taken in OnPointerDown stays in force for every OnDrag
 * of that press.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (or a filled image) and a handle,
/// set by pressing or dragging along the slider's direction.
/// </summary>
[SceneComponent("Slider", typeof(UiComponents), nameof(UiComponents.ReadSlider))]
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    /// <summary>
    /// Kept in the units of the range, not as a fraction.
    /// </summary>
    private float _value;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private Vector2 _offset;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public RectTransform? FillRect
    {
        get => _fillRect is { IsAlive: true } ? _fillRect : null;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect is { IsAlive: true } ? _handleRect : null;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // Set redraws only if the value had to move, yet the fraction changes with the range
            // anyway: 5 in 0 to 10 sits at 0.5, and in 0 to 20 at 0.25. Hence the separate
            // UpdateVisuals.
            Set(_value, sendCallback: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            // Clamps against the range as it stands now, so set the range before the value:
            // assigning 50 while the maximum is still 1 stores 1.
            Set(_value, sendCallback: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            // Rounds the stored value for good; clearing the flag later does not restore the
            // fraction.
            Set(_value, sendCallback: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, sendCallback: true);
    }

    public float NormalizedValue
    {
        get => UiMath.InverseLerp(_minValue, _maxValue, Value);
        // In a range of 10 to 20, 0.25 becomes 12.5. With whole numbers Set then stores 12, since
        // MathF.Round takes halves to the even neighbour.
        set => Value = _minValue + (_maxValue - _minValue) * UiMath.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a press that may not drag neither selects the control
        // nor marks it pressed.
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        // Cleared on each press, or a press beside the handle would inherit the offset of an
        // earlier grab.
        _offset = Vector2.Zero;
        if (HandleRect is { } handle
            && RectTransformUtility.RectangleContainsScreenPoint(handle, eventData.Position, eventData.EnterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(handle, eventData.Position, eventData.PressEventCamera, out var local))
        {
            // Grabbing the handle keeps it under the finger instead of jumping its centre there.
            _offset = local;
        }
        else
        {
            // A press outside the handle, or with no handle at all, moves the value to the pointer
            // at once.
            UpdateDrag(eventData);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData))
            UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private bool MayDrag(PointerEventData eventData)
        => IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerEventData.InputButton.Left;

    private void UpdateDrag(PointerEventData eventData)
    {
        // The handle's parent is the track if there is one, otherwise the fill's parent; with
        // neither, dragging has no effect.
        var area = HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform;
        if (area is null)
            return;
        var size = RectTransform.Component(area.Rect.Size, Axis);
        if (size <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, eventData.PressEventCamera, out var local))
            return;
        // Measures from the area's corner instead of its local origin. With an area 200 wide, a
        // pointer 60 from the corner and an offset of 10, the fraction is 50 / 200 = 0.25, or 0.75
        // when reversed.
        local -= area.Rect.Position;
        var fraction = UiMath.Clamp01(RectTransform.Component(local - _offset, Axis) / size);
        NormalizedValue = Reversed ? 1f - fraction : fraction;
    }

    private void Set(float input, bool sendCallback)
    {
        // Ordering the bounds lets a minimum above the maximum work: a range of 10 to 0 clamps
        // between 0 and 10, and the fraction 0.25 gives 7.5.
        var clamped = UiMath.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        if (_wholeNumbers)
            clamped = MathF.Round(clamped);
        // An unchanged result ends here, so a drag beyond the end of the range raises no repeated
        // events.
        if (clamped == _value)
            return;
        _value = clamped;
        UpdateVisuals();
        if (sendCallback)
            OnValueChanged.Invoke(clamped);
    }

    private void UpdateVisuals()
    {
        var normalized = NormalizedValue;
        var axis = Axis;
        if (FillRect is { } fill)
        {
            // A filled image draws the fraction itself, so its anchors are left alone; any other
            // fill is stretched. At 0.25 it spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (fill.Owner?.GetComponent<Image>() is { Type: Image.ImageType.Filled } image)
            {
                image.FillAmount = normalized;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (Reversed)
                    RectTransform.SetComponent(ref min, axis, 1f - normalized);
                else
                    RectTransform.SetComponent(ref max, axis, normalized);
                fill.AnchorMin = min;
                fill.AnchorMax = max;
            }
        }
        if (HandleRect is { } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // Both anchors get the same point on the axis, so the handle's length there comes from
            // its SizeDelta alone and does not change with the value.
            var at = Reversed ? 1f - normalized : normalized;
            RectTransform.SetComponent(ref min, axis, at);
            RectTransform.SetComponent(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        _fillRect = map.Resolve(_fillRect);
        _handleRect = map.Resolve(_handleRect);
    }

    protected override Component Clone()
    {
        var copy = (Slider)base.Clone();
        copy.OnValueChanged = OnValueChanged.CopyPersistent();
        return copy;
    }
}
