using Corvane.Engine.Web;

namespace Corvane.Engine.Assets;

/// <summary>
/// Reads the bytes of a bundle from a plain path or from "&lt;archive&gt;!&lt;entry&gt;", an entry of the
/// emulated package archive (the Android content path "…/base.apk!assets/Android/ui.assetbundle").
/// </summary>
internal static class BundleSource
{
    public static byte[] Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (File.Exists(path))
            return File.ReadAllBytes(path);
        for (var marker = path.IndexOf('!'); marker > 0; marker = path.IndexOf('!', marker + 1))
        {
            var archive = path[..marker];
            if (File.Exists(archive))
                return ReadEntry(archive, path[(marker + 1)..].TrimStart('/'));
        }
        throw new FileNotFoundException($"no such file: {path}", path);
    }

    private static byte[] ReadEntry(string archive, string entry)
    {
        var response = PackageArchiveSource.Fetch(PackageArchiveSource.Scheme + archive + "!/" + entry);
        if (response.IsHttpError)
            throw new FileNotFoundException($"'{entry}' is not in the archive '{archive}'", entry);
        if (response.IsNetworkError)
            throw new IOException(response.Error);
        return response.Data;
    }
}
