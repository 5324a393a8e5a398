using Corvane.Engine;
using Corvane.Engine.Assets;

namespace Corvane.Runtimes.Skeleton;

/// <summary>A skeleton file read from a bundle: the data every skeleton animation made from it shares.</summary>
public sealed class SkeletonDataAsset : EngineObject
{
    /// <summary>The kind name bundles store skeleton files under.</summary>
    public const string Kind = "SkeletonData";

    public SkeletonDataAsset(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        Name = data.Name;
    }

    public SkeletonData Data { get; }

    /// <summary>Lets bundles be read for skeletons; the host calls it at start, before any bundle is read.</summary>
    public static void RegisterKind()
        => AssetKinds.Register(Kind, source => new SkeletonDataAsset(SkeletonJson.Parse(source.Name, source.Data)));
}
