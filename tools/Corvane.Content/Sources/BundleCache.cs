namespace Corvane.Content.Sources;

/// <summary>
/// The scanned bundles of earlier builds in this process, each kept with the state of its folder's files (names,
/// sizes, write times): a rebuild scans again only the folders that changed. References between bundles are
/// checked again on every build, so a kept bundle still meets a changed one.
/// </summary>
public sealed class BundleCache
{
    private readonly Dictionary<string, (string Stamp, SourceBundle Bundle)> _bundles = new(StringComparer.Ordinal);

    /// <summary>How many folders the last build scanned again.</summary>
    public int Scanned { get; private set; }

    internal void BeginBuild() => Scanned = 0;

    internal SourceBundle Scan(string folder)
    {
        var stamp = Stamp(folder);
        if (_bundles.TryGetValue(folder, out var kept) && kept.Stamp == stamp)
            return kept.Bundle;
        var bundle = AssetScanner.Scan(folder);
        _bundles[folder] = (stamp, bundle);
        Scanned++;
        return bundle;
    }

    private static string Stamp(string folder) => string.Join('\n', Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(file => new FileInfo(file))
        .Select(info => $"{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}"));
}
