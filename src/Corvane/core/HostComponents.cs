using System.Reflection;
using Corvane.Engine;
using Corvane.Engine.Serialization;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Runtimes.Skeleton;

namespace Corvane;

/// <summary>
/// Makes the host's and the runtimes' components known to scene and template files, beside the engine's own
/// that need no registration: each class says under which name with its <c>[SceneComponent]</c>. Also the
/// host's data asset kinds, so bundles can hold them (emoji tables, skeletons).
/// </summary>
public static class HostComponents
{
    public static void Register()
    {
        ComponentRegistry.Add(typeof(HostComponents).Assembly);
        ComponentRegistry.Add(typeof(ChannelSdk).Assembly);
        FrameEmojiData.RegisterKind();
        SkeletonDataAsset.RegisterKind();
    }

    /// <summary>
    /// Reads the engine's and the host's component classes now, on any thread: the read loads every type of
    /// those assemblies, which a player does beside opening its window rather than before its first frame.
    /// </summary>
    public static void Prepare()
    {
        foreach (var assembly in (ReadOnlySpan<Assembly>)[typeof(Component).Assembly, typeof(HostComponents).Assembly, typeof(ChannelSdk).Assembly])
            SceneComponentScan.Prepare(assembly);
    }
}
