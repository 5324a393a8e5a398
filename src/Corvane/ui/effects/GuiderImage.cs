/*
 * Replaces a graphic's plain quad with four bands around a child rectangle and tests pointers
 * against that same child. FindMask caches the child and its layout values in Awake and again when
 * the children change. LateUpdate compares those values with the child's current ones and marks
 * the vertices dirty on a difference, so that OnPopulateMesh cuts the hole anew. Drawing and
 * pointer test both go through Hole, so without a living child both fall back to the whole
 * rectangle.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// The dimming layer of a tutorial guide: fills its rectangle with its colour except for a hole over its
/// direct child "Mask", and lets pointers through only inside that hole. The hole follows the child as
/// scripts or animations move and resize it.
/// </summary>
[SceneComponent("GuiderImage", typeof(UiComponents), nameof(UiComponents.ReadGraphic))]
public sealed class GuiderImage : MaskableGraphic, IRaycastFilter
{
    private const string MaskName = "Mask";

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<UIVertex> s_quad = [];

    private RectTransform? _mask;
    /// <summary>
    /// Layout values of the child as last seen, the baseline for LateUpdate.
    /// </summary>
    private Vector2 _aPos;
    private Vector2 _aMin;
    private Vector2 _aMax;
    private Vector2 _size;

    /// <summary>The rectangle that defines the hole; null while the object has no "Mask" child.</summary>
    private RectTransform? Hole => _mask is { IsAlive: true } ? _mask : null;

    protected override void Awake()
    {
        base.Awake();
        FindMask();
        if (_mask is null)
            Log.Warning($"GuiderImage on '{GameObject.Name}' has no child \"{MaskName}\" with a RectTransform; it dims its whole rectangle");
    }

    // A "Mask" child added, replaced or removed later takes effect without a per-frame lookup.
    protected override void OnTransformChildrenChanged()
    {
        var before = _mask;
        FindMask();
        if (!ReferenceEquals(before, _mask))
            SetVerticesDirty();
    }

    protected override void LateUpdate()
    {
        if (Hole is not { } mask)
            return;
        var changed = Track(ref _aPos, mask.AnchoredPosition);
        // The non-short-circuit |= runs each Track call even after a change is found, so all four
        // records are current after one frame.
        changed |= Track(ref _aMin, mask.AnchorMin);
        changed |= Track(ref _aMax, mask.AnchorMax);
        changed |= Track(ref _size, mask.SizeDelta);
        if (changed)
            SetVerticesDirty();
    }

    /// <summary>
    /// True means this graphic catches the pointer; false inside the hole lets it reach what lies
    /// behind.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        => Hole is not { } mask || !RectTransformUtility.RectangleContainsScreenPoint(mask, screenPoint, eventCamera);

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        base.OnPopulateMesh(vertices);
        if (Hole is not { } mask)
            return;
        // The stream lists the quad as two triangles, six vertices: entries 3 and 5 repeat corners
        // 2 and 0, so the bottom right corner is entry 4.
        vertices.GetUIVertexStream(s_quad);
        var bottomLeft = s_quad[0].Position;
        var topLeft = s_quad[1].Position;
        var topRight = s_quad[2].Position;
        var bottomRight = s_quad[4].Position;
        s_quad.Clear();
        var top = topLeft.Y;
        var bottom = bottomLeft.Y;

        // A hole reaching past the rectangle is cut to it, so the bands never fold over.
        var local = mask.LocalPosition;
        var hole = mask.Rect;
        // LocalPosition is the child's pivot and Rect is relative to it, so their sum is in this
        // graphic's space. With edges at -100 and 100, a pivot at 90 and a hole from -30 to 30
        // give 60 to 120, cut to 60 to 100.
        var left = Math.Clamp(local.X + hole.XMin, bottomLeft.X, bottomRight.X);
        // Using left as the lower bound keeps right from falling below it; a hole wholly outside
        // shrinks to zero width.
        var right = Math.Clamp(local.X + hole.XMax, left, bottomRight.X);
        var holeBottom = Math.Clamp(local.Y + hole.YMin, bottom, top);
        var holeTop = Math.Clamp(local.Y + hole.YMax, holeBottom, top);

        var rect = RectTransform.Rect;
        Color32 color = Color;
        vertices.Clear();
        vertices.AddVert(bottomLeft, color, new Vector2(0f, 0f));
        vertices.AddVert(topLeft, color, new Vector2(0f, 1f));
        AddVert(vertices, rect, color, left, top);
        AddVert(vertices, rect, color, right, top);
        vertices.AddVert(topRight, color, new Vector2(1f, 1f));
        vertices.AddVert(bottomRight, color, new Vector2(1f, 0f));
        AddVert(vertices, rect, color, right, bottom);
        AddVert(vertices, rect, color, left, bottom);
        AddVert(vertices, rect, color, left, holeBottom);
        AddVert(vertices, rect, color, left, holeTop);
        AddVert(vertices, rect, color, right, holeTop);
        AddVert(vertices, rect, color, right, holeBottom);

        // Vertices 0 to 7 run clockwise along the outer edge, 8 to 11 around the hole. The pairs
        // of triangles form the full-height left band, the piece above the hole, the full-height
        // right band and the piece below.
        vertices.AddTriangle(0, 1, 2);
        vertices.AddTriangle(2, 7, 0);
        vertices.AddTriangle(9, 2, 3);
        vertices.AddTriangle(3, 10, 9);
        vertices.AddTriangle(6, 3, 4);
        vertices.AddTriangle(4, 5, 6);
        vertices.AddTriangle(7, 8, 11);
        vertices.AddTriangle(11, 6, 7);
    }

    private void FindMask()
    {
        _mask = Transform.FindChild(MaskName) as RectTransform;
        if (_mask is null)
            return;
        _aPos = _mask.AnchoredPosition;
        _aMin = _mask.AnchorMin;
        _aMax = _mask.AnchorMax;
        _size = _mask.SizeDelta;
    }

    private static bool Track(ref Vector2 recorded, Vector2 current)
    {
        if (recorded == current)
            return false;
        recorded = current;
        return true;
    }

    private static void AddVert(VertexHelper vertices, Rect rect, Color32 color, float x, float y)
        => vertices.AddVert(new Vector3(x, y, 0f), color, new Vector2(Fraction(x, rect.XMin, rect.Width), Fraction(y, rect.YMin, rect.Height)));

    /// <summary>
    /// Texture coordinate along one axis: 50 in a range starting at -100 with length 200 gives
    /// 0.75. An empty range gives 0 instead of dividing by zero.
    /// </summary>
    private static float Fraction(float value, float min, float length) => length > 0f ? (value - min) / length : 0f;
}
