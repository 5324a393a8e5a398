/*
 * Turns pointer drags, wheel input and leftover speed into changes of the content's anchored
 * position. The pointer handlers move the content at once; LateUpdate then springs, coasts or
 * clamps it while no drag is on, measures the speed of a running drag, and updates the scrollbars
 * and raises the change event when something differs from its last snapshot. These steps share the
 * velocity, the drag flag and the cached boxes, which must be current before CalculateOffset is
 * used. Scrollbar listeners are attached on enabling and removed on disabling.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and scrolling. Past the edges the content is
/// held back elastically (and springs back) or clamped; a released drag keeps its speed and slows down.
/// Reports <see cref="NormalizedPosition"/> (0,0 bottom-left, 1,1 top-right) whenever it changes.
/// </summary>
[SceneComponent("ScrollRect", typeof(UiComponents), nameof(UiComponents.ReadScrollRect))]
public sealed partial class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so no edge holds the content. Elastic lets
    /// it pass an edge and leaves the return to the spring in LateUpdate, while Clamped adds the
    /// offset to each drag, wheel or coasting move before it is applied.
    /// </summary>
    public enum MovementType
    {
        Unrestricted,
        Elastic,
        Clamped,
    }

    private RectTransform? _content;
    private RectTransform? _viewport;
    /// <summary>
    /// Both starts are taken when the drag begins: the pointer in the viewport's local space, the
    /// content as its anchored position.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// In units per second, per axis.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate, so it softens the spring only for
    /// the frame it came in.
    /// </summary>
    private bool _scrolling;
    private Bounds2 _viewBounds;
    private Bounds2 _contentBounds;
    /// <summary>
    /// The state LateUpdate last reported, compared with the present one to decide whether anything
    /// changed.
    /// </summary>
    private Bounds2 _prevViewBounds;
    private Bounds2 _prevContentBounds;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until the first LateUpdate with content has stored a snapshot; that first pass fills
    /// the scrollbars but raises no event.
    /// </summary>
    private bool _hasPrevious;
    private Scrollbar? _horizontalScrollbar;
    private Scrollbar? _verticalScrollbar;
    /// <summary>
    /// Kept so that the delegate added to a bar is the one later removed from it.
    /// </summary>
    private Action<float>? _onHorizontalBar;
    private Action<float>? _onVerticalBar;

    public RectTransform? Content
    {
        // A destroyed content reads as null, so the callers' null checks cover both cases.
        get => _content is { IsAlive: true } ? _content : null;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport is { IsAlive: true } ? _viewport : null;
        set => _viewport = value;
    }

    /// <summary>Shows and sets the horizontal position; its handle's size is the visible share of the content.</summary>
    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalScrollbar is { IsAlive: true } ? _horizontalScrollbar : null;
        set => SetScrollbar(ref _horizontalScrollbar, value, ref _onHorizontalBar, 0);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar is { IsAlive: true } ? _verticalScrollbar : null;
        set => SetScrollbar(ref _verticalScrollbar, value, ref _onVerticalBar, 1);
    }

    /// <summary>
    /// Switched off, the axis ignores dragging, the wheel, the spring and coasting, but setting a
    /// normalized position still moves it.
    /// </summary>
    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>
    /// When off, a released drag stops at once; the elastic spring works either way.
    /// </summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>
    /// Raised from LateUpdate, at most once a frame, and also when only the size of the view or
    /// content changed.
    /// </summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// A speed set from code makes the content coast from the next late update if Inertia is on.
    /// During a drag with Inertia it is blended with the measured speed.
    /// </summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>A pointer is dragging the content.</summary>
    public bool Dragging => _dragging;

    private RectTransform ViewRect => Viewport ?? RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis is moved on its own with fresh bounds; listeners hear of the result in the
        // next late update.
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Coasting content halts here, before any drag has begun, so old speed does not mix into
        // the new drag.
        if (eventData.Button == PointerEventData.InputButton.Left)
            _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is not { } content)
            return;
        UpdateBounds();
        // Measured against the viewport and not the content, because the content moves under the
        // pointer during the drag.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStart);
        _contentStart = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || Content is not { } content)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var cursor))
            return;
        UpdateBounds();
        // Worked out from the drag's start rather than added up per event, so after a pull past
        // the edge the content meets the pointer again once it comes back.
        var position = _contentStart + (cursor - _pointerStart);
        // The cached box matches the current anchored position, so the delta passed is the whole
        // move from there.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        // The offset has just put the content on the edge; subtracting the damped part lets it out
        // again. Dragged 100 past the left edge of a 100 wide view, the offset is -100 and the
        // content ends about 35.5 past the edge.
        if (Movement == MovementType.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // The velocity is left as measured, so LateUpdate can coast with it.
        if (eventData.Button == PointerEventData.InputButton.Left)
            _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is not { } content)
            return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y *= -1f;
        // With one axis in use, the stronger wheel direction drives it: a delta of (5, -1) becomes
        // (0, 5) for a vertical view.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (eventData.IsScrolling())
            _scrolling = true;
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (Movement == MovementType.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content)
            return;
        UpdateBounds();
        var deltaTime = FrameClock.Current.UnscaledDeltaTime;
        // A zero delta asks how far the content is past an edge right now.
        var offset = CalculateOffset(Vector2.Zero);
        if (deltaTime > 0f && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var axisOffset = RectTransform.Component(offset, axis);
                var current = RectTransform.Component(position, axis);
                var speed = RectTransform.Component(_velocity, axis);
                if (Movement == MovementType.Elastic && axisOffset != 0f)
                {
                    // Triples the spring time in a frame with wheel input, so the spring resists
                    // the wheel less.
                    var smoothTime = _scrolling ? Elasticity * 3f : Elasticity;
                    current = SmoothDamp(current, current + axisOffset, ref speed, smoothTime, deltaTime);
                    // Below one unit per second the speed is dropped, since decay alone would
                    // never bring it to zero and this block would run on every frame.
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of the frame rate: at a rate of 0.135,
                    // a speed of 1000 falls to about 367 after half a second, in one step or in
                    // many.
                    speed *= MathF.Pow(DecelerationRate, deltaTime);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                    current += speed * deltaTime;
                }
                else
                {
                    speed = 0f;
                }
                RectTransform.SetComponent(ref position, axis, current);
                RectTransform.SetComponent(ref _velocity, axis, speed);
            }
            // The offset from the start of the frame predates the coasting step, so the edge is
            // checked again for the new position.
            if (Movement == MovementType.Clamped)
                position += CalculateOffset(position - content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }

        if (_dragging && Inertia && deltaTime > 0f)
        {
            // Speed since the last frame, eased in to smooth uneven pointer movement: a frame of
            // 0.02 seconds takes over a fifth of the new value, and one of 0.1 seconds or more
            // takes all of it.
            var newVelocity = (content.AnchoredPosition - _prevPosition) / deltaTime;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, deltaTime * 10f));
        }

        // Compares exact values, and runs after the movement above so that the event carries this
        // frame's final position.
        if (!_hasPrevious || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            if (_hasPrevious)
                OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = content.AnchoredPosition;
            _hasPrevious = true;
        }
        _scrolling = false;
    }

    protected override void OnEnable()
    {
        ListenTo(HorizontalScrollbar, ref _onHorizontalBar, 0);
        ListenTo(VerticalScrollbar, ref _onVerticalBar, 1);
    }

    protected override void OnDisable()
    {
        StopListening(HorizontalScrollbar, _onHorizontalBar);
        StopListening(VerticalScrollbar, _onVerticalBar);
        // A drag cut off by disabling may get no end event that counts, and a flag left set would
        // keep the spring and coasting switched off.
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    protected override void RemapReferences(CloneMap map)
    {
        // Replaces the references with what the clone map gives for them, so a copied view can
        // work on its own copied content and bars.
        _content = map.Resolve(_content);
        _viewport = map.Resolve(_viewport);
        _horizontalScrollbar = map.Resolve(_horizontalScrollbar);
        _verticalScrollbar = map.Resolve(_verticalScrollbar);
    }

    protected override Component Clone()
    {
        var copy = (ScrollRect)base.Clone();
        // Gives the copy its own event, so listeners added to one view are not called by the
        // other.
        copy.OnValueChanged = OnValueChanged.CopyPersistent();
        copy._dragging = false;
        copy._hasPrevious = false;
        copy._velocity = Vector2.Zero;
        // The stored delegates are bound to the source view; reused, they would make the copy's
        // bars scroll the source. Null has ListenTo create new ones.
        copy._onHorizontalBar = null;
        copy._onVerticalBar = null;
        return copy;
    }
}
