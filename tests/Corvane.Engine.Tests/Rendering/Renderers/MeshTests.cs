/*
 * Checks the length and index rules of Mesh, and that a mesh renderer draws whatever its filter's
 * mesh holds at each frame. The second test needs a host, a backend and a camera, since drawing
 * happens only while the loop steps; the first uses the mesh alone.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Rendering.Renderers;

public sealed class MeshTests
{
    /// <summary>
    /// A unit square below the x axis, listed round its edge from the bottom left, so 0, 1, 2 and
    /// 0, 2, 3 split it into two triangles.
    /// </summary>
    private static readonly Vector3[] s_quad = [new(0, -1, 0), new(0, 0, 0), new(1, 0, 0), new(1, -1, 0)];

    [Fact]
    public void Per_vertex_data_follows_the_vertices_and_bad_lengths_or_indices_fail()
    {
        var mesh = new Mesh { Vertices = s_quad };
        mesh.Uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];

        Assert.Equal(s_quad, mesh.Vertices);
        Assert.Equal(new Vector2(1, 1), mesh.Uv[3]);
        // Colours were never set, so the vertices read as white.
        Assert.Equal(Color32.White, mesh.Colors32[0]);
        Assert.Equal(6, mesh.IndexCount);
        Assert.Throws<ArgumentException>(() => mesh.Colors32 = [Color32.White]);
        // Four vertices allow indices 0 to 3, so 4 is refused; the next line fails because two
        // indices make no whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 4]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
    }

    [Fact]
    public void A_mesh_renderer_draws_the_filter_mesh_and_follows_its_changes()
    {
        using var host = new TestHost();
        var backend = new HeadlessRenderBackend();
        Graphics.Use(host.Loop, backend);
        new GameObject("Camera").AddComponent<Camera>().Orthographic = true;
        var go = new GameObject("Fog");
        var mesh = new Mesh { Vertices = s_quad, Triangles = [0, 1, 2, 0, 2, 3] };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var texture = new RenderTexture(12, 12);
        var material = new Material(BuiltinShaders.UiDefault) { MainTexture = texture };
        go.AddComponent<MeshRenderer>().SharedMaterial = material;

        host.Step();
        var first = Assert.Single(backend.Draws);
        Assert.Equal((4, 6, texture, material), (first.VertexCount, first.IndexCount, first.Texture, first.Material));

        // Changes the same mesh object without assigning it again. The next frame must show the
        // new counts, so a renderer that caches geometry has to notice the change.
        mesh.SetUIVertices([UIVertex.Simple, UIVertex.Simple, UIVertex.Simple], [0, 1, 2]);
        host.Step();
        Assert.Equal((3, 3), (backend.Draws.Single().VertexCount, backend.Draws.Single().IndexCount));
    }
}
