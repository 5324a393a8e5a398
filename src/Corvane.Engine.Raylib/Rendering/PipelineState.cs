/*
 * Turns the blend mode, stencil state and clip rectangle of a draw into GL state. Flush calls all
 * three methods before it draws and afterwards puts back alpha blending and full colour writes and
 * turns the stencil and scissor tests off.
 */
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using BlendMode = Corvane.Engine.Rendering.BlendMode;
using RlBlend = Raylib_cs.BlendMode;
using Rlgl = Raylib_cs.Rlgl;

namespace Corvane.Engine.Raylib.Rendering;

/// <summary>The fixed-function state of a draw: blending, stencil with colour writes, and the clip rectangle.</summary>
internal static class PipelineState
{
    public static void Blend(BlendMode blend)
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

    public static void Stencil(in StencilState stencil)
    {
        // Set before the early return, because colour writes can be off while the stencil test is
        // disabled.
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

    public static void Clip(Rect? clip)
    {
        // No clip turns the test off, while an empty rectangle keeps it on and lets no pixel
        // through.
        if (clip is not { } r)
        {
            Gl.Disable(Gl.ScissorTest);
            return;
        }
        Gl.Enable(Gl.ScissorTest);
        // Position rounds down and size up, so x 10.6 with width 20.2 gives 10 and 21; a negative
        // size becomes 0 because GL rejects it.
        Rlgl.Scissor((int)MathF.Floor(r.XMin), (int)MathF.Floor(r.YMin), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
    }
}
