/*
 * Replays captured draws through rlgl's immediate mode, as the raw side of the draw comparison.
 * The constructor checks each draw's vertex and index counts and uploads its texture, which leaves
 * Frame only the clear, the vertex calls and the swap to be timed. The window must be open from
 * construction until after Dispose, because the textures live in its GL context.
 */
using Raylib_cs;
using Corvane.Engine.Raylib;
using Corvane.Engine.Rendering;
using EngineTexture = Corvane.Engine.Rendering.Texture;
using EngineTexture2D = Corvane.Engine.Rendering.Texture2D;
using FilterMode = Corvane.Engine.Rendering.FilterMode;
using TextureWrapMode = Corvane.Engine.Rendering.TextureWrapMode;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Bench.Ui;

/// <summary>The captured triangles as Raylib-cs textured quads, with the textures uploaded once.</summary>
internal sealed unsafe class RawQuads : IDisposable
{
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600;
    private const int GlLinear = 0x2601;
    private const int GlRepeat = 0x2901;
    private const int GlClampToEdge = 0x812F;

    /// <summary>
    /// Kept in capture order, which is also the order Frame paints in, so overlapping quads cover
    /// each other as they did when captured.
    /// </summary>
    private readonly (uint Texture, UIVertex[] Vertices)[] _draws;
    private readonly Dictionary<EngineTexture, uint> _textures = [];
    private readonly int _height;

    public RawQuads(CapturedDraws captured, int height)
    {
        _height = height;
        _draws = new (uint, UIVertex[])[captured.Draws.Count];
        for (var i = 0; i < _draws.Length; i++)
        {
            var (texture, vertices, indices) = captured.Draws[i];
            // Eight vertices, for example, must come with 8 / 4 * 6 = 12 indices. The indices are
            // then dropped, because Frame takes each run of four vertices as the corners of one
            // quad.
            if (vertices.Length % 4 != 0 || indices.Length != vertices.Length / 4 * 6)
                throw new InvalidOperationException($"draw {i} is not made of quads ({vertices.Length} vertices, {indices.Length} indices)");
            _draws[i] = (Upload(texture), vertices);
        }
    }

    public void Frame()
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(RaylibPlatform.ClearColor);
        Rlgl.DisableBackfaceCulling();
        foreach (var (texture, vertices) in _draws)
        {
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < vertices.Length; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv0.X, v.Uv0.Y);
                // Raylib's screen runs top down; the captured pixels bottom up.
                Rlgl.Vertex2f(v.Position.X, _height - v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // rlgl only buffers the quads, so they are flushed while culling is still off; turning y
        // over reverses their winding, and culling could drop them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var id in _textures.Values)
            Rlgl.UnloadTexture(id);
    }

    private uint Upload(EngineTexture? texture)
    {
        // A null texture fails this test as well, and the message then shows an empty name.
        if (texture is not EngineTexture2D pixels)
            throw new InvalidOperationException($"the scene draws with '{texture?.Name}', not an in-memory texture");
        // Draws that share a texture share one GL id, so Dispose unloads it once.
        if (_textures.TryGetValue(texture, out var id))
            return id;
        fixed (Color32* data = pixels.Pixels)
            id = Rlgl.LoadTexture(data, pixels.Width, pixels.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        // Sampled as the engine samples it, so both sides filter the same texels.
        var filter = texture.FilterMode == FilterMode.Point ? GlNearest : GlLinear;
        var wrap = texture.WrapMode == TextureWrapMode.Repeat ? GlRepeat : GlClampToEdge;
        Rlgl.TextureParameters(id, GlTextureMagFilter, filter);
        Rlgl.TextureParameters(id, GlTextureMinFilter, filter);
        Rlgl.TextureParameters(id, GlTextureWrapS, wrap);
        Rlgl.TextureParameters(id, GlTextureWrapT, wrap);
        _textures[texture] = id;
        return id;
    }
}
