/*
 * Exercises the mesh-building helper alone and then through the effects that edit a graphic's
 * mesh. The first test passes vertices through quads, streams and a mesh without drawing a frame.
 * The others add `ShiftEffect` or `CountEffect` to an image or a text, step the host so that the
 * canvas redraws, and read the result from the canvas renderer.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Core;

public sealed class VertexHelperTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StreamsAndQuadsRoundTripThroughTheHelper()
    {
        var vh = new VertexHelper();
        UIVertex[] quad =
        [
            new(new Vector3(0, 0, 0), Color32.White, new Vector2(0, 0)),
            new(new Vector3(0, 1, 0), Color32.White, new Vector2(0, 1)),
            new(new Vector3(1, 1, 0), Color32.White, new Vector2(1, 1)),
            new(new Vector3(1, 0, 0), Color32.White, new Vector2(1, 0)),
        ];
        vh.AddUIVertexQuad(quad);
        // A quad is four shared corners and two triangles of three indices.
        Assert.Equal((4, 6), (vh.CurrentVertCount, vh.CurrentIndexCount));

        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(6, stream.Count);
        // A stream lists corners in index order. Six entries come from four vertices, and the
        // third is the quad's third corner.
        Assert.Equal(quad[2].Position, stream[2].Position);

        var vertex = default(UIVertex);
        // The helper fills a local value, so the new position reaches it only through
        // `SetUIVertex`.
        vh.PopulateUIVertex(ref vertex, 1);
        vertex.Position = new Vector3(5, 5, 0);
        vh.SetUIVertex(vertex, 1);
        // The list still holds six entries here. The count of six further down shows that this
        // call replaces them rather than appending.
        vh.GetUIVertexStream(stream);
        Assert.Equal(new Vector3(5, 5, 0), stream[1].Position);

        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
        // A triangle stream shares no corners between triangles, so the same quad now takes six
        // vertices instead of four.
        Assert.Equal((6, 6), (vh.CurrentVertCount, vh.CurrentIndexCount));

        var mesh = new Mesh();
        vh.FillMesh(mesh);
        Assert.Equal((6, 6), (mesh.VertexCount, mesh.IndexCount));
        // A single vertex does not make a triangle, so the stream is refused.
        Assert.Throws<ArgumentException>(() => vh.AddUIVertexTriangleStream([quad[0]]));
    }

    [Fact]
    public void MeshEffectsRunAfterTheGraphicInComponentOrderAndOnlyWhileEnabled()
    {
        var canvas = UiBuilder.Canvas();
        var image = UiBuilder.Add<Image>(canvas.Transform, "image", new Vector2(10, 10));
        var log = new List<string>();
        var shift = image.GameObject.AddComponent<ShiftEffect>();
        shift.Log = log;
        var count = image.GameObject.AddComponent<CountEffect>();
        count.Log = log;
        _host.Step();

        // Both effects see the image's four vertices, and the order of the log is the order in
        // which the components were added.
        Assert.Equal(["shift 4", "count 4"], log);
        // A centred 10 x 10 image has its first corner at (-5, -5); the shift adds 100 to x.
        Assert.Equal(new Vector3(-5 + 100, -5, 0), image.CanvasRenderer.Vertices[0].Position);

        log.Clear();
        // Switching the effect off must cause a rebuild by itself, as nothing else on the image
        // changes before the next frame.
        shift.Enabled = false;
        _host.Step();
        Assert.Equal(["count 4"], log);
        Assert.Equal(new Vector3(-5, -5, 0), image.CanvasRenderer.Vertices[0].Position);

        log.Clear();
        _host.Step();
        Assert.Empty(log); // nothing changed, nothing rebuilt
    }

    [Fact]
    public void EffectsAddedOrDestroyedAfterTheFirstDrawChangeTheMesh()
    {
        var canvas = UiBuilder.Canvas();
        var image = UiBuilder.Add<Image>(canvas.Transform, "image", new Vector2(10, 10));
        _host.Step();
        Assert.Equal(new Vector3(-5, -5, 0), image.CanvasRenderer.Vertices[0].Position);

        var shift = image.GameObject.AddComponent<ShiftEffect>();
        _host.Step();
        Assert.Equal(new Vector3(-5 + 100, -5, 0), image.CanvasRenderer.Vertices[0].Position);

        var second = image.GameObject.AddComponent<ShiftEffect>();
        _host.Step();
        // Effects build on one another: two shifts of 100 move the corner by 200. A rebuild starts
        // from the unshifted quad, or the first shift would be counted again.
        Assert.Equal(new Vector3(-5 + 200, -5, 0), image.CanvasRenderer.Vertices[0].Position);

        GameObject.DestroyImmediate(shift);
        _host.Step();
        Assert.Equal(new Vector3(-5 + 100, -5, 0), image.CanvasRenderer.Vertices[0].Position);

        GameObject.DestroyImmediate(second);
        _host.Step();
        Assert.Equal(new Vector3(-5, -5, 0), image.CanvasRenderer.Vertices[0].Position);
    }

    [Fact]
    public void AnEffectOnATextChangesItsMeshButNotTheLayoutItsGeneratorReports()
    {
        var canvas = UiBuilder.Canvas();
        var text = UiBuilder.Add<Engine.UI.Text>(canvas.Transform, "label", new Vector2(200, 40));
        text.Font = Engine.Text.Font.Default;
        text.Value = "ab";
        text.GameObject.AddComponent<ShiftEffect>();
        _host.Step();

        var laidOut = text.CachedTextGenerator.Verts;
        var drawn = text.CanvasRenderer.Vertices;
        // Two characters at four vertices each.
        Assert.Equal((8, 8), (laidOut.Count, drawn.Count));
        // The generator keeps its unshifted positions. If the effect wrote into the generator's
        // own list, both sides would move and the difference of 100 would vanish.
        for (var i = 0; i < drawn.Count; i++)
            Assert.Equal(laidOut[i].Position + new Vector3(100, 0, 0), drawn[i].Position);
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], text.CanvasRenderer.Indices);
    }

    private sealed class ShiftEffect : BaseMeshEffect
    {
        public List<string> Log { get; set; } = [];

        public override void ModifyMesh(VertexHelper vertices)
        {
            // The count is logged so a test can tell both that the effect ran and how many
            // vertices it was given.
            Log.Add($"shift {vertices.CurrentVertCount}");
            var v = default(UIVertex);
            for (var i = 0; i < vertices.CurrentVertCount; i++)
            {
                vertices.PopulateUIVertex(ref v, i);
                v.Position += new Vector3(100, 0, 0);
                vertices.SetUIVertex(v, i);
            }
        }
    }

    private sealed class CountEffect : BaseMeshEffect
    {
        public List<string> Log { get; set; } = [];

        public override void ModifyMesh(VertexHelper vertices) => Log.Add($"count {vertices.CurrentVertCount}");
    }
}
