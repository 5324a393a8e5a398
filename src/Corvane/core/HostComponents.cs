using Corvane.Engine.Serialization;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Runtimes.Skeleton;

namespace Corvane;

/// <summary>
/// Makes the host's and the runtimes' components known to scene and template files, beside the engine's own
/// that need no registration: each class says under which name with its <c>[SceneComponent]</c>. Bundles
/// can then be read for skeletons too.
/// </summary>
public static class HostComponents
{
    public static void Register()
    {
        ComponentRegistry.Add(typeof(HostComponents).Assembly);
        ComponentRegistry.Add(typeof(ChannelSdk).Assembly);
        SkeletonDataAsset.RegisterKind();
    }
}
