/*
 * Collects vertices and indices in CPU arrays and draws them all with one indexed call. The
 * backend asks CanTake, calls Add for a batch or AddFullQuad for a blit, binds a program and
 * state, and then calls Draw, which uploads the used part and resets both counts. The GL buffers
 * are made on the first Draw and replaced when the gathered data outgrows them, so gathering
 * itself needs no GL context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>
/// A dynamic vertex and index buffer pair that batches are gathered into on the CPU and drawn from in
/// one call. Positions arrive already in world space; indices are 16-bit, as rlgl draws them.
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    /// <summary>
    /// With 65,535 vertices the highest index is 65,534, which fits a ushort.
    /// </summary>
    public const int MaxVertices = ushort.MaxValue;

    private GpuVertex[] _vertices = new GpuVertex[4096];
    /// <summary>
    /// Six indices for every four vertices, the ratio of quads: 4096 * 6 / 4 = 6144.
    /// </summary>
    private ushort[] _indices = new ushort[6144];
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _gpuVertexCapacity;
    private int _gpuIndexCapacity;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public bool CanTake(int vertices) => VertexCount + vertices <= MaxVertices;

    public void Add(List<UIVertex> vertices, List<int> indices, in Matrix4x4 localToWorld)
    {
        // Batch indices count from 0 within their batch, so they are shifted by the vertices
        // already held: after 4 vertices, 0, 1, 2 become 4, 5, 6.
        var baseIndex = VertexCount;
        EnsureCpu(VertexCount + vertices.Count, IndexCount + indices.Count);
        var identity = localToWorld.IsIdentity;
        var source = CollectionsMarshal.AsSpan(vertices);
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            var position = identity ? v.Position : Vector3.Transform(v.Position, localToWorld);
            _vertices[VertexCount++] = new GpuVertex(position, v.Color, v.Uv0, v.Uv1);
        }
        var sourceIndices = CollectionsMarshal.AsSpan(indices);
        for (var i = 0; i < sourceIndices.Length; i++)
            _indices[IndexCount++] = (ushort)(baseIndex + sourceIndices[i]);
    }

    /// <summary>Adds a quad given in clip space (blits).</summary>
    public void AddFullQuad()
    {
        EnsureCpu(VertexCount + 4, IndexCount + 6);
        var n = (ushort)VertexCount;
        var white = Color32.White;
        // V rises with Y, so the source's first stored row, at V 0, lands at the bottom edge,
        // matching GL's bottom-up images.
        _vertices[VertexCount++] = new GpuVertex(new(-1, 1, 0), white, new(0, 1), default);
        _vertices[VertexCount++] = new GpuVertex(new(1, 1, 0), white, new(1, 1), default);
        _vertices[VertexCount++] = new GpuVertex(new(1, -1, 0), white, new(1, 0), default);
        _vertices[VertexCount++] = new GpuVertex(new(-1, -1, 0), white, new(0, 0), default);
        foreach (var k in (ReadOnlySpan<ushort>)[0, 1, 2, 2, 3, 0])
            _indices[IndexCount++] = (ushort)(n + k);
    }

    /// <summary>Uploads and draws what was gathered with the bound program, then starts empty.</summary>
    public void Draw()
    {
        if (IndexCount == 0)
            return;
        EnsureGpu();
        Rlgl.EnableVertexArray(_vao);
        fixed (GpuVertex* v = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo, v, VertexCount * sizeof(GpuVertex), 0);
        fixed (ushort* i = _indices)
            Rlgl.UpdateVertexBufferElements(_ebo, i, IndexCount * sizeof(ushort), 0);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
        (VertexCount, IndexCount) = (0, 0);
    }

    public void Dispose()
    {
        if (_vao == 0 || GlContext.Current == 0)
            return;
        Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        // Zero makes a second Dispose do nothing and the next EnsureGpu build new buffers.
        _vao = 0;
    }

    private void EnsureCpu(int vertices, int indices)
    {
        // Growth at least doubles: needing 5000 of 4096 gives 8192, needing 10000 gives 10000.
        if (vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        if (indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    private void EnsureGpu()
    {
        if (_vao != 0 && _gpuVertexCapacity >= VertexCount && _gpuIndexCapacity >= IndexCount)
            return;
        Dispose();
        // Sized to the CPU arrays rather than the counts, so live buffers are remade only after an
        // array has grown.
        _gpuVertexCapacity = _vertices.Length;
        _gpuIndexCapacity = _indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _gpuVertexCapacity * sizeof(GpuVertex), true);
        var stride = sizeof(GpuVertex);
        // The vertex array records these pointers against the vertex buffer just loaded. Offsets
        // follow GpuVertex: position 12 bytes at 0, colour 4 at 12, Uv0 8 at 16, Uv1 8 at 24, 32
        // in all.
        Rlgl.SetVertexAttribute(0, 3, Gl.Float, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(3, 4, Gl.UnsignedByte, true, stride, 12);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(1, 2, Gl.Float, false, stride, 16);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(5, 2, Gl.Float, false, stride, 24);
        Rlgl.EnableVertexAttribute(5);
        // Loaded while the vertex array is bound, because that array also records its index
        // buffer.
        _ebo = Rlgl.LoadVertexBufferElement(null, _gpuIndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly record struct GpuVertex(Vector3 Position, Color32 Color, Vector2 Uv0, Vector2 Uv1);
}
