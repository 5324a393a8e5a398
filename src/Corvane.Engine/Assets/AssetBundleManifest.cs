using System.Text.Json;

namespace Corvane.Engine.Assets;

/// <summary>
/// Every bundle of a build with its content hash, its direct dependencies and all its dependencies in load
/// order (a dependency always comes after the bundles it needs itself). Stored as the asset
/// "AssetBundleManifest" of the manifest bundle, as JSON:
/// { "bundles": [ { "name", "hash", "direct": [...], "all": [...] } ] }.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly SortedDictionary<string, Entry> _entries;

    private AssetBundleManifest(SortedDictionary<string, Entry> entries)
    {
        _entries = entries;
        Name = AssetName;
    }

    /// <summary>Orders the dependencies of every bundle; fails on a dependency cycle or a dependency that is not a bundle.</summary>
    public static AssetBundleManifest Build(IEnumerable<(string Name, Hash128 Hash, IReadOnlyCollection<string> Direct)> bundles)
    {
        var direct = new SortedDictionary<string, (Hash128 Hash, string[] Direct)>(StringComparer.Ordinal);
        foreach (var (name, hash, deps) in bundles)
        {
            if (!direct.TryAdd(name, (hash, deps.Distinct().Order(StringComparer.Ordinal).ToArray())))
                throw new ArgumentException($"bundle '{name}' is listed twice");
        }
        var entries = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var (name, (hash, deps)) in direct)
            entries[name] = new Entry(hash, deps, LoadOrder(name, direct));
        return new AssetBundleManifest(entries);
    }

    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json)
    {
        var entries = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
        var document = JsonSerializer.Deserialize(json, ManifestJsonContext.Default.ManifestDocument)
            ?? throw new FormatException("the manifest is empty");
        foreach (var bundle in document.Bundles ?? throw new FormatException("the manifest has no \"bundles\""))
        {
            if (string.IsNullOrEmpty(bundle.Name) || bundle.Hash is null || bundle.Direct is null || bundle.All is null)
                throw new FormatException("a manifest entry needs \"name\", \"hash\", \"direct\" and \"all\"");
            if (!entries.TryAdd(bundle.Name, new Entry(Hash128.Parse(bundle.Hash), bundle.Direct, bundle.All)))
                throw new FormatException($"the manifest lists '{bundle.Name}' twice");
        }
        return new AssetBundleManifest(entries);
    }

    public byte[] ToJson()
    {
        var document = new ManifestDocument
        {
            Bundles = [.. _entries.Select(e => new ManifestBundle { Name = e.Key, Hash = e.Value.Hash.ToString(), Direct = e.Value.Direct, All = e.Value.All })],
        };
        return JsonSerializer.SerializeToUtf8Bytes(document, ManifestJsonContext.Default.ManifestDocument);
    }

    /// <summary>Every bundle name, in ordinal order.</summary>
    public string[] GetAllAssetBundles() => [.. _entries.Keys];

    /// <summary>Direct and indirect dependencies in load order; empty for a bundle the manifest does not know.</summary>
    public string[] GetAllDependencies(string bundleName) => _entries.TryGetValue(bundleName, out var entry) ? [.. entry.All] : [];

    public string[] GetDirectDependencies(string bundleName) => _entries.TryGetValue(bundleName, out var entry) ? [.. entry.Direct] : [];

    /// <summary>The content hash; the zero (invalid) hash for a bundle the manifest does not know.</summary>
    public Hash128 GetAssetBundleHash(string bundleName) => _entries.TryGetValue(bundleName, out var entry) ? entry.Hash : default;

    // Depth first, dependencies of a dependency before it, direct dependencies in name order.
    private static string[] LoadOrder(string root, SortedDictionary<string, (Hash128 Hash, string[] Direct)> direct)
    {
        var order = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();

        void Visit(string name)
        {
            if (done.Contains(name))
                return;
            if (path.Contains(name))
                throw new InvalidOperationException("dependency cycle: " + string.Join(" -> ", path.SkipWhile(p => p != name).Append(name)));
            if (!direct.TryGetValue(name, out var entry))
                throw new InvalidOperationException($"'{path[^1]}' depends on '{name}', which is not a bundle of the build");
            path.Add(name);
            foreach (var dependency in entry.Direct)
                Visit(dependency);
            path.RemoveAt(path.Count - 1);
            done.Add(name);
            if (name != root)
                order.Add(name);
        }

        Visit(root);
        return [.. order];
    }

    private sealed record Entry(Hash128 Hash, string[] Direct, string[] All);
}
