using Corvane.Engine.Serialization;

namespace Corvane;

/// <summary>Makes the host's scene components known to scene and template files.</summary>
public static class HostComponents
{
    public static void Register()
    {
        ComponentRegistry.Register(nameof(GlobalGenerator), static () => new GlobalGenerator());
    }
}
