/*
 * Checks the mesh and the measured sizes of a text drawn with the default font. `MakeText` places
 * a label of a chosen width on a new canvas, and stepping the host lays it out and draws it.
 */
using System.Numerics;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;

namespace Corvane.Engine.Tests.Ui.Graphics;

public sealed class TextTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    private static Engine.UI.Text MakeText(string value, float width = 400)
    {
        var canvas = UiBuilder.Canvas();
        var text = UiBuilder.Add<Engine.UI.Text>(canvas.Transform, "text", new Vector2(width, 300));
        text.Font = Font.Default;
        text.FontSize = 20;
        text.Value = value;
        return text;
    }

    [Fact]
    public void TheMeshHasFourVerticesPerCharacterMarkupIncluded()
    {
        var text = MakeText("a<b>b</b> <quad size=30>c");
        _host.Step();

        // Markup characters keep their four vertices as well, so a character's index times four
        // finds its vertices.
        Assert.Equal(4 * text.Value.Length, text.CanvasRenderer.Vertices.Count);
        Assert.Equal(text.CachedTextGenerator.VertexCount, text.CanvasRenderer.Vertices.Count);
        // The tag starts at character 10, so its quad begins at vertex 40.
        var quadStart = text.Value.IndexOf("<quad", StringComparison.Ordinal) * 4;
        var v = text.CanvasRenderer.Vertices;
        Assert.Equal(30f, v[quadStart + 1].Position.X - v[quadStart].Position.X, 1); // top-left to top-right
        Assert.Equal(30f, v[quadStart].Position.Y - v[quadStart + 3].Position.Y, 1); // top-left to bottom-left
    }

    [Fact]
    public void PreferredSizesGrowWithTheTextAndWrapAtTheWidth()
    {
        var text = MakeText("one two three four five six seven", width: 100);
        _host.Step();
        // The preferred width ignores wrapping and so exceeds the 100 units available, while the
        // preferred height counts the wrapped lines.
        var oneLine = text.PreferredWidth;
        Assert.True(oneLine > 100f);
        Assert.True(text.PreferredHeight > 2 * 20f, "wrapped at 100 the text takes several lines");
        Assert.True(text.CachedTextGenerator.LineCount > 1);

        text.Value = "one";
        // No frame is stepped here: the preferred width must follow the new text as soon as it is
        // read.
        Assert.True(text.PreferredWidth < oneLine / 3);
    }
}
