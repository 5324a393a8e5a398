using System.Numerics;

namespace Corvane.Engine.UI;

/// <summary>
/// A transform placed by anchors inside its parent's rectangle: the anchors mark fractions of the parent
/// rectangle, the size delta adds to the anchored span, the pivot is the rectangle's own origin, and the
/// anchored position moves the pivot away from the anchor reference point. Layout is recomputed eagerly
/// whenever a value or the parent rectangle changes; children follow in the same call.
/// </summary>
[SceneComponent("RectTransform", typeof(UiComponents), nameof(UiComponents.ReadRectTransform))]
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;
    private float _z;

    // Derived from the values above and the parent rectangle.
    private Rect _rect = new(-50f, -50f, 100f, 100f);
    private Vector2 _anchorReference;

    private Canvas? _rootCanvas;
    private int _rootCanvasVersion = -1;

    /// <summary>Counts parent changes of rectangle transforms, so components can tell a cached canvas is stale.</summary>
    [ProcessWide("a version, only ever compared with an earlier reading")]
    internal static int HierarchyVersion { get; private set; }

    internal static void BumpHierarchyVersion() => HierarchyVersion++;

    /// <summary>The root canvas that draws this rectangle (null when none), looked up again only after the hierarchy changed.</summary>
    internal Canvas? RootCanvas
    {
        get
        {
            if (_rootCanvasVersion != HierarchyVersion || _rootCanvas is { IsAlive: false })
            {
                _rootCanvas = Canvas.FindFor(this)?.RootCanvas;
                _rootCanvasVersion = HierarchyVersion;
            }
            return _rootCanvas;
        }
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Change(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Change(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => Change(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Change(ref _anchoredPosition, value);
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set
        {
            _z = value.Z;
            Change(ref _anchoredPosition, new Vector2(value.X, value.Y), force: true);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Refresh(force: true);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Refresh(force: true);
        }
    }

    /// <summary>The rectangle in this transform's own space (the pivot at the origin).</summary>
    public Rect Rect => _rect;

    public override Vector3 LocalPosition
    {
        get => new(_anchorReference + _anchoredPosition, _z);
        set
        {
            _z = value.Z;
            Change(ref _anchoredPosition, new Vector2(value.X, value.Y) - _anchorReference, force: true);
        }
    }

    public override Vector3 LocalScale
    {
        get => base.LocalScale;
        set
        {
            base.LocalScale = value;
            UiHierarchy.Moved(this);
        }
    }

    public override Quaternion LocalRotation
    {
        get => base.LocalRotation;
        set
        {
            base.LocalRotation = value;
            UiHierarchy.Moved(this);
        }
    }

    /// <summary>The parent's rectangle, or an empty one at the parent's origin when it has none.</summary>
    public Rect ParentRect => Parent is RectTransform parent ? parent._rect : Rect.Zero;

    /// <summary>Writes the corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], matrix);
    }

    /// <summary>Writes the corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
            throw new ArgumentException("the corner array needs 4 entries", nameof(corners));
        corners[0] = new Vector3(_rect.XMin, _rect.YMin, 0f);
        corners[1] = new Vector3(_rect.XMin, _rect.YMax, 0f);
        corners[2] = new Vector3(_rect.XMax, _rect.YMax, 0f);
        corners[3] = new Vector3(_rect.XMax, _rect.YMin, 0f);
    }

    /// <summary>Gives the rectangle this size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var i = (int)axis;
        var sizeDelta = _sizeDelta;
        var parentSize = ParentRect.Size;
        SetComponent(ref sizeDelta, i, size - Component(parentSize, i) * (Component(_anchorMax, i) - Component(_anchorMin, i)));
        SizeDelta = sizeDelta;
    }

    /// <summary>Pins the rectangle to one parent edge at <paramref name="inset"/> from it, <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var fromEnd = edge is RectEdge.Top or RectEdge.Right;
        var anchor = fromEnd ? 1f : 0f;
        SetComponent(ref _anchorMin, axis, anchor);
        SetComponent(ref _anchorMax, axis, anchor);
        SetComponent(ref _sizeDelta, axis, size);
        var pivot = Component(_pivot, axis);
        SetComponent(ref _anchoredPosition, axis, fromEnd ? -inset - size * (1f - pivot) : inset + size * pivot);
        Refresh(force: true);
    }

    protected override Matrix4x4 ComputeLocalMatrix()
    {
        // Most UI elements are neither scaled nor turned: their matrix is a translation alone.
        var (scale, rotation) = (LocalScale, LocalRotation);
        if (scale == Vector3.One && rotation.IsIdentity)
            return Matrix4x4.CreateTranslation(LocalPosition);
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(LocalPosition);
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        HierarchyVersion++;
        if (worldPositionStays)
        {
            // The plain transform already worked out the local position that keeps the world placement.
            var local = base.LocalPosition;
            _anchorReference = ComputeAnchorReference(ParentRect);
            _anchoredPosition = new Vector2(local.X, local.Y) - _anchorReference;
            _z = local.Z;
        }
        Refresh(force: true);
        UiHierarchy.ParentChanged(this);
    }

    protected override void OnChildrenChanged() => UiHierarchy.ChildrenChanged(this);

    protected override Component Clone()
    {
        var copy = (RectTransform)base.Clone();
        copy._rootCanvas = null;
        copy._rootCanvasVersion = -1;
        return copy;
    }

    private void Change(ref Vector2 field, Vector2 value, bool force = false)
    {
        if (field == value && !force)
            return;
        field = value;
        Refresh(force: true);
    }

    /// <summary>Recomputes the rectangle and position from the parent; tells behaviours and children what changed.</summary>
    internal void Refresh(bool force = false)
    {
        var parentRect = ParentRect;
        var size = parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        var rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var reference = ComputeAnchorReference(parentRect);
        var rectChanged = rect != _rect;
        if (!rectChanged && reference == _anchorReference && !force)
            return;
        var sizeChanged = rect.Size != _rect.Size;
        _rect = rect;
        _anchorReference = reference;
        base.LocalPosition = LocalPosition;
        UiHierarchy.Moved(this);
        if (sizeChanged)
            SendRectTransformDimensionsChange();
        if (rectChanged)
            UiHierarchy.RectChanged(this);
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.Refresh();
        }
    }

    private Vector2 ComputeAnchorReference(Rect parentRect)
        => parentRect.Min + parentRect.Size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);

    internal static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static void SetComponent(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }
}

public enum RectAxis
{
    Horizontal,
    Vertical,
}

public enum RectEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
