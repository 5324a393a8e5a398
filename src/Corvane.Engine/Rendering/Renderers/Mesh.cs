/*
 * Keeps vertices and triangle indices in two lists and copies them in and out as arrays. Set
 * Vertices first: its length fixes the vertex count that the other setters check their input
 * against. A successful change raises Version, which MeshRenderer compares to decide whether to
 * copy the geometry again. The array getters return fresh copies, so editing a returned array does
 * nothing until it is assigned back.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Corvane.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, colour and two texture coordinate sets. Missing colours are
/// white and missing coordinates zero; a mesh with indices past its vertices fails when set.
/// </summary>
public sealed class Mesh : EngineObject
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _triangles = [];

    public int VertexCount => _vertices.Count;

    public int IndexCount => _triangles.Count;

    /// <summary>Moves on with every change.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => Each(static v => v.Position);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Resize(value.Length);
            // Only the position is replaced, so vertices that survive the resize keep their colour
            // and coordinates.
            for (var i = 0; i < value.Length; i++)
                _vertices[i] = _vertices[i] with { Position = value[i] };
            Version++;
        }
    }

    public Vector2[] Uv
    {
        get => Each(static v => v.Uv0);
        set => SetPerVertex(value, static (v, x) => v with { Uv0 = x });
    }

    public Vector2[] Uv2
    {
        get => Each(static v => v.Uv1);
        set => SetPerVertex(value, static (v, x) => v with { Uv1 = x });
    }

    public Color32[] Colors32
    {
        get => Each(static v => v.Color);
        set => SetPerVertex(value, static (v, x) => v with { Color = x });
    }

    public int[] Triangles
    {
        get => [.. _triangles];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            // Checked before the list is cleared, so a rejected array leaves the old triangles and
            // Version as they were.
            CheckIndices(value);
            _triangles.Clear();
            _triangles.AddRange(value);
            Version++;
        }
    }

    /// <summary>The vertices as drawn, for renderers and backends; read only.</summary>
    public IReadOnlyList<UIVertex> DrawVertices => _vertices;

    public IReadOnlyList<int> DrawIndices => _triangles;

    /// <summary>
    /// A view straight into the list's storage, without a copy. Don't hold it across a change to
    /// the mesh, because growing the list may move the storage and leave the span on old data.
    /// </summary>
    internal ReadOnlySpan<UIVertex> DrawVertexSpan => CollectionsMarshal.AsSpan(_vertices);

    internal ReadOnlySpan<int> DrawIndexSpan => CollectionsMarshal.AsSpan(_triangles);

    /// <summary>Fills the mesh from UI vertices and indices in one go (what UI graphics produce).</summary>
    public void SetUIVertices(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        // The whole index array is checked before either list is touched, so a failure changes
        // nothing.
        for (var i = 0; i < indices.Length; i++)
        {
            // The cast to uint catches negatives with the same comparison, since -1 becomes
            // 4294967295.
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"index {indices[i]} at {i} is past the {vertices.Length} vertices", nameof(indices));
        }
        // SetCount only fixes the length and may leave new slots uninitialised; the copy right
        // after it overwrites them all.
        CollectionsMarshal.SetCount(_vertices, vertices.Length);
        vertices.CopyTo(CollectionsMarshal.AsSpan(_vertices));
        CollectionsMarshal.SetCount(_triangles, indices.Length);
        indices.CopyTo(CollectionsMarshal.AsSpan(_triangles));
        Version++;
    }

    public void Clear()
    {
        _vertices.Clear();
        _triangles.Clear();
        Version++;
    }

    /// <summary>
    /// Cuts surplus vertices from the end or appends white ones at the origin, leaving the rest
    /// untouched.
    /// </summary>
    private void Resize(int count)
    {
        if (count < _vertices.Count)
            _vertices.RemoveRange(count, _vertices.Count - count);
        while (_vertices.Count < count)
            _vertices.Add(UIVertex.Simple);
    }

    private T[] Each<T>(Func<UIVertex, T> read)
    {
        var values = new T[_vertices.Count];
        for (var i = 0; i < values.Length; i++)
            values[i] = read(_vertices[i]);
        return values;
    }

    /// <summary>
    /// Shared by the coordinate and colour setters: the delegate returns the vertex with one field
    /// replaced. The lengths must match exactly, so an empty array is accepted only while the mesh
    /// has no vertices.
    /// </summary>
    private void SetPerVertex<T>(T[] values, Func<UIVertex, T, UIVertex> set)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != _vertices.Count)
            throw new ArgumentException($"the mesh has {_vertices.Count} vertices, got {values.Length} values; set Vertices first", nameof(values));
        for (var i = 0; i < values.Length; i++)
            _vertices[i] = set(_vertices[i], values[i]);
        Version++;
    }

    private void CheckIndices(int[] indices)
    {
        // Three indices make a triangle, so 7 are refused, while 0 pass and empty the list.
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices do not make whole triangles", nameof(indices));
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)_vertices.Count)
                throw new ArgumentException($"index {indices[i]} at {i} is past the {_vertices.Count} vertices", nameof(indices));
        }
    }
}
