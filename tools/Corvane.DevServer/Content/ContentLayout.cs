using Corvane.Engine.Formats;

namespace Corvane.DevServer.Content;

/// <summary>Where a content build keeps what the server hands out (described in README.md).</summary>
internal sealed class ContentLayout(string root)
{
    public const string CdnFolderName = "cdn";
    public const string ConfigFolderName = "config";

    public string Root { get; } = root;

    public string CdnFolder(string device) => Path.Combine(Root, device, CdnFolderName);

    public string ConfigFolder(string device) => Path.Combine(Root, device, ConfigFolderName);

    /// <summary>The devices this folder holds a content build for: those with a files list to serve.</summary>
    public IReadOnlyList<string> BuiltDevices() =>
        Devices.All.Where(device => File.Exists(Path.Combine(CdnFolder(device), FilesListFormat.FileName(device)))).ToList();

    /// <summary>
    /// The identity of the game whose build the device folder holds, or null for a build without one (made by hand).
    /// Read on each call: a rebuild may change it while the server runs.
    /// </summary>
    /// <exception cref="GameSettingsException">The build carries settings that do not read.</exception>
    public GameSettings? GameSettingsFor(string device)
    {
        var path = Path.Combine(Root, device, GameSettings.BuildPath);
        return File.Exists(path) ? GameSettings.Read(path) : null;
    }

    /// <summary>The MD5 name of the most recently written configuration package, or null when there is none.</summary>
    public string? NewestConfigMd5(string device)
    {
        var folder = new DirectoryInfo(ConfigFolder(device));
        if (!folder.Exists)
            return null;
        return folder.EnumerateFiles("*" + ConfigPackageName.Extension)
            .Select(file => (file, md5: ConfigPackageName.FromFileName(file.Name)))
            .Where(entry => entry.md5 is not null)
            .OrderByDescending(entry => entry.file.LastWriteTimeUtc)
            .Select(entry => entry.md5)
            .FirstOrDefault();
    }
}
