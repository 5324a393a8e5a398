using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>
/// The shared materials and shader the UI effects draw with, read once from the primary bundles
/// "sharedmats" and "sharedshaders" and read again only once the cached asset is destroyed (its bundle
/// unloaded). These reads never load a bundle; a missing asset is logged by the resource manager and null.
/// </summary>
internal static class SharedEffectAssets
{
    private static Material? s_stencil1;
    private static Material? s_stencil2;
    private static Shader? s_gradient;

    public static Material? Stencil1 => Cached(ref s_stencil1, "Stencil1");

    public static Material? Stencil2 => Cached(ref s_stencil2, "Stencil2");

    public static Shader? Gradient
    {
        get
        {
            if (s_gradient is not { IsAlive: true })
                s_gradient = Resources?.LoadShaderSyncFromBundle("sharedshaders", "MyShader-UI-UIGradient");
            return s_gradient;
        }
    }

    private static ResourceManager? Resources => AppFacade.Me.GetManager<ResourceManager>(ManagerName.Resource);

    private static Material? Cached(ref Material? cache, string name)
    {
        if (cache is not { IsAlive: true })
            cache = Resources?.LoadMaterialSyncFromBundle("sharedmats", name);
        return cache;
    }

    internal static void Reset() => (s_stencil1, s_stencil2, s_gradient) = (null, null, null);
}
