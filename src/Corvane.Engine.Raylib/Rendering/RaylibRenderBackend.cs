using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Rlgl = Raylib_cs.Rlgl;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;
using BlendMode = Corvane.Engine.Rendering.BlendMode;
using RlBlend = Raylib_cs.BlendMode;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>
/// Draws the frame with rlgl on Raylib's context. Consecutive batches with the same program, textures,
/// material state, stencil, clip and view share one draw call; anything else flushes first. GPU copies
/// of textures and programs live in their assets' backend handles. Main thread only; needs the window.
/// As the window's render pass it draws <see cref="RenderQueue.Current"/> between the clear and the swap.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IRaylibRenderPass
{
    private readonly VertexStream _stream = new();
    private GpuProgram? _fallback;
    private State _pending;
    private bool _hasPending;
    private RenderTexture? _target;
    private int _screenWidth;
    private int _screenHeight;

    /// <summary>Made once the window is open; disposed before it closes.</summary>
    public RaylibRenderBackend() => GlContext.Begin();

    public void Render(int screenWidth, int screenHeight) => RenderQueue.Current.Render(this, screenWidth, screenHeight);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        (_screenWidth, _screenHeight) = (screenWidth, screenHeight);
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
        Gl.StencilMask(0xFF);
        Gl.Disable(Gl.ScissorTest);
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
        var pass = Math.Clamp(batch.Pass, 0, material.PassCount - 1);
        var state = new State(material, material.Version, pass, batch.ResolvedTexture, viewProjection, batch.ClipRect);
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
        BindTarget(_target);
        return pixels;
    }

    public void Dispose()
    {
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
        ApplyBlend(state.Material.Shader.GetPass(state.Pass).Blend);
        ApplyStencil(state.Material.Stencil);
        ApplyClip(state.Clip);
        // Quads come clockwise (top-left, top-right, bottom-right); rlgl culls those by default.
        Rlgl.DisableBackfaceCulling();
        _stream.Draw();
        Rlgl.EnableBackfaceCulling();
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
            if (location < 0 || location == program.MainTexLocation)
                continue;
            var vector = property.Vector;
            var matrix = property.Matrix;
            switch (property.Type)
            {
                case MaterialPropertyType.Float:
                    Rlgl.SetUniform(location, &vector.X, (int)ShaderUniformDataType.Float, 1);
                    break;
                case MaterialPropertyType.Color or MaterialPropertyType.Vector:
                    Rlgl.SetUniform(location, &vector, (int)ShaderUniformDataType.Vec4, 1);
                    break;
                case MaterialPropertyType.Matrix:
                    Gl.UniformMatrix4(location, 1, 0, (float*)&matrix);
                    break;
                case MaterialPropertyType.Texture:
                    unit++;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(SampledId(property.Texture));
                    Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
                    break;
            }
        }
        return unit;
    }

    private static void ApplyBlend(BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RlBlend.Additive);
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RlBlend.Alpha);
                break;
        }
    }

    private static void ApplyStencil(in StencilState stencil)
    {
        var write = (byte)(stencil.ColorWrite ? 1 : 0);
        Gl.ColorMask(write, write, write, write);
        if (!stencil.Enabled)
        {
            Gl.Disable(Gl.StencilTest);
            return;
        }
        Gl.Enable(Gl.StencilTest);
        Gl.StencilFunc(Gl.Compare(stencil.Compare), stencil.Reference, stencil.ReadMask);
        Gl.StencilOp(Gl.Op(stencil.FailOp), Gl.Op(Engine.Rendering.StencilOp.Keep), Gl.Op(stencil.PassOp));
        Gl.StencilMask(stencil.WriteMask);
    }

    private static void ApplyClip(Rect? clip)
    {
        if (clip is not { } r)
        {
            Gl.Disable(Gl.ScissorTest);
            return;
        }
        Gl.Enable(Gl.ScissorTest);
        Rlgl.Scissor((int)MathF.Floor(r.XMin), (int)MathF.Floor(r.YMin), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }

    private void BindTarget(RenderTexture? target)
    {
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
            return;
        }
        Rlgl.EnableFramebuffer(TargetOf(target).Framebuffer);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    private static GpuTexture TargetOf(RenderTexture target)
    {
        if (target.BackendHandle is GpuTexture { IsCurrent: true } gpu)
            return gpu;
        target.BackendHandle?.Dispose();
        gpu = GpuTexture.CreateTarget(target);
        target.BackendHandle = gpu;
        return gpu;
    }

    private uint SampledId(Texture? texture)
    {
        switch (texture)
        {
            case null or { IsAlive: false }:
                return Rlgl.GetTextureIdDefault();
            case RenderTexture target:
            {
                var gpu = TargetOf(target);
                gpu.ApplySampler(target);
                BindTarget(_target);
                return gpu.Id;
            }
            case Texture2D image:
            {
                var gpu = image.BackendHandle as GpuTexture;
                if (gpu is not { IsCurrent: true } || gpu.Width != image.Width || gpu.Height != image.Height)
                {
                    image.BackendHandle?.Dispose();
                    image.BackendHandle = gpu = GpuTexture.Upload(image);
                }
                else if (gpu.UploadedVersion != image.Version)
                {
                    gpu.Update(image);
                }
                gpu.ApplySampler(image);
                return gpu.Id;
            }
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    private GpuProgram ProgramOf(Shader shader, int passIndex)
    {
        var pass = shader.GetPass(passIndex);
        if (pass.BackendHandle is GpuProgram { IsCurrent: true } program)
            return program;
        if (pass.BackendHandle is FailedProgram failed && failed.Context == GlContext.Current)
            return Fallback();
        pass.BackendHandle?.Dispose();
        var compiled = GpuProgram.Compile(shader, pass);
        pass.BackendHandle = (IDisposable?)compiled ?? new FailedProgram(GlContext.Current);
        return compiled ?? Fallback();
    }

    private GpuProgram Fallback()
        => _fallback ??= GpuProgram.Compile(BuiltinShaders.UiDefault, BuiltinShaders.UiDefault.GetPass(0))
            ?? throw new InvalidOperationException("the built-in UI shader does not compile on this GL");

    private readonly record struct State(Material Material, int MaterialVersion, int Pass, Texture? Texture, Matrix4x4 ViewProjection, Rect? Clip);

    /// <summary>Marks a pass that failed to compile so it is not tried every frame.</summary>
    private sealed class FailedProgram(int context) : IDisposable
    {
        public int Context { get; } = context;

        public void Dispose()
        {
        }
    }
}
