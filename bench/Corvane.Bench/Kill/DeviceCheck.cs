using System.Globalization;
using Corvane.Engine.Formats;

namespace Corvane.Bench.Kill;

/// <summary>
/// What a device folder holds after an update against what the server serves: every listed file with its
/// size and digest (a file the first run leaves in the package must still be the packaged one), the saved
/// files list and the saved resource version. Each fault names the file, what was expected and what was found.
/// </summary>
internal static class DeviceCheck
{
    private const string VersionKey = "ResVersion";
    private const string DataFolder = "AppData";

    public static List<string> Faults(string device, RemoteList remote, IReadOnlyDictionary<string, DownloadFile> packaged)
    {
        var listName = FilesList.FileName(remote.SubPath);
        var lists = Directory.EnumerateFiles(device, listName, SearchOption.AllDirectories).ToList();
        if (lists.Count != 1)
            return [$"{listName}: expected one saved list, found {lists.Count}"];
        var localList = lists[0];
        var dataPath = Path.GetDirectoryName(localList)!;
        var faults = new List<string>();
        foreach (var file in remote.Files)
        {
            if (FileFault(Path.Combine(dataPath, file.Name), file, packaged) is { } fault)
                faults.Add($"{file.Name}: expected {file.Size} bytes md5 {file.Md5}, found {fault}");
        }
        if (File.ReadAllText(localList) != remote.Text)
            faults.Add($"{listName}: expected the served list, found another");
        var version = SavedVersion(Path.Combine(Path.GetDirectoryName(dataPath)!, DataFolder));
        var expected = remote.Version.ToString(CultureInfo.InvariantCulture);
        if (version != expected)
            faults.Add($"{VersionKey}: expected {expected}, found {version ?? "none"}");
        return faults;
    }

    /// <summary>Where a kill left the update: how many listed files are whole, and which list and version are saved.</summary>
    public static string Describe(string device, RemoteList remote, IReadOnlyDictionary<string, DownloadFile> packaged)
    {
        var listName = FilesList.FileName(remote.SubPath);
        if (Directory.EnumerateFiles(device, listName, SearchOption.AllDirectories).FirstOrDefault() is not { } localList)
            return "no files list";
        var dataPath = Path.GetDirectoryName(localList)!;
        var whole = remote.Files.Count(f => FileFault(Path.Combine(dataPath, f.Name), f, packaged) is null);
        var list = File.ReadAllText(localList) == remote.Text ? "served" : "installed";
        var version = SavedVersion(Path.Combine(Path.GetDirectoryName(dataPath)!, DataFolder)) ?? "none";
        return $"{whole} of {remote.Files.Count} files whole, the {list} list, version {version}";
    }

    private static string? FileFault(string path, DownloadFile file, IReadOnlyDictionary<string, DownloadFile> packaged)
    {
        if (!File.Exists(path))
        {
            // The first run copies only plain data; the rest is read from the package while the list leaves it there.
            if (FileNames.IsPlainData(file.Name) || !packaged.TryGetValue(file.Name, out var packagedFile))
                return "no file";
            return packagedFile == file ? null : $"only the packaged md5 {packagedFile.Md5}";
        }
        var bytes = File.ReadAllBytes(path);
        var md5 = ContentDigest.Md5(bytes);
        return bytes.LongLength == file.Size && md5 == file.Md5 ? null : $"{bytes.LongLength} bytes md5 {md5}";
    }

    // Read as the player reads it, from a fresh load of the device's data files.
    private static string? SavedVersion(string dataFolder)
    {
        AppDataUtil.Handles.Clear();
        AppDataUtil.RootDir = dataFolder + Path.DirectorySeparatorChar;
        return AppDataUtil.GetString("", VersionKey);
    }
}
