/*
 * Checks how an AssetBundleManifest orders dependencies, which graphs it refuses, and that it
 * survives being stored in a bundle. Build turns short tuples of a name and its direct
 * dependencies into a manifest, with a hash of the name as the bundle's hash.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Assets;

public sealed class AssetBundleManifestTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Hash128 HashOf(string name) => Hash128.Compute(BundleFixtures.Text(name));

    private static AssetBundleManifest Build(params (string Name, string[] Direct)[] bundles)
        => AssetBundleManifest.Build(bundles.Select(b => (b.Name, HashOf(b.Name), (IReadOnlyCollection<string>)b.Direct)));

    [Fact]
    public void A_chain_loads_its_deepest_dependency_first()
    {
        var manifest = Build(("a", ["b"]), ("b", ["c"]), ("c", []));

        // The order is the load order, and the bundle asked about is not part of it.
        Assert.Equal(["c", "b"], manifest.GetAllDependencies("a"));
        Assert.Equal(["b"], manifest.GetDirectDependencies("a"));
        Assert.Empty(manifest.GetAllDependencies("c"));
    }

    [Fact]
    public void A_diamond_names_the_shared_dependency_once_before_both_users()
    {
        // "right" is given before "left", yet both queries return "left" first, so the result does
        // not depend on how the input was ordered.
        var manifest = Build(("top", ["right", "left"]), ("left", ["base"]), ("right", ["base"]), ("base", []));

        Assert.Equal(["base", "left", "right"], manifest.GetAllDependencies("top"));
        Assert.Equal(["left", "right"], manifest.GetDirectDependencies("top"));
        Assert.Equal(["base", "left", "right", "top"], manifest.GetAllAssetBundles());
    }

    [Fact]
    public void Cycles_and_unknown_dependencies_are_refused()
    {
        // The graph is checked while building, and the message spells out the whole round.
        var cycle = Assert.Throws<InvalidOperationException>(() => Build(("a", ["b"]), ("b", ["a"])));
        Assert.Contains("a -> b -> a", cycle.Message);
        var unknown = Assert.Throws<InvalidOperationException>(() => Build(("a", ["ghost"])));
        Assert.Contains("'ghost'", unknown.Message);
    }

    [Fact]
    public void The_manifest_round_trips_through_its_bundle_with_hashes()
    {
        var built = Build(("ui.assetbundle", ["shared.assetbundle"]), ("shared.assetbundle", []));
        var writer = new BundleWriter("Android");
        writer.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, built.ToJson());
        using var files = new BundleFixtures();

        // Reads by the literal name, so changing the value of AssetBundleManifest.AssetName fails
        // here.
        var manifest = AssetBundle.LoadFromFile(files.Write(writer))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        Assert.Equal(["shared.assetbundle"], manifest.GetAllDependencies("ui.assetbundle"));
        Assert.Equal(HashOf("ui.assetbundle"), manifest.GetAssetBundleHash("ui.assetbundle"));
        // A bundle the manifest does not know gives an invalid hash and an empty list, not an
        // exception.
        Assert.False(manifest.GetAssetBundleHash("unknown.assetbundle").IsValid);
        Assert.Empty(manifest.GetAllDependencies("unknown.assetbundle"));
    }
}
