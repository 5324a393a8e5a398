using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Player.Cli;

namespace Corvane.Player.Startup;

/// <summary>Makes the emulated device ready: default root, reset on request, install on a first start.</summary>
public static class DeviceSetup
{
    private const string DevicesFolder = ".devices";
    private const string RepositoryMarker = "Corvane.sln";

    /// <param name="defaultPackage">Installed on a fresh device when the command line names no package.</param>
    public static DeviceProfile Prepare(PlayerOptions options, string currentDirectory, string? defaultPackage = null)
    {
        var root = options.DeviceDirectory ?? DefaultRoot(options.Platform, currentDirectory);
        var profile = new DeviceProfile(Path.GetFullPath(root, currentDirectory), options.Platform) { ProcessBits = options.ProcessBits };
        if (options.ResetDevice)
        {
            profile.Reset();
            Log.Info($"Device reset: {profile.RootDirectory}");
        }

        var fresh = profile.IsFreshInstall;
        if (fresh)
        {
            var package = (options.PackagePath ?? defaultPackage) is { } given ? Path.GetFullPath(given, currentDirectory) : null;
            profile.Install(package);
            Log.Info($"Installed {package ?? "an empty package"} on the fresh device {profile.RootDirectory}");
            if (options.ObbPath is { } obb)
                ExpansionArchive.Place(profile, Path.GetFullPath(obb, currentDirectory));
        }
        else if (options.PackagePath is not null)
        {
            Log.Warning($"The device {profile.RootDirectory} is already installed; --package is ignored (add --reset-device to install it afresh)");
        }
        if (!fresh && options.ObbPath is not null)
            Log.Warning($"The device {profile.RootDirectory} is already installed; --obb is ignored (add --reset-device to place it afresh)");
        return profile;
    }

    /// <summary>"&lt;repository&gt;/.devices/&lt;platform&gt;" inside the repository, else under the current directory.</summary>
    public static string DefaultRoot(RuntimePlatform platform, string currentDirectory)
    {
        var baseDirectory = FindRepository(currentDirectory) ?? currentDirectory;
        return Path.Combine(baseDirectory, DevicesFolder, FolderName(platform));
    }

    public static string FolderName(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        _ => "Desktop",
    };

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds the solution, or null.</summary>
    internal static string? FindRepository(string start)
    {
        for (var directory = new DirectoryInfo(start); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, RepositoryMarker)))
                return directory.FullName;
        }
        return null;
    }
}
