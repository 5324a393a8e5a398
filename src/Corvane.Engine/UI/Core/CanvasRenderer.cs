using System.Runtime.InteropServices;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// What a canvas draws for one graphic: a copy of its mesh, its materials and texture, a colour and an
/// alpha multiplied into the vertices, and a cull flag. A new mesh of the same shape, a colour or an alpha
/// is rewritten in place in the canvas's batches; anything else makes the root canvas rebuild them.
/// A text's glyph quads are not copied: the renderer reads them from the text's own generator, which only
/// the text refills, and always right before it hands them over again.
/// </summary>
[SceneComponent("CanvasRenderer", typeof(UiComponents), nameof(UiComponents.ReadCanvasRenderer))]
public sealed class CanvasRenderer : Component
{
    private List<UIVertex> _vertices = [];
    // Quads read where they were laid out (a text generator's list) instead of a copy of them.
    private List<UIVertex>? _borrowed;
    private List<int> _indices = [];
    private Material?[] _materials = new Material?[1];
    private int _materialCount;
    private Texture? _texture;
    private Color _color = Color.White;
    private float _alpha = 1f;
    private bool _cull;

    /// <summary>A culled renderer is not drawn (and cannot be hit).</summary>
    public bool Cull
    {
        get => _cull;
        set
        {
            if (_cull == value)
                return;
            _cull = value;
            MarkStructure();
        }
    }

    public int MaterialCount
    {
        get => _materialCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == _materialCount)
                return;
            if (value > _materials.Length)
                Array.Resize(ref _materials, value);
            for (var i = value; i < _materialCount; i++)
                _materials[i] = null;
            _materialCount = value;
            MarkStructure();
        }
    }

    public bool HasMesh => _indices.Count > 0;

    internal IReadOnlyList<UIVertex> Vertices => _borrowed ?? _vertices;

    internal IReadOnlyList<int> Indices => _indices;

    internal ReadOnlySpan<UIVertex> VertexSpan => CollectionsMarshal.AsSpan(_borrowed ?? _vertices);

    internal ReadOnlySpan<int> IndexSpan => CollectionsMarshal.AsSpan(_indices);

    internal Texture? Texture => _texture;

    /// <summary>Draw order within the root canvas, set when the canvas builds its batches; -1 when not drawn.</summary>
    public int AbsoluteDepth { get; internal set; } = -1;

    /// <summary>The batches this renderer's mesh was last copied into; null when no canvas draws it.</summary>
    internal CanvasBatches? DrawnBy { get; set; }

    /// <summary>Moves on when the vertices or the colour change but the triangles stay: the canvas rewrites them in place.</summary>
    internal int Version { get; private set; }

    public void SetMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        SetMesh(mesh.DrawVertexSpan, mesh.DrawIndexSpan);
    }

    /// <summary>Copies a mesh given as spans (indices already checked against the vertices).</summary>
    internal void SetMesh(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices)
    {
        var sameShape = vertices.Length == VertexSpan.Length && indices.SequenceEqual(IndexSpan);
        _borrowed = null;
        Copy(vertices, _vertices);
        Took(indices, sameShape);
    }

    /// <summary>
    /// Takes <paramref name="quads"/> as the mesh without copying them; the owner refills that list only to
    /// hand it over again.
    /// </summary>
    internal void SetMesh(List<UIVertex> quads, ReadOnlySpan<int> indices)
    {
        // The list may be the one taken last time, refilled: quad indices alone tell whether the count stayed.
        var sameShape = indices.SequenceEqual(IndexSpan);
        _borrowed = quads;
        _vertices.Clear();
        Took(indices, sameShape);
    }

    private void Took(ReadOnlySpan<int> indices, bool sameShape)
    {
        if (sameShape)
        {
            Changed();
            return;
        }
        Copy(indices, _indices);
        MarkStructure();
    }

    public void SetMaterial(Material? material, int index)
    {
        if (index >= _materialCount)
            MaterialCount = index + 1;
        if (ReferenceEquals(_materials[index], material))
            return;
        _materials[index] = material;
        MarkStructure();
    }

    public Material? GetMaterial(int index = 0) => (uint)index < (uint)_materialCount ? _materials[index] : null;

    public void SetTexture(Texture? texture)
    {
        if (ReferenceEquals(texture, _texture))
            return;
        _texture = texture;
        MarkStructure();
    }

    public void SetColor(Color color)
    {
        if (_color == color)
            return;
        _color = color;
        Changed();
    }

    public Color GetColor() => _color;

    public void SetAlpha(float alpha)
    {
        if (_alpha == alpha)
            return;
        _alpha = alpha;
        Changed();
    }

    public float GetAlpha() => _alpha;

    /// <summary>Forgets the mesh, so nothing is drawn until the graphic fills it again.</summary>
    public void Clear()
    {
        if (VertexSpan.Length == 0 && _indices.Count == 0)
            return;
        _borrowed = null;
        _vertices.Clear();
        _indices.Clear();
        MarkStructure();
    }

    private static void Copy<T>(ReadOnlySpan<T> source, List<T> target)
    {
        CollectionsMarshal.SetCount(target, source.Length);
        source.CopyTo(CollectionsMarshal.AsSpan(target));
    }

    private void Changed()
    {
        Version++;
        if (DrawnBy is { } batches)
            batches.MarkChanged();
        else
            MarkStructure();
    }

    private void MarkStructure()
    {
        DrawnBy?.MarkStructure();
        CanvasUpdateRegistry.MarkStructure(this);
    }

    protected override Component Clone()
    {
        var copy = (CanvasRenderer)base.Clone();
        copy._vertices = [.. VertexSpan];
        copy._borrowed = null;
        copy._indices = [.. _indices];
        copy._materials = (Material?[])_materials.Clone();
        copy.AbsoluteDepth = -1;
        copy.DrawnBy = null;
        return copy;
    }
}
