namespace Corvane.Engine.Raylib.Rendering;

/// <summary>
/// Numbers the GL contexts a render backend draws in, so GPU objects left on assets by a closed window
/// are recognised as dead (their ids mean nothing, or something else, in a later window's context).
/// </summary>
internal static class GlContext
{
    [ProcessWide("context numbers only grow, so a closed window's GPU objects never match a later one")]
    private static int s_last;

    /// <summary>The live context, or 0 when no backend is drawing.</summary>
    [ProcessWide("set and cleared by the backend drawing in the context")]
    public static int Current { get; private set; }

    /// <summary>Textures and render targets alive in the current context; a closed context takes its own along.</summary>
    [ProcessWide("counts what the backend drawing in the context made and freed")]
    public static int LiveTextures { get; private set; }

    public static void Begin()
    {
        Current = ++s_last;
        LiveTextures = 0;
    }

    public static void End()
    {
        Current = 0;
        LiveTextures = 0;
    }

    public static void TextureMade() => LiveTextures++;

    public static void TextureFreed() => LiveTextures--;
}
