using Corvane.Engine;

namespace Corvane.Content.Output;

/// <summary>
/// The emulated package: "package.zip" with the platform folder under "assets/&lt;platform&gt;/", the archive a
/// device profile installs (Android keeps it as base.apk). iOS builds also get the app's unpacked content
/// folder, "Data/Raw/iOS/".
/// </summary>
public static class PackageWriter
{
    public const string ArchiveName = "package.zip";

    /// <summary>Writes the package; returns the archive's path.</summary>
    public static string Write(string directory, RuntimePlatform platform, string platformFolder, IReadOnlyList<(string Name, byte[] Data)> files)
    {
        var archive = Path.Combine(directory, ArchiveName);
        DeterministicZip.Write(archive, files.Select(f => ("assets/" + platformFolder + "/" + f.Name, f.Data)));
        if (platform == RuntimePlatform.IPhonePlayer)
        {
            foreach (var (name, data) in files)
            {
                var path = Path.Combine(directory, "Data", "Raw", platformFolder, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, data);
            }
        }
        return archive;
    }
}
