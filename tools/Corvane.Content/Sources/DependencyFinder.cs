using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Rendering;

namespace Corvane.Content.Sources;

/// <summary>
/// Checks every reference of every asset and derives the bundles each bundle needs: a text "x/y" whose x names a
/// bundle must name an asset y of it; a required reference (a material's shader) must resolve, or name a built-in shader.
/// </summary>
public static class DependencyFinder
{
    public static Dictionary<string, SortedSet<string>> Find(IReadOnlyList<SourceBundle> bundles)
    {
        var byName = new Dictionary<string, SourceBundle>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            byName[bundle.FolderName] = bundle;
            byName[bundle.Name] = bundle;
        }

        var dependencies = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            var needs = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var asset in bundle.Assets)
            {
                foreach (var use in asset.References)
                {
                    if (Resolve(use, asset, byName) is { } target && target != bundle)
                        needs.Add(target.Name);
                }
            }
            dependencies[bundle.Name] = needs;
        }
        return dependencies;
    }

    private static SourceBundle? Resolve(ReferenceUse use, SourceAsset asset, Dictionary<string, SourceBundle> bundles)
    {
        if (!AssetReference.TryParse(use.Text, out var bundleName, out var assetName) || !bundles.TryGetValue(bundleName, out var target))
        {
            if (use.Required && !(use.Kind == AssetKind.Shader && Shader.Find(use.Text) is not null))
                throw new BuildException(asset.File, $"missing reference '{use.Text}': no bundle '{BundleFormat.WithExtension(bundleName.Length > 0 ? bundleName : use.Text)}' (write \"bundle/asset\")");
            return null;
        }
        if (!target.HasAsset(assetName, use.Kind))
            throw new BuildException(asset.File, $"missing reference '{use.Text}': bundle '{target.Name}' has no {use.Kind ?? "asset"} '{assetName}'");
        return target;
    }
}
