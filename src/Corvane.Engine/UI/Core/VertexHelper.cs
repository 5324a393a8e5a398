using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The vertices and triangles a graphic fills before they become its mesh. Reused between rebuilds, so
/// filling it allocates nothing once its lists have grown.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(new UIVertex(position, color, uv0));

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1)
        => _vertices.Add(new UIVertex(position, color, uv0) { Uv1 = uv1 });

    public void AddVert(in UIVertex vertex) => _vertices.Add(vertex);

    public void AddTriangle(int index0, int index1, int index2)
    {
        _indices.Add(index0);
        _indices.Add(index1);
        _indices.Add(index2);
    }

    /// <summary>Adds four vertices (a quad, in order around it) and its two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4)
            throw new ArgumentException($"a quad has 4 vertices, got {quad.Length}", nameof(quad));
        var start = _vertices.Count;
        for (var i = 0; i < 4; i++)
            _vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    /// <summary>Fills <paramref name="stream"/> (cleared first) with one vertex per triangle corner.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        for (var i = 0; i < _indices.Count; i++)
            stream.Add(_vertices[_indices[i]]);
    }

    /// <summary>Appends vertices and indices given separately (indices relative to the given vertices).</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> indices)
    {
        var start = _vertices.Count;
        _vertices.AddRange(vertices);
        for (var i = 0; i < indices.Count; i++)
            _indices.Add(start + indices[i]);
    }

    /// <summary>Adds a triangle list: every three vertices one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0)
            throw new ArgumentException($"{stream.Count} vertices do not make whole triangles", nameof(stream));
        var start = _vertices.Count;
        _vertices.AddRange(stream);
        for (var i = 0; i < stream.Count; i++)
            _indices.Add(start + i);
    }

    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_vertices.Count >= 65000)
            throw new InvalidOperationException($"a UI mesh holds fewer than 65000 vertices, this one has {_vertices.Count}");
        mesh.SetUIVertices(_vertices, _indices);
    }

    internal List<UIVertex> Vertices => _vertices;

    internal List<int> Indices => _indices;
}
