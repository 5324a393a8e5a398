using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// What a canvas draws for one graphic: a copy of its mesh, its materials and texture, a colour and an
/// alpha multiplied into the vertices, and a cull flag. Any change makes the canvases rebuild their batches.
/// </summary>
[SceneComponent("CanvasRenderer", typeof(UiComponents), nameof(UiComponents.ReadCanvasRenderer))]
public sealed class CanvasRenderer : Component
{
    private List<UIVertex> _vertices = [];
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
        set => Set(ref _cull, value);
    }

    public int MaterialCount
    {
        get => _materialCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _materials.Length)
                Array.Resize(ref _materials, value);
            for (var i = value; i < _materialCount; i++)
                _materials[i] = null;
            _materialCount = value;
            CanvasUpdateRegistry.MarkBatchesDirty();
        }
    }

    public bool HasMesh => _indices.Count > 0;

    internal IReadOnlyList<UIVertex> Vertices => _vertices;

    internal IReadOnlyList<int> Indices => _indices;

    internal Texture? Texture => _texture;

    /// <summary>Draw order within the root canvas, set when the canvas builds its batches; -1 when not drawn.</summary>
    public int AbsoluteDepth { get; internal set; } = -1;

    public void SetMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        _vertices.Clear();
        _indices.Clear();
        var vertices = mesh.DrawVertices;
        for (var i = 0; i < vertices.Count; i++)
            _vertices.Add(vertices[i]);
        var indices = mesh.DrawIndices;
        for (var i = 0; i < indices.Count; i++)
            _indices.Add(indices[i]);
        CanvasUpdateRegistry.MarkBatchesDirty();
    }

    public void SetMaterial(Material? material, int index)
    {
        if (index >= _materialCount)
            MaterialCount = index + 1;
        _materials[index] = material;
        CanvasUpdateRegistry.MarkBatchesDirty();
    }

    public Material? GetMaterial(int index = 0) => (uint)index < (uint)_materialCount ? _materials[index] : null;

    public void SetTexture(Texture? texture)
    {
        if (ReferenceEquals(texture, _texture))
            return;
        _texture = texture;
        CanvasUpdateRegistry.MarkBatchesDirty();
    }

    public void SetColor(Color color) => Set(ref _color, color);

    public Color GetColor() => _color;

    public void SetAlpha(float alpha) => Set(ref _alpha, alpha);

    public float GetAlpha() => _alpha;

    /// <summary>Forgets the mesh, so nothing is drawn until the graphic fills it again.</summary>
    public void Clear()
    {
        if (_vertices.Count == 0 && _indices.Count == 0)
            return;
        _vertices.Clear();
        _indices.Clear();
        CanvasUpdateRegistry.MarkBatchesDirty();
    }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        CanvasUpdateRegistry.MarkBatchesDirty();
    }

    protected override Component Clone()
    {
        var copy = (CanvasRenderer)base.Clone();
        copy._vertices = [.. _vertices];
        copy._indices = [.. _indices];
        copy._materials = (Material?[])_materials.Clone();
        copy.AbsoluteDepth = -1;
        return copy;
    }
}
