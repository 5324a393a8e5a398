using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The vertices and triangles a graphic fills before they become its mesh. Reused between rebuilds, so
/// filling it allocates nothing once its lists have grown. Quads laid out elsewhere (a text generator's)
/// can be taken as they are, without a copy, until something changes them.
/// </summary>
public sealed class VertexHelper
{
    /// <summary>More vertices than a UI mesh may hold.</summary>
    public const int MaxVertices = 65000;

    [ProcessWide("the fixed quad index pattern, only ever grown")]
    private static int[] s_quadIndices = [];

    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private List<UIVertex>? _quads;

    public int CurrentVertCount => _quads?.Count ?? _vertices.Count;

    public int CurrentIndexCount => _quads is { } quads ? quads.Count / 4 * 6 : _indices.Count;

    public void Clear()
    {
        _quads = null;
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => Owned().Add(new UIVertex(position, color, uv0));

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1)
        => Owned().Add(new UIVertex(position, color, uv0) { Uv1 = uv1 });

    public void AddVert(in UIVertex vertex) => Owned().Add(vertex);

    public void AddTriangle(int index0, int index1, int index2)
    {
        Owned();
        _indices.Add(index0);
        _indices.Add(index1);
        _indices.Add(index2);
    }

    /// <summary>Adds four vertices (a quad, in order around it) and its two triangles.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length != 4)
            throw new ArgumentException($"a quad has 4 vertices, got {quad.Length}", nameof(quad));
        var vertices = Owned();
        var start = vertices.Count;
        for (var i = 0; i < 4; i++)
            vertices.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = (_quads ?? _vertices)[index];

    public void SetUIVertex(UIVertex vertex, int index) => Owned()[index] = vertex;

    /// <summary>Fills <paramref name="stream"/> (cleared first) with one vertex per triangle corner.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        var vertices = _quads ?? _vertices;
        var indices = IndexSpan;
        for (var i = 0; i < indices.Length; i++)
            stream.Add(vertices[indices[i]]);
    }

    /// <summary>Appends vertices and indices given separately (indices relative to the given vertices).</summary>
    public void AddUIVertexStream(List<UIVertex> vertices, List<int> indices)
    {
        var own = Owned();
        var start = own.Count;
        own.AddRange(vertices);
        for (var i = 0; i < indices.Count; i++)
            _indices.Add(start + indices[i]);
    }

    /// <summary>Adds a triangle list: every three vertices one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        if (stream.Count % 3 != 0)
            throw new ArgumentException($"{stream.Count} vertices do not make whole triangles", nameof(stream));
        var own = Owned();
        var start = own.Count;
        own.AddRange(stream);
        for (var i = 0; i < stream.Count; i++)
            _indices.Add(start + i);
    }

    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        CheckSize();
        mesh.SetUIVertices(VertexSpan, IndexSpan);
    }

    /// <summary>
    /// Makes <paramref name="quads"/> (four vertices per quad, in order around it) the whole content, two
    /// triangles each, without copying. Unless something changes them first, the renderer keeps reading the
    /// list as its mesh: its owner refills it only to hand it over again.
    /// </summary>
    internal void SetQuads(List<UIVertex> quads)
    {
        Clear();
        _quads = quads;
    }

    /// <summary>Hands the content to <paramref name="renderer"/> as its mesh.</summary>
    internal void ApplyTo(CanvasRenderer renderer)
    {
        CheckSize();
        var vertices = VertexSpan;
        var indices = IndexSpan;
        if (_quads is null)
        {
            for (var i = 0; i < indices.Length; i++)
            {
                if ((uint)indices[i] >= (uint)vertices.Length)
                    throw new ArgumentException($"index {indices[i]} at {i} is past the {vertices.Length} vertices");
            }
        }
        if (_quads is { } quads)
            renderer.SetMesh(quads, indices);
        else
            renderer.SetMesh(vertices, indices);
    }

    private ReadOnlySpan<UIVertex> VertexSpan => CollectionsMarshal.AsSpan(_quads ?? _vertices);

    private ReadOnlySpan<int> IndexSpan => _quads is { } quads ? QuadIndices(quads.Count / 4) : CollectionsMarshal.AsSpan(_indices);

    private void CheckSize()
    {
        if (CurrentVertCount >= MaxVertices)
            throw new InvalidOperationException($"a UI mesh holds fewer than {MaxVertices} vertices, this one has {CurrentVertCount}");
    }

    /// <summary>The helper's own lists, after copying borrowed quads into them.</summary>
    private List<UIVertex> Owned()
    {
        if (_quads is not { } quads)
            return _vertices;
        _quads = null;
        _vertices.AddRange(quads);
        _indices.AddRange(QuadIndices(quads.Count / 4));
        return _vertices;
    }

    /// <summary>Two triangles per quad (0 1 2, 2 3 0 from each quad's first vertex), shared by every helper.</summary>
    private static ReadOnlySpan<int> QuadIndices(int quads)
    {
        var count = quads * 6;
        if (s_quadIndices.Length < count)
        {
            var indices = new int[Math.Max(count, s_quadIndices.Length * 2)];
            for (var q = 0; q < indices.Length / 6; q++)
            {
                var (n, at) = (q * 4, q * 6);
                (indices[at], indices[at + 1], indices[at + 2]) = (n, n + 1, n + 2);
                (indices[at + 3], indices[at + 4], indices[at + 5]) = (n + 2, n + 3, n);
            }
            s_quadIndices = indices;
        }
        return s_quadIndices.AsSpan(0, count);
    }
}
