using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;

namespace Corvane.Engine.UI;

/// <summary>
/// A text graphic: lays its string out with a text generator in its rectangle and draws the glyph quads
/// (4 vertices per UTF-16 character, in string order). Reports its preferred size to layouts.
/// </summary>
[SceneComponent("Text", typeof(UiComponents), nameof(UiComponents.ReadText))]
public class Text : MaskableGraphic, ILayoutElement
{
    private FontData _fontData = new();
    private string _value = "";
    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private Font? _subscribedFont;
    private Action? _onAtlasRebuilt;

    /// <summary>The string shown (this graphic's text).</summary>
    public virtual string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (_value == value)
                return;
            _value = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public Font? Font
    {
        get => _fontData.Font is { IsAlive: true } font ? font : null;
        set
        {
            if (ReferenceEquals(_fontData.Font, value))
                return;
            _fontData.Font = value;
            SubscribeToFont();
            SetAllDirty();
        }
    }

    public int FontSize
    {
        get => _fontData.FontSize;
        set => SetFont(_fontData.FontSize != value, () => _fontData.FontSize = value);
    }

    public FontStyle FontStyle
    {
        get => _fontData.FontStyle;
        set => SetFont(_fontData.FontStyle != value, () => _fontData.FontStyle = value);
    }

    public float LineSpacing
    {
        get => _fontData.LineSpacing;
        set => SetFont(_fontData.LineSpacing != value, () => _fontData.LineSpacing = value);
    }

    public bool SupportRichText
    {
        get => _fontData.RichText;
        set => SetFont(_fontData.RichText != value, () => _fontData.RichText = value);
    }

    public TextAnchor Alignment
    {
        get => _fontData.Alignment;
        set => SetFont(_fontData.Alignment != value, () => _fontData.Alignment = value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _fontData.HorizontalOverflow;
        set => SetFont(_fontData.HorizontalOverflow != value, () => _fontData.HorizontalOverflow = value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _fontData.VerticalOverflow;
        set => SetFont(_fontData.VerticalOverflow != value, () => _fontData.VerticalOverflow = value);
    }

    /// <summary>The generator of the drawn mesh: its vertices and lines are those of the last rebuild.</summary>
    public TextGenerator CachedTextGenerator => _generator ??= new TextGenerator();

    /// <summary>A second generator for measuring, so measuring never disturbs the drawn layout.</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>Canvas scale: glyphs are rasterised at font size times this.</summary>
    public float PixelsPerUnit => Canvas?.ScaleFactor ?? 1f;

    public override Texture? MainTexture => Font?.Texture;

    /// <summary>The settings that lay the text out in a box of <paramref name="extents"/>.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        Color = Color,
        FontSize = _fontData.FontSize,
        FontStyle = _fontData.FontStyle,
        LineSpacing = _fontData.LineSpacing,
        RichText = _fontData.RichText,
        ScaleFactor = PixelsPerUnit,
        TextAnchor = _fontData.Alignment,
        HorizontalOverflow = _fontData.HorizontalOverflow,
        VerticalOverflow = _fontData.VerticalOverflow,
        GenerationExtents = extents,
        Pivot = RectTransform.Pivot,
    };

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => 0f;

    public virtual float PreferredWidth => CachedTextGeneratorForLayout.GetPreferredWidth(_value, GetGenerationSettings(Vector2.Zero));

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    public virtual float PreferredHeight
        => CachedTextGeneratorForLayout.GetPreferredHeight(_value, GetGenerationSettings(new Vector2(RectTransform.Rect.Width, 0f)));

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        vertices.Clear();
        if (Font is null)
            return;
        var generator = CachedTextGenerator;
        generator.Populate(_value, GetGenerationSettings(RectTransform.Rect.Size));
        // The glyph quads go to the mesh as the generator laid them out; an effect that changes them copies them first.
        vertices.SetQuads(generator.VertexList);
    }

    protected override void OnEnable()
    {
        SubscribeToFont();
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        base.OnDisable();
    }

    private void SetFont(bool changed, Action apply)
    {
        if (!changed)
            return;
        apply();
        SetAllDirty();
    }

    // A rebuilt atlas moves every glyph, so texts of that font refill their quads.
    private void SubscribeToFont()
    {
        Unsubscribe();
        if (!IsActiveAndEnabled || Font is not { } font)
            return;
        _onAtlasRebuilt ??= SetVerticesDirty;
        font.Atlas.Rebuilt += _onAtlasRebuilt;
        _subscribedFont = font;
    }

    private void Unsubscribe()
    {
        if (_subscribedFont is not null && _onAtlasRebuilt is not null)
            _subscribedFont.Atlas.Rebuilt -= _onAtlasRebuilt;
        _subscribedFont = null;
    }

    protected override Component Clone()
    {
        var copy = (Text)base.Clone();
        copy._fontData = _fontData.Copy();
        copy._generator = null;
        copy._layoutGenerator = null;
        copy._subscribedFont = null;
        copy._onAtlasRebuilt = null;
        return copy;
    }
}
