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

    [ProcessWide("templates of the shared bundle, equal for every game start; a destroyed one is read again")]
    private static Material? _fog;

    [ProcessWide("templates of the shared bundle, equal for every game start; a destroyed one is read again")]
    private static Material? _fogBlur;

    [ProcessWide("templates of the shared bundle, equal for every game start; a destroyed one is read again")]
    private static Material? _fogLerp;

    public static Material? Fog => Read(ref _fog, "Fog");

    public static Material? FogBlur => Read(ref _fogBlur, "FogBlur");

    public static Material? FogLerp => Read(ref _fogLerp, "FogLerp");

    private static Material? Read(ref Material? kept, string name)
    {
        if (EngineObject.IsNullOrDead(kept))
            kept = AppFacade.Me.GetManager<ResourceManager>(ManagerName.Resource)?.LoadMaterialSyncFromBundle(Bundle, name);
        return kept;
    }
}
