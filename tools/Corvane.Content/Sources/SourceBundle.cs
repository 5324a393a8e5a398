using Corvane.Engine.Assets.Format;

namespace Corvane.Content.Sources;

/// <summary>The assets of one folder under "assets/": the folder "ui" is the bundle "ui.assetbundle".</summary>
public sealed class SourceBundle(string folderName, IReadOnlyList<SourceAsset> assets)
{
    public string FolderName { get; } = folderName;

    public string Name => FolderName + BundleFormat.Extension;

    public IReadOnlyList<SourceAsset> Assets { get; } = assets;

    public bool HasAsset(string name, string? kind) => Assets.Any(a => a.Name == name && (kind is null || a.Kind == kind));
}
