/*
 * Merges neighbouring draw batches of equal state and sends them to GL. Draw adds geometry to
 * _stream and keeps the matching state in _pending; Flush binds the program, textures and fixed
 * state, draws the stream and puts the defaults back. SetTarget, Blit, ReadPixels and EndFrame
 * flush first, so earlier batches land in the target they were meant for. A frame runs BeginFrame,
 * then SetTarget, Draw and Blit as needed, then EndFrame. _target is the target the frame chose,
 * while _bound is the one last bound for drawing, which can differ during a Blit.
 */
using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using RlBlend = Raylib_cs.BlendMode;
using Rlgl = Raylib_cs.Rlgl;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws the frame with rlgl on Raylib's context. Consecutive batches with the same program, textures,
/// material state, stencil, clip and view share one draw call; anything else flushes first. GPU copies
/// of textures and programs live in their assets' backend handles. Main thread only; needs the window.
/// As the window's render pass it draws <see cref="RenderQueue.Current"/> between the clear and the swap.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IRaylibRenderPass, IGpuTextureCount
{
    private readonly VertexStream _stream = new();
    private GpuProgram? _fallback;
    /// <summary>
    /// Valid only while _hasPending is true; all geometry in _stream belongs to this one state.
    /// </summary>
    private State _pending;
    private bool _hasPending;
    private RenderTexture? _target;
    private RenderTexture? _bound;

    /// <summary>Made once the window is open; disposed before it closes.</summary>
    public RaylibRenderBackend() => GlContext.Begin();

    public int LiveTextureCount => GlContext.LiveTextures;

    public void Render(int screenWidth, int screenHeight) => RenderQueue.Current.Render(this, screenWidth, screenHeight);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        // Raylib may hold its own batch (what it drew before us); it goes first.
        Rlgl.DrawRenderBatchActive();
        _target = null;
        BindTarget(null);
    }

    public void SetTarget(RenderTexture? target, TargetClear clear)
    {
        Flush();
        _target = target;
        BindTarget(target);
        if (!clear.Color && !clear.DepthStencil)
            return;
        Gl.ColorMask(1, 1, 1, 1);
        // Flush restores the colour mask but not the stencil write mask, so without this line a
        // clear would keep the bits the last material masked out.
        Gl.StencilMask(0xFF);
        Gl.Disable(Gl.ScissorTest);
        // Clearing colour and depth-stencil together gives 0x4000 | 0x0100 | 0x0400 = 0x4500, done
        // in one call.
        var mask = 0;
        if (clear.Color)
        {
            Gl.ClearColor(clear.ClearColor.R, clear.ClearColor.G, clear.ClearColor.B, clear.ClearColor.A);
            mask |= Gl.ColorBufferBit;
        }
        if (clear.DepthStencil)
        {
            Gl.ClearStencil(0);
            mask |= Gl.DepthBufferBit | Gl.StencilBufferBit;
        }
        Gl.Clear(mask);
    }

    public void Draw(DrawBatch batch, in Matrix4x4 viewProjection, in RenderSortKey key)
    {
        if (batch.IsEmpty)
            return;
        var material = batch.Material ?? Graphics.DefaultUiMaterial;
        // With two passes, a request for pass 5 becomes 1. A material needs at least one pass,
        // since Math.Clamp throws when the upper bound is below the lower.
        var pass = Math.Clamp(batch.Pass, 0, material.PassCount - 1);
        var state = new State(material, material.Version, pass, batch.ResolvedTexture, viewProjection, batch.ClipRect);
        // What was gathered so far is drawn first if its state differs in any field or the stream
        // would pass its vertex limit; otherwise this batch just joins it.
        if (_hasPending && (!state.Equals(_pending) || !_stream.CanTake(batch.Vertices.Count)))
            Flush();
        _pending = state;
        _hasPending = true;
        _stream.Add(batch.Vertices, batch.Indices, batch.LocalToWorld);
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        Flush();
        BindTarget(destination);
        // Set directly rather than through Draw: the quad is already in clip space, so the view is
        // identity, and no clip applies.
        _pending = new State(material, material.Version, pass, source, Matrix4x4.Identity, null);
        _stream.AddFullQuad();
        _hasPending = true;
        Flush();
        BindTarget(_target);
    }

    public void EndFrame()
    {
        Flush();
        // Blits between frames must leave the window's framebuffer bound for the platform's clear.
        _target = null;
        BindTarget(null);
    }

    /// <summary>Reads a render target back, bottom row first.</summary>
    public Color32[] ReadPixels(RenderTexture target)
    {
        Flush();
        var gpu = TargetOf(target);
        var pixels = new Color32[target.Width * target.Height];
        Gl.BindFramebuffer(Gl.Framebuffer, gpu.Framebuffer);
        fixed (Color32* p = pixels)
            Gl.ReadPixels(0, 0, target.Width, target.Height, Gl.Rgba, Gl.UnsignedByte, p);
        // The raw bind above bypassed BindTarget, and TargetOf may have created the target, so the
        // frame's target is bound again.
        BindTarget(_target);
        return pixels;
    }

    public void Dispose()
    {
        // The stream and the fallback program check GlContext.Current before freeing, so End has
        // to come last; after it they would free nothing.
        _stream.Dispose();
        _fallback?.Dispose();
        GlContext.End();
    }

    private void Flush()
    {
        if (!_hasPending)
            return;
        _hasPending = false;
        var state = _pending;
        var program = ProgramOf(state.Material.Shader, state.Pass);
        Rlgl.EnableShader(program.Id);
        var viewProjection = state.ViewProjection;
        // Matrix4x4 stores its rows in sequence and GL reads columns, so sending it untransposed
        // turns row-vector maths into the column-vector form; translation sits at elements 12 to
        // 14 in both.
        if (program.MvpLocation >= 0)
            Gl.UniformMatrix4(program.MvpLocation, 1, 0, (float*)&viewProjection);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(SampledId(state.Texture));
        if (program.MainTexLocation >= 0)
        {
            var unit = 0;
            Rlgl.SetUniform(program.MainTexLocation, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        if (program.ColorLocation >= 0)
        {
            var tint = state.Material.Color;
            Rlgl.SetUniform(program.ColorLocation, &tint, (int)ShaderUniformDataType.Vec4, 1);
        }
        var units = ApplyProperties(program, state.Material);
        PipelineState.Blend(state.Material.Shader.GetPass(state.Pass).Blend);
        PipelineState.Stencil(state.Material.Stencil);
        PipelineState.Clip(state.Clip);
        // Quads come clockwise (top-left, top-right, bottom-right); rlgl culls those by default.
        Rlgl.DisableBackfaceCulling();
        _stream.Draw();
        Rlgl.EnableBackfaceCulling();
        // Unbinds the extra units from the top down: with two extra textures, unit 2 and then unit
        // 1.
        for (var unit = units; unit > 0; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(0);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Gl.Disable(Gl.StencilTest);
        Gl.Disable(Gl.ScissorTest);
        Gl.ColorMask(1, 1, 1, 1);
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.EnableColorBlend();
    }

    /// <summary>Sets every material property the program uses; returns how many extra texture units it bound.</summary>
    private int ApplyProperties(GpuProgram program, Material material)
    {
        var unit = 0;
        for (var i = 0; i < material.PropertyCount; i++)
        {
            var property = material.GetPropertyAt(i);
            var location = program.Location(property.Id);
            // -1 means the program lacks the uniform. The main texture is skipped because unit 0
            // already holds the batch's resolved texture.
            if (location < 0 || location == program.MainTexLocation)
                continue;
            // Copied to locals so that their addresses can be passed to GL.
            var vector = property.Vector;
            var matrix = property.Matrix;
            switch (property.Type)
            {
                case MaterialPropertyType.Scalar:
                    Rlgl.SetUniform(location, &vector.X, (int)ShaderUniformDataType.Float, 1);
                    break;
                case MaterialPropertyType.Color or MaterialPropertyType.Vector:
                    Rlgl.SetUniform(location, &vector, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case MaterialPropertyType.Matrix:
                    Gl.UniformMatrix4(location, 1, 0, (float*)&matrix);
                    break;
                case MaterialPropertyType.Texture:
                    // Unit 0 is taken, so the first texture property lands on unit 1.
                    unit++;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(SampledId(property.Texture));
                    Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        return unit;
    }

    /// <summary>
    /// The record's value equality decides which batches merge. MaterialVersion is part of it, so a
    /// material whose version changed between two draws ends the run.
    /// </summary>
    private readonly record struct State(Material Material, int MaterialVersion, int Pass, Texture? Texture, Matrix4x4 ViewProjection, Rect? Clip);
}
