using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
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

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Bundles can hold skeletons as soon as the package is loaded.")]
    internal static void RegisterKind()
        => AssetKinds.Register(Kind, source => new SkeletonDataAsset(SkeletonJson.Parse(source.Name, source.Data)));
}
