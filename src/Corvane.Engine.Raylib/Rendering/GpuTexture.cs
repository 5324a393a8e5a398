/*
 * Makes, refreshes and frees the GL objects behind one engine texture or render target. The
 * backend calls Upload or CreateTarget when an asset has no usable copy; later Update and
 * ApplySampler bring that copy up to date, and the recorded version numbers keep unchanged pixels
 * and sampler settings from being sent again. Each instance remembers the context it was made in,
 * and GlContext counts the live ones, up in the constructor and down in Dispose.
 */
using Corvane.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;
using PixelFormat = Raylib_cs.PixelFormat;
using FramebufferAttachType = Raylib_cs.FramebufferAttachType;
using FramebufferAttachTextureType = Raylib_cs.FramebufferAttachTextureType;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>The GPU copy of a texture: a sampled texture, plus a framebuffer when it is a render target.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private readonly int _context = GlContext.Current;
    private uint _depthStencil;
    /// <summary>
    /// Keeps a second Dispose from lowering the live count again.
    /// </summary>
    private bool _freed;

    private GpuTexture(uint id, int width, int height)
    {
        (Id, Width, Height) = (id, width, height);
        GlContext.TextureMade();
    }

    public uint Id { get; private set; }

    public uint Framebuffer { get; private set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>False once the context it was made in is gone; such a copy is made again, never freed.</summary>
    public bool IsCurrent => _context != 0 && _context == GlContext.Current;

    /// <summary>
    /// The Texture2D version whose pixels are on the GPU; SampledId calls Update when the two
    /// differ.
    /// </summary>
    public int UploadedVersion { get; set; } = -1;

    public int SamplerVersion { get; set; } = -1;

    public static GpuTexture Upload(Texture2D texture)
    {
        fixed (Color32* pixels = texture.Pixels)
        {
            var id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
                throw new InvalidOperationException($"could not upload texture '{texture.Name}' ({texture.Width}x{texture.Height})");
            return new GpuTexture(id, texture.Width, texture.Height) { UploadedVersion = texture.Version };
        }
    }

    /// <summary>
    /// Overwrites the whole image in place, so the texture must still have this copy's size;
    /// SampledId makes a new copy when it doesn't.
    /// </summary>
    public void Update(Texture2D texture)
    {
        fixed (Color32* pixels = texture.Pixels)
            Rlgl.UpdateTexture(Id, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, pixels);
        UploadedVersion = texture.Version;
    }

    /// <summary>A colour texture in a framebuffer, with a depth-stencil renderbuffer when asked.</summary>
    public static GpuTexture CreateTarget(RenderTexture target)
    {
        // Null pixels reserve storage without filling it, so the content is undefined until
        // something clears or draws to it.
        var color = Rlgl.LoadTexture(null, target.Width, target.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var gpu = new GpuTexture(color, target.Width, target.Height) { Framebuffer = Rlgl.LoadFramebuffer() };
        Rlgl.FramebufferAttach(gpu.Framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // DepthBits only says whether there is a depth buffer: 16 and 24 both get Depth24Stencil8.
        if (target.DepthBits > 0)
        {
            uint rb;
            Gl.GenRenderbuffers(1, &rb);
            Gl.BindRenderbuffer(Gl.Renderbuffer, rb);
            Gl.RenderbufferStorage(Gl.Renderbuffer, Gl.Depth24Stencil8, target.Width, target.Height);
            Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
            Gl.BindFramebuffer(Gl.Framebuffer, gpu.Framebuffer);
            Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthStencilAttachment, Gl.Renderbuffer, rb);
            var status = Gl.CheckFramebufferStatus(Gl.Framebuffer);
            // Leaves the window's framebuffer bound, so a caller that was drawing into a target
            // has to bind it again.
            Gl.BindFramebuffer(Gl.Framebuffer, 0);
            // Stored before the status check so that Dispose also deletes the renderbuffer of an
            // incomplete target.
            gpu._depthStencil = rb;
            if (status != Gl.FramebufferComplete)
            {
                gpu.Dispose();
                throw new InvalidOperationException($"render target '{target.Name}' is incomplete (GL status 0x{status:X})");
            }
        }
        else if (!Rlgl.FramebufferComplete(gpu.Framebuffer))
        {
            gpu.Dispose();
            throw new InvalidOperationException($"render target '{target.Name}' is incomplete");
        }
        return gpu;
    }

    public void ApplySampler(Texture texture)
    {
        if (SamplerVersion == texture.SamplerVersion)
            return;
        SamplerVersion = texture.SamplerVersion;
        // Point with Repeat gives 0x2600 and 0x2901; any other filter or wrap mode takes the
        // second value.
        var filter = texture.FilterMode == FilterMode.Point ? 0x2600 : 0x2601;
        var wrap = texture.WrapMode == TextureWrapMode.Repeat ? 0x2901 : 0x812F;
        Rlgl.TextureParameters(Id, 0x2800, filter);
        Rlgl.TextureParameters(Id, 0x2801, filter);
        Rlgl.TextureParameters(Id, 0x2802, wrap);
        Rlgl.TextureParameters(Id, 0x2803, wrap);
    }

    public void Dispose()
    {
        // After the window closed there is nothing to free, and a new context's ids are not ours.
        if (!IsCurrent)
            return;
        if (_depthStencil != 0)
        {
            // A local copy, since the address of a field in a heap object can't be taken without
            // pinning it.
            var rb = _depthStencil;
            Gl.DeleteRenderbuffers(1, &rb);
        }
        if (Framebuffer != 0)
            Rlgl.UnloadFramebuffer(Framebuffer);
        if (Id != 0)
            Rlgl.UnloadTexture(Id);
        if (!_freed)
            GlContext.TextureFreed();
        (Framebuffer, _depthStencil, Id, _freed) = (0, 0, 0, true);
    }
}
