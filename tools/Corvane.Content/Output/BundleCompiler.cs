/*
 * Packs the scanned bundles into bundle files and then describes them in a manifest bundle.
 * Dependencies are worked out for the whole set first, because a bundle may refer to one that is
 * packed after it. Each hash is taken from the finished bytes, so the manifest has to come last.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Content.Sources;

namespace Corvane.Content.Output;

/// <summary>Writes each source bundle as a bundle file, then the manifest bundle named after the platform folder.</summary>
public static class BundleCompiler
{
    public static void Compile(IReadOnlyList<SourceBundle> bundles, PlatformFolder folder, string platformName, Action<string> progress)
    {
        var dependencies = DependencyFinder.Find(bundles);
        var entries = new List<(string Name, Hash128 Hash, IReadOnlyCollection<string> Direct)>();
        for (var i = 0; i < bundles.Count; i++)
        {
            var bundle = bundles[i];
            progress($"bundle {i + 1}/{bundles.Count}: {bundle.Name} ({bundle.Assets.Count} assets)");
            var writer = new BundleWriter(bundle.Name);
            foreach (var asset in bundle.Assets)
                writer.Add(asset.Name, asset.Kind, asset.Payload);
            var bytes = writer.ToArray();
            folder.Add(bundle.Name, bytes);
            entries.Add((bundle.Name, Hash128.Compute(bytes), dependencies[bundle.Name]));
        }

        AssetBundleManifest manifest;
        try
        {
            manifest = AssetBundleManifest.Build(entries);
        }
        catch (InvalidOperationException e)
        {
            // Cli reports only BuildExceptions as a plain error line, so a set of bundles the
            // manifest refuses is rethrown as one, against the assets folder as a whole.
            throw new BuildException("assets/", e.Message, e);
        }
        var manifestBundle = new BundleWriter(platformName);
        manifestBundle.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());
        folder.Add(platformName, manifestBundle.ToArray());
    }
}
