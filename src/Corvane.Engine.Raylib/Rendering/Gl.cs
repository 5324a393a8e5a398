/*
 * Binds the OpenGL entry points the renderer calls itself and holds the constants it passes to
 * them. Every call acts on the GL context current on the calling thread, so Raylib's window must
 * exist first, and many also act on whatever object was bound last, which makes call order matter.
 * PipelineState, GpuTexture and the backend mix these calls with Rlgl calls on that one context.
 * Compare and Op turn the engine's stencil enums into the numbers GL takes.
 */
using System.Runtime.InteropServices;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not offer (stencil, depth-stencil renderbuffers, raw matrix uniforms,
/// read-back), taken from the system GL library and used on Raylib's own context.
/// </summary>
internal static unsafe partial class Gl
{
    /// <summary>
    /// The runtime loads this library at the first call into it; if it can't be found, that call
    /// throws.
    /// </summary>
    private const string Library = "libGL.so.1";

    public const int StencilTest = 0x0B90;
    public const int ScissorTest = 0x0C11;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x0100;
    public const int StencilBufferBit = 0x0400;
    public const int Framebuffer = 0x8D40;
    public const int Renderbuffer = 0x8D41;
    /// <summary>
    /// One format holds depth and stencil together, which is why a single renderbuffer serves
    /// DepthStencilAttachment.
    /// </summary>
    public const int Depth24Stencil8 = 0x88F0;
    public const int DepthStencilAttachment = 0x821A;
    public const int FramebufferComplete = 0x8CD5;
    public const int Rgba = 0x1908;
    public const int UnsignedByte = 0x1401;
    public const int Float = 0x1406;

    [LibraryImport(Library, EntryPoint = "glEnable")]
    public static partial void Enable(int cap);

    [LibraryImport(Library, EntryPoint = "glDisable")]
    public static partial void Disable(int cap);

    /// <summary>
    /// GL masks both sides before comparing: with reference 5 and mask 3, a stored 9 counts as
    /// equal, since both give 1.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(int func, int reference, uint mask);

    [LibraryImport(Library, EntryPoint = "glStencilOp")]
    public static partial void StencilOp(int fail, int depthFail, int pass);

    [LibraryImport(Library, EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);

    [LibraryImport(Library, EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int value);

    [LibraryImport(Library, EntryPoint = "glClearColor")]
    public static partial void ClearColor(float r, float g, float b, float a);

    /// <summary>
    /// Clearing obeys the scissor test, the colour mask and the stencil mask, so SetTarget resets
    /// those first.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(int mask);

    [LibraryImport(Library, EntryPoint = "glColorMask")]
    public static partial void ColorMask(byte r, byte g, byte b, byte a);

    [LibraryImport(Library, EntryPoint = "glGenRenderbuffers")]
    public static partial void GenRenderbuffers(int count, uint* ids);

    [LibraryImport(Library, EntryPoint = "glDeleteRenderbuffers")]
    public static partial void DeleteRenderbuffers(int count, uint* ids);

    [LibraryImport(Library, EntryPoint = "glBindRenderbuffer")]
    public static partial void BindRenderbuffer(int target, uint id);

    [LibraryImport(Library, EntryPoint = "glRenderbufferStorage")]
    public static partial void RenderbufferStorage(int target, int format, int width, int height);

    [LibraryImport(Library, EntryPoint = "glBindFramebuffer")]
    public static partial void BindFramebuffer(int target, uint id);

    [LibraryImport(Library, EntryPoint = "glFramebufferRenderbuffer")]
    public static partial void FramebufferRenderbuffer(int target, int attachment, int renderbufferTarget, uint renderbuffer);

    [LibraryImport(Library, EntryPoint = "glCheckFramebufferStatus")]
    public static partial int CheckFramebufferStatus(int target);

    /// <summary>
    /// Writes to the program in use, so EnableShader has to come first.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glUniformMatrix4fv")]
    public static partial void UniformMatrix4(int location, int count, byte transpose, float* value);

    /// <summary>
    /// Reads from the bound framebuffer; with Rgba and UnsignedByte the buffer needs width * height
    /// * 4 bytes, so 24 for 3x2.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    public static partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    public static int Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => 0x0200,
        CompareFunction.Less => 0x0201,
        CompareFunction.Equal => 0x0202,
        CompareFunction.LessEqual => 0x0203,
        CompareFunction.Greater => 0x0204,
        CompareFunction.NotEqual => 0x0205,
        CompareFunction.GreaterEqual => 0x0206,
        _ => 0x0207,
    };

    /// <summary>
    /// The enum is written with its namespace because StencilOp alone means the method above here.
    /// Keep has no arm of its own and gets 0x1E00 from the default.
    /// </summary>
    public static int Op(Engine.Rendering.StencilOp op) => op switch
    {
        Engine.Rendering.StencilOp.Zero => 0,
        Engine.Rendering.StencilOp.Replace => 0x1E01,
        Engine.Rendering.StencilOp.IncrementSaturate => 0x1E02,
        Engine.Rendering.StencilOp.DecrementSaturate => 0x1E03,
        Engine.Rendering.StencilOp.Invert => 0x150A,
        Engine.Rendering.StencilOp.IncrementWrap => 0x8507,
        Engine.Rendering.StencilOp.DecrementWrap => 0x8508,
        _ => 0x1E00,
    };
}
