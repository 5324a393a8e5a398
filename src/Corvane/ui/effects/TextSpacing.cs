using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Letter spacing for a text: each character moves right by the spacing times its place in its line, so
/// every line keeps its first character where the text put it. Lines are the text's line feeds.
/// </summary>
[SceneComponent("TextSpacing", typeof(EffectSettings), nameof(EffectSettings.ReadTextSpacing))]
[ScriptClass("", Order = ScriptOrder.TextSpacing)]
public sealed class TextSpacing : BaseMeshEffect
{
    private const int CornersPerCharacter = 6;

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<UIVertex> s_stream = [];

    private Text? _text;
    private float _textSpacing = 1f;

    /// <summary>The text graphic beside this effect; null when there is none.</summary>
    [ScriptIgnore]
    public Text? Text => _text is { IsAlive: true } ? _text : _text = GetComponent<Text>();

#pragma warning disable IDE1006 // layouts and scripts know the setting by its lower-case name
    /// <summary>Extra distance between neighbouring characters of a line.</summary>
    public float textSpacing
    {
        get => _textSpacing;
        set
        {
            if (_textSpacing == value)
                return;
            _textSpacing = value;
            // Until the effect is switched on there is nothing to redo: switching it on rebuilds the graphic.
            if (IsActiveAndEnabled)
                Graphic?.SetVerticesDirty();
        }
    }
#pragma warning restore IDE1006

    [ScriptIgnore]
    public override void ModifyMesh(VertexHelper vertices)
    {
        if (!IsActiveAndEnabled || vertices.CurrentVertCount == 0 || Text is not { } text)
            return;
        vertices.GetUIVertexStream(s_stream);
        var value = text.Value;
        var start = 0;
        var lineStart = 0;
        while (lineStart <= value.Length)
        {
            var feed = value.IndexOf('\n', lineStart);
            // A line covers its characters and the line feed that ends it; the last line has none.
            var characters = feed < 0 ? value.Length - lineStart : feed - lineStart + 1;
            Spread(vertices, start, characters);
            start += characters * CornersPerCharacter;
            if (feed < 0)
                break;
            lineStart = feed + 1;
        }
        s_stream.Clear();
    }

    private void Spread(VertexHelper vertices, int start, int characters)
    {
        var end = Math.Min(start + CornersPerCharacter * characters, s_stream.Count);
        for (var j = start + CornersPerCharacter; j < end; j++)
        {
            var vertex = s_stream[j];
            vertex.Position.X += _textSpacing * ((j - start) / CornersPerCharacter);
            s_stream[j] = vertex;
            // Corners 3 and 5 of a character repeat corners 2 and 0: the mesh holds each corner once.
            var quad = j / CornersPerCharacter * 4;
            switch (j % CornersPerCharacter)
            {
                case 0 or 1 or 2:
                    vertices.SetUIVertex(vertex, quad + j % CornersPerCharacter);
                    break;
                case 4:
                    vertices.SetUIVertex(vertex, quad + 3);
                    break;
            }
        }
    }

    protected override Component Clone()
    {
        var copy = (TextSpacing)base.Clone();
        copy._text = null;
        return copy;
    }
}
