/*
 * Finds or makes the GPU object behind an asset at the moment a draw needs it. BindTarget and
 * SampledId get theirs through TargetOf or GpuTexture.Upload, and Flush gets programs from
 * ProgramOf; the result is kept in the asset's BackendHandle and reused while its context is
 * current. _bound records the target being drawn into, so it can be bound again after work that
 * changes the binding.
 */
using Corvane.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>The GPU copies behind assets: render targets, sampled textures and compiled passes.</summary>
public sealed partial class RaylibRenderBackend
{
    private void BindTarget(RenderTexture? target)
    {
        _bound = target;
        if (target is null)
        {
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
            return;
        }
        // TargetOf runs first and may create the target, which ends with framebuffer 0 bound, so
        // the enable has to follow it.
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
            // Comes first so that a texture no longer alive is not uploaded again; the default
            // texture stands in.
            case null or { IsAlive: false }:
                return Rlgl.GetTextureIdDefault();
            case RenderTexture target:
            {
                var gpu = TargetOf(target);
                gpu.ApplySampler(target);
                // Making the target's framebuffer binds it; what was drawn into before (a blit's destination) is again.
                BindTarget(_bound);
                return gpu.Id;
            }
            case Texture2D image:
            {
                var gpu = image.BackendHandle as GpuTexture;
                // A new size needs a new texture, because Update only overwrites the old area; a
                // new version at the same size is just copied in.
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
        // A failure counts only for the context it happened in, so a later window compiles the
        // pass again.
        if (pass.BackendHandle is FailedProgram failed && failed.Context == GlContext.Current)
            return Fallback();
        pass.BackendHandle?.Dispose();
        var compiled = GpuProgram.Compile(shader, pass);
        pass.BackendHandle = (IDisposable?)compiled ?? new FailedProgram(GlContext.Current);
        return compiled ?? Fallback();
    }

    /// <summary>
    /// Compiled on first need and kept; if even this shader fails there is nothing left to draw
    /// with, hence the exception.
    /// </summary>
    private GpuProgram Fallback()
        => _fallback ??= GpuProgram.Compile(BuiltinShaders.UiDefault, BuiltinShaders.UiDefault.GetPass(0))
            ?? throw new InvalidOperationException("the built-in UI shader does not compile on this GL");

    /// <summary>Marks a pass that failed to compile so it is not tried every frame.</summary>
    private sealed class FailedProgram(int context) : IDisposable
    {
        public int Context { get; } = context;

        public void Dispose()
        {
        }
    }
}
