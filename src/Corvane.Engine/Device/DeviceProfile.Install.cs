using System.IO.Compression;

namespace Corvane.Engine.Device;

public sealed partial class DeviceProfile
{
    private const string AssetsPrefix = "assets/";

    /// <summary>
    /// Installs a package zip (or, given none, an empty but valid package) the way the platform keeps it:
    /// Android copies the archive to base.apk; iOS and desktop unpack its "assets/" into the content folder.
    /// The data and expansion folders are created too.
    /// </summary>
    public void Install(string? packageArchiveSource = null)
    {
        if (packageArchiveSource is not null && !File.Exists(packageArchiveSource))
            throw new FileNotFoundException($"Package archive '{packageArchiveSource}' not found", packageArchiveSource);

        Directory.CreateDirectory(RootDirectory);
        if (Platform == RuntimePlatform.Android)
            InstallArchive(packageArchiveSource);
        else
            UnpackAssets(packageArchiveSource);

        Directory.CreateDirectory(DataDirectory);
        if (ObbDirectory.Length > 0)
            Directory.CreateDirectory(ObbDirectory);
        File.WriteAllText(MarkerPath, $"{Platform}|{PackageId}|{VersionText}|{VersionCode}\n");
    }

    private void InstallArchive(string? source)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PackageArchive)!);
        var staging = PackageArchive + ".tmp";
        File.Delete(staging);
        if (source is null)
        {
            using var archive = ZipFile.Open(staging, ZipArchiveMode.Create);
            archive.CreateEntry(AssetsPrefix);
        }
        else
        {
            // Opening it first rejects a file that is not a zip before anything is replaced.
            using (ZipFile.OpenRead(source))
            {
            }
            File.Copy(source, staging);
        }
        File.Move(staging, PackageArchive, overwrite: true);
    }

    private void UnpackAssets(string? source)
    {
        var target = ContentDirectory;
        if (Directory.Exists(target))
            Directory.Delete(target, recursive: true);
        Directory.CreateDirectory(target);
        if (source is null)
            return;

        var root = Path.GetFullPath(target) + Path.DirectorySeparatorChar;
        using var archive = ZipFile.OpenRead(source);
        foreach (var entry in archive.Entries)
        {
            if (!entry.FullName.StartsWith(AssetsPrefix, StringComparison.Ordinal) || entry.FullName.Length == AssetsPrefix.Length)
                continue;
            var destination = Path.GetFullPath(Path.Combine(target, entry.FullName[AssetsPrefix.Length..]));
            // An entry naming a place outside the content folder is refused, not followed.
            if (!destination.StartsWith(root, StringComparison.Ordinal))
                throw new InvalidDataException($"Package entry '{entry.FullName}' points outside the package");
            if (entry.FullName.EndsWith('/'))
            {
                Directory.CreateDirectory(destination);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            entry.ExtractToFile(destination, overwrite: true);
        }
    }
}
