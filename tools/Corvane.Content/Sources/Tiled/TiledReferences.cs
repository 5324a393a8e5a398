namespace Corvane.Content.Sources.Tiled;

/// <summary>
/// Turns a file a map or tile set names (relative to itself) into the "bundle/asset" reference of the asset the
/// builder makes of it. The file must lie in one of the bundle folders, where the scanner picks it up by itself.
/// </summary>
internal static class TiledReferences
{
    /// <exception cref="BuildException">The file is missing, lies outside every bundle folder, or has another suffix.</exception>
    public static (string Reference, string Path) Resolve(string fromFile, string bundleFolder, string relative, string suffix, string what)
    {
        var path = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(fromFile)!, relative));
        if (!path.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            throw new BuildException(fromFile, $"{what} '{relative}' must be a {suffix} file");
        if (!File.Exists(path))
            throw new BuildException(fromFile, $"{what} '{relative}' not found (looked for {path})");
        var assets = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(bundleFolder)))!;
        var inside = Path.GetRelativePath(assets, path);
        var firstSlash = inside.IndexOf(Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (inside.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(inside) || firstSlash <= 0)
            throw new BuildException(fromFile, $"{what} '{relative}' lies outside the bundle folders under {assets}");
        var name = Path.GetFileName(path)[..^suffix.Length];
        return (inside[..firstSlash] + "/" + name, path);
    }

    public static ReferenceUse Use(string reference, string kind) => new(reference, Required: true, kind);
}
