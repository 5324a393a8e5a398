using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>
/// The fog's three material templates from the bundle "sharedmats", shared by every fog: each read on
/// first use with a reading load and kept, and read again once the kept one has been destroyed.
/// </summary>
internal static class FogMaterials
{
    public const string Bundle = "sharedmats";

    private static Material? _fog;

    private static Material? _fogBlur;

    private static Material? _fogLerp;

    public static Material? Fog => Read(ref _fog, "Fog");

    public static Material? FogBlur => Read(ref _fogBlur, "FogBlur");

    public static Material? FogLerp => Read(ref _fogLerp, "FogLerp");

    /// <summary>Drops the kept templates, so the next fog reads them from whatever "sharedmats" is loaded then.</summary>
    internal static void Forget() => (_fog, _fogBlur, _fogLerp) = (null, null, null);

    private static Material? Read(ref Material? kept, string name)
    {
        if (EngineObject.IsNullOrDead(kept))
            kept = AppFacade.Me.GetManager<ResourceManager>(ManagerName.Resource)?.LoadMaterialSyncFromBundle(Bundle, name);
        return kept;
    }
}
