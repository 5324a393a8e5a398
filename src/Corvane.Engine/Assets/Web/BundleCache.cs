namespace Corvane.Engine.Assets.Web;

/// <summary>
/// Bundles fetched by content hash, kept under the device root in "cache/bundles/&lt;hash&gt;". A file is used
/// only while its bytes still have that hash, so a damaged copy is fetched again instead of loaded.
/// </summary>
internal static class BundleCache
{
    /// <summary>The cache folder of the running device; null without a device profile (nothing is cached then).</summary>
    public static string? Directory => Application.Profile is { } profile
        ? Path.Combine(profile.RootDirectory, "cache", "bundles")
        : null;

    public static byte[]? TryRead(Hash128 hash)
    {
        var path = PathFor(hash);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            var data = File.ReadAllBytes(path);
            if (Hash128.Compute(data) == hash)
                return data;
            File.Delete(path);
        }
        catch (IOException)
        {
            // Unreadable copy: fetched again like a miss.
        }
        return null;
    }

    /// <summary>Keeps bytes whose content hash is <paramref name="hash"/>; anything else is not stored under that name.</summary>
    public static void Store(Hash128 hash, byte[] data)
    {
        var path = PathFor(hash);
        if (path is null || Hash128.Compute(data) != hash)
            return;
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var staging = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(staging, data);
        File.Move(staging, path, overwrite: true);
    }

    private static string? PathFor(Hash128 hash)
        => hash.IsValid && Directory is { } directory ? Path.Combine(directory, hash.ToString()) : null;
}
