/*
 * Turns a sprite and its display settings into mesh quads and layout sizes. Setters only store a
 * value and mark the graphic dirty: a changed sprite marks everything, the other settings just the
 * vertices, through SetVertices. OnPopulateMesh then chooses a generator by type and border.
 * Drawing, native size and layout sizes all read the sprite through ActiveSprite, so an override
 * changes them together.
 */
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// Draws a sprite over its rectangle: stretched (simple), nine-sliced with fixed borders (sliced), or
/// partly filled along an axis or around the centre (filled). Without a sprite it is a plain colour.
/// </summary>
[SceneComponent("Image", typeof(UiComponents), nameof(UiComponents.ReadImage))]
public partial class Image : MaskableGraphic, ILayoutElement
{
    public enum ImageType
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial90,
        Radial180,
        Radial360,
    }

    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect;
    private bool _fillCenter = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private bool _fillClockwise = true;
    private int _fillOrigin;
    private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            if (ReferenceEquals(_sprite, value))
                return;
            _sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>Drawn instead of <see cref="Sprite"/> while set (a selectable's swap state).</summary>
    public Sprite? OverrideSprite
    {
        // The getter gives the sprite in effect, not the stored override: with no live override it
        // returns the live Sprite, or null.
        get => ActiveSprite;
        set
        {
            if (ReferenceEquals(_overrideSprite, value))
                return;
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set => SetVertices(ref _type, value);
    }

    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetVertices(ref _preserveAspect, value);
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set => SetVertices(ref _fillCenter, value);
    }

    public FillMethod Method
    {
        get => _fillMethod;
        set
        {
            // An origin means something different for each method, so a real change of method
            // resets it to 0. Set Method before FillOrigin, or the chosen origin is lost;
            // assigning the same method again keeps it.
            if (SetVertices(ref _fillMethod, value))
                _fillOrigin = 0;
        }
    }

    public float FillAmount
    {
        get => _fillAmount;
        // The value is limited before the comparison, so inputs that limit to the amount already
        // stored cause no rebuild.
        set => SetVertices(ref _fillAmount, UiMath.Clamp01(value));
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => SetVertices(ref _fillClockwise, value);
    }

    /// <summary>
    /// Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 the corners
    /// bottom-left, top-left, top-right, bottom-right; radial 180 and 360 the edges bottom, left, top, right.
    /// </summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetVertices(ref _fillOrigin, value);
    }

    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // Sizes are divided by PixelsPerUnit, so the factor is kept at 0.01 or more; setting 0
        // stores 0.01.
        set => SetVertices(ref _pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public bool HasBorder => ActiveSprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // Without a sprite or canvas the missing value counts as 100. A sprite of 200 on a
            // canvas of 100 with multiplier 1 gives 2, so 64 sprite pixels cover 32 canvas units.
            var spritePixels = ActiveSprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePixels / reference * _pixelsPerUnitMultiplier;
        }
    }

    public override Texture? MainTexture => ActiveSprite?.Texture;

    /// <summary>
    /// Being set is not enough, a sprite must also be alive: a dead override falls back to _sprite,
    /// and a dead _sprite to null, which callers treat as having no sprite.
    /// </summary>
    private Sprite? ActiveSprite => _overrideSprite is { IsAlive: true } ? _overrideSprite : _sprite is { IsAlive: true } ? _sprite : null;

    public override void SetNativeSize()
    {
        if (ActiveSprite is not { } sprite)
            return;
        var ppu = PixelsPerUnit;
        var rect = RectTransform;
        // Both anchors are brought to one point so that SizeDelta is the size itself and not a
        // difference from the parent's size.
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new Vector2(sprite.Rect.Width / ppu, sprite.Rect.Height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        if (ActiveSprite is null)
        {
            base.OnPopulateMesh(vertices);
            return;
        }
        vertices.Clear();
        switch (_type)
        {
            // A sliced image whose sprite has no border falls through to the default case and is
            // drawn as one stretched quad, where FillCenter has no effect.
            case ImageType.Sliced when HasBorder:
                GenerateSliced(vertices);
                break;
            case ImageType.Filled:
                GenerateFilled(vertices);
                break;
            default:
                GenerateSimple(vertices);
                break;
        }
    }

    private void GenerateSimple(VertexHelper vh)
    {
        var v = DrawingDimensions(_preserveAspect);
        // ActiveSprite can't be null here, because OnPopulateMesh returns earlier without one.
        var uv = ActiveSprite!.Uv;
        Color32 color = Color;
        AddQuad(vh, new Vector2(v.X, v.Y), new Vector2(v.Z, v.W), color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }

    /// <summary>The drawn area as (xMin, yMin, xMax, yMax), shrunk to the sprite's aspect when asked.</summary>
    private Vector4 DrawingDimensions(bool preserveAspect)
    {
        var r = RectTransform.Rect;
        // Both heights are divisors below, so if either is zero the full rectangle is used
        // unchanged.
        if (preserveAspect && ActiveSprite is { } sprite && sprite.Rect.Height > 0f && r.Height > 0f)
        {
            var spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
            var rectRatio = r.Width / r.Height;
            var pivot = RectTransform.Pivot;
            if (spriteRatio > rectRatio)
            {
                // The sprite is relatively wider than the rectangle, so the width stays and the
                // height shrinks. A 200 x 100 sprite in a 100 x 100 rectangle gets height 50, and
                // pivot Y 0.5 raises its bottom edge by 25.
                var height = r.Width / spriteRatio;
                r = new Rect(r.X, r.Y + (r.Height - height) * pivot.Y, r.Width, height);
            }
            else
            {
                // The height stays and the width shrinks: a 100 x 200 sprite in a 100 x 100
                // rectangle gets width 50. Pivot X 0 keeps it at the left edge, 1 moves it to the
                // right edge.
                var width = r.Height * spriteRatio;
                r = new Rect(r.X + (r.Width - width) * pivot.X, r.Y, width, r.Height);
            }
        }
        return new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
    }

    private static void AddQuad(VertexHelper vh, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        // Indices count from the vertices already in the helper, which lets several quads share
        // one mesh. The corners go bottom-left, top-left, top-right, bottom-right, and the two
        // triangles meet on the diagonal from start to start + 2.
        var start = vh.CurrentVertCount;
        vh.AddVert(new Vector3(posMin.X, posMin.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        vh.AddVert(new Vector3(posMin.X, posMax.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMax.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        vh.AddVert(new Vector3(posMax.X, posMin.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Nothing to prepare in either pass, since the preferred sizes are computed from the sprite
    /// each time they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => PreferredSize(0);

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight => PreferredSize(1);

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    private float PreferredSize(int axis)
    {
        if (ActiveSprite is not { } sprite)
            return 0f;
        // A sliced image asks only for room for its borders, as the middle can stretch: left and
        // right borders of 10 at one pixel per unit give 20, however wide the sprite is.
        // SlicedImage sets its type to get this size.
        if (_type == ImageType.Sliced)
        {
            var border = sprite.Border;
            return (axis == 0 ? border.X + border.Z : border.Y + border.W) / PixelsPerUnit;
        }
        return (axis == 0 ? sprite.Rect.Width : sprite.Rect.Height) / PixelsPerUnit;
    }

    /// <summary>
    /// Stores the value and marks the vertices dirty only if it differs. The result tells the
    /// caller whether it changed, which Method needs to decide on resetting the origin.
    /// </summary>
    private bool SetVertices<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return false;
        field = value;
        SetVerticesDirty();
        return true;
    }
}
