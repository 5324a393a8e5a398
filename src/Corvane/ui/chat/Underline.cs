using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Draws one solid bar under every line of the text on the same object, with the text's own material: the
/// bar's texture coordinate is the middle of the full-block glyph "▉" in the font's atlas, which is solid.
/// Settings take effect at the text's next rebuild.
/// </summary>
[SceneComponent("Underline", typeof(ChatSettings), nameof(ChatSettings.ReadUnderline))]
public sealed class Underline : BaseMeshEffect
{
    private const string Block = "▉";

    private readonly UIVertex[] _glyph = new UIVertex[4];
    private Vector2 _offset = new(0f, -2f);
    private float _thick = 2f;
    private bool _useColor;
    private Color32 _color = new(255, 255, 255, 255);
    private Text? _text;

    /// <summary>Shift of the bar's top edge from the bottom corners of the line's characters.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Bar height in UI units.</summary>
    public float Thick
    {
        get => _thick;
        set => _thick = value;
    }

    /// <summary>Draw the bar in <see cref="Color"/> instead of the colours of the text's vertices.</summary>
    public bool UseColor
    {
        get => _useColor;
        set => _useColor = value;
    }

    public Color32 Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>The text of this object, looked up again while it is missing or destroyed.</summary>
    public Text? Text => _text is { IsAlive: true } ? _text : _text = GetComponent<Text>();

    public override void ModifyMesh(VertexHelper vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (!IsActiveAndEnabled || Text is not { Font: { } font } text || vertices.CurrentVertCount == 0)
            return;
        if (!font.HasCharacter(Block[0]) || !FillGlyph(text))
            return;
        var lines = text.CachedTextGenerator.Lines;
        var count = vertices.CurrentVertCount;
        var left = Vertex(vertices, 3);
        for (var i = 1; i < lines.Count; i++)
        {
            var s = lines[i].StartCharIdx;
            // A line whose characters have no vertices (cut off by the box) ends the bars.
            if (s * 4 + 3 >= count)
                break;
            AddLine(vertices, _glyph, left, Vertex(vertices, s * 4 - 2));
            left = Vertex(vertices, s * 4 + 3);
        }
        AddLine(vertices, _glyph, left, Vertex(vertices, count - 2));
    }

    /// <summary>Appends a bar from <paramref name="leftUp"/> to <paramref name="rightUp"/> built on the glyph's vertices.</summary>
    public void AddLine(VertexHelper vh, UIVertex[] verts, UIVertex leftUp, UIVertex rightUp)
    {
        ArgumentNullException.ThrowIfNull(vh);
        ArgumentNullException.ThrowIfNull(verts);
        var (uMin, vMin, uMax, vMax) = (1f, 1f, 0f, 0f);
        for (var i = 0; i < 4; i++)
        {
            var uv = verts[i].Uv0;
            (uMin, uMax) = (MathF.Min(uMin, uv.X), MathF.Max(uMax, uv.X));
            (vMin, vMax) = (MathF.Min(vMin, uv.Y), MathF.Max(vMax, uv.Y));
        }
        var middle = new Vector2(uMin + (uMax - uMin) * 0.5f, vMin + (vMax - vMin) * 0.5f);
        var p0 = new Vector3(leftUp.Position.X + _offset.X, leftUp.Position.Y + _offset.Y, leftUp.Position.Z);
        var p1 = new Vector3(rightUp.Position.X + _offset.X, p0.Y, rightUp.Position.Z);
        var p2 = p1 with { Y = p1.Y - _thick };
        var p3 = p0 with { Y = p0.Y - _thick };
        var n = vh.CurrentVertCount;
        vh.AddVert(Corner(verts[0], p0, middle, leftUp.Color));
        vh.AddVert(Corner(verts[1], p1, middle, rightUp.Color));
        vh.AddVert(Corner(verts[2], p2, middle, rightUp.Color));
        vh.AddVert(Corner(verts[3], p3, middle, leftUp.Color));
        vh.AddTriangle(n, n + 1, n + 2);
        vh.AddTriangle(n + 2, n + 3, n);
    }

    private UIVertex Corner(UIVertex glyph, Vector3 position, Vector2 uv, Color32 color)
    {
        glyph.Position = position;
        glyph.Uv0 = uv;
        glyph.Color = _useColor ? _color : color;
        return glyph;
    }

    /// <summary>Lays "▉" out in the text's layout generator (replacing what it held) and keeps its quad.</summary>
    private bool FillGlyph(Text text)
    {
        var settings = text.GetGenerationSettings(Vector2.Zero);
        // A box of no size would cut the glyph off.
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        var generator = text.CachedTextGeneratorForLayout;
        if (!generator.Populate(Block, settings) || generator.VertexCount < 4)
            return false;
        for (var i = 0; i < 4; i++)
            _glyph[i] = generator.Verts[i];
        return true;
    }

    private static UIVertex Vertex(VertexHelper vertices, int index)
    {
        var vertex = default(UIVertex);
        vertices.PopulateUIVertex(ref vertex, index);
        return vertex;
    }
}
