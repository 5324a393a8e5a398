/*
 * Hands the render queue either the batch of a TextMesh or a copy of the MeshFilter's mesh, with
 * text taking precedence. Mesh geometry is copied only when it has changed, while the material and
 * transform are refreshed on every call that returns the mesh batch.
 */
namespace Corvane.Engine.Rendering;

/// <summary>
/// Draws the <see cref="TextMesh"/> beside it (with the font's material unless one is set), else the
/// mesh of the <see cref="MeshFilter"/> beside it with its material's main texture.
/// </summary>
[SceneComponent("MeshRenderer", typeof(RenderingComponents), nameof(RenderingComponents.ReadRenderer))]
public sealed class MeshRenderer : Renderer
{
    private readonly DrawBatch _batch = new();
    private MeshFilter? _filter;
    private TextMesh? _text;
    private Mesh? _builtMesh;
    private int _builtVersion = -1;

    internal override DrawBatch? PrepareBatch()
    {
        if (_text is null || !_text.IsAlive)
            _text = GetComponent<TextMesh>();
        if (_text is not null)
            return PrepareText(_text);
        if (_filter is null || !_filter.IsAlive)
            _filter = GetComponent<MeshFilter>();
        var mesh = _filter?.SharedMesh;
        if (mesh is null || !mesh.IsAlive || mesh.IndexCount == 0)
            return null;
        // Both tests are needed: two different meshes can have the same Version, and one mesh can
        // change while staying the same object.
        if (!ReferenceEquals(mesh, _builtMesh) || mesh.Version != _builtVersion)
        {
            (_builtMesh, _builtVersion) = (mesh, mesh.Version);
            _batch.Clear();
            var vertices = mesh.DrawVertices;
            for (var i = 0; i < vertices.Count; i++)
                _batch.Vertices.Add(vertices[i]);
            var indices = mesh.DrawIndices;
            for (var i = 0; i < indices.Count; i++)
                _batch.Indices.Add(indices[i]);
        }
        _batch.Material = SharedMaterial ?? DefaultMaterial;
        // With no texture of its own, the batch resolves to the material's main texture.
        _batch.Texture = null;
        _batch.LocalToWorld = Transform.LocalToWorldMatrix;
        return _batch;
    }

    private DrawBatch? PrepareText(TextMesh text)
    {
        var batch = text.PrepareBatch();
        // The batch belongs to the TextMesh; only its material is chosen here: the renderer's own,
        // then a living font's, then the default font's.
        if (batch is not null)
            batch.Material = SharedMaterial ?? (text.Font is { IsAlive: true } font ? font.Material : Text.Font.Default.Material);
        return batch;
    }
}
