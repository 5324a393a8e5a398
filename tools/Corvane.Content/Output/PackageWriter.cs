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

    /// <summary>Adds the package below <paramref name="directory"/> (a path in the tree); returns the archive's path there.</summary>
    public static string Write(OutputTree tree, string directory, RuntimePlatform platform, string platformFolder, IReadOnlyList<(string Name, byte[] Data)> files)
    {
        var archive = directory + "/" + ArchiveName;
        tree.Add(archive, DeterministicZip.Write(files.Select(f => ("assets/" + platformFolder + "/" + f.Name, f.Data))));
        if (platform == RuntimePlatform.IPhonePlayer)
        {
            foreach (var (name, data) in files)
                tree.Add($"{directory}/Data/Raw/{platformFolder}/{name}", data);
        }
        return archive;
    }
}
