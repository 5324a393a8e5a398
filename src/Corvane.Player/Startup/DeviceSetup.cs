using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Player.Cli;

namespace Corvane.Player.Startup;

/// <summary>
/// Makes the emulated device ready: default root, reset on request, install on a first start. A device root
/// is a folder that is missing, empty or marked as a device, never someone's own folder.
/// </summary>
public static class DeviceSetup
{
    private const string DevicesFolder = ".devices";
    private const string RepositoryMarker = "Corvane.sln";

    /// <param name="defaultPackage">Installed on a fresh device when the command line names no package.</param>
    /// <param name="packageId">The game's package id; null keeps the device's default.</param>
    /// <exception cref="StartupException">The root is a file or someone's folder, or the package cannot be installed.</exception>
    public static DeviceProfile Prepare(PlayerOptions options, string currentDirectory, string? defaultPackage = null, string? packageId = null)
    {
        var root = options.DeviceDirectory ?? DefaultRoot(options.Platform, currentDirectory);
        var profile = new DeviceProfile(Path.GetFullPath(root, currentDirectory), options.Platform)
        {
            ProcessBits = options.ProcessBits,
            PackageId = packageId ?? DeviceProfile.DefaultPackageId,
        };
        RefuseForeignRoot(profile);
        if (options.ResetDevice)
        {
            profile.Reset();
            Log.Info($"Device reset: {profile.RootDirectory}");
        }

        var fresh = profile.IsFreshInstall;
        if (fresh)
        {
            var package = (options.PackagePath ?? defaultPackage) is { } given ? Path.GetFullPath(given, currentDirectory) : null;
            Install(profile, package);
            StartStages.Complete(StartStage.Install, $"{package ?? "an empty package"} on the fresh device {profile.RootDirectory}");
            if (options.ObbPath is { } obb)
                ExpansionArchive.Place(profile, Path.GetFullPath(obb, currentDirectory));
        }
        else if (options.PackagePath is not null)
        {
            Log.Warning($"The device {profile.RootDirectory} is already installed; --package is ignored (add --reset-device to install it afresh)");
        }
        if (!fresh)
            StartStages.Complete(StartStage.Install, $"the device {profile.RootDirectory} is installed already");
        if (!fresh && options.ObbPath is not null)
            Log.Warning($"The device {profile.RootDirectory} is already installed; --obb is ignored (add --reset-device to place it afresh)");
        return profile;
    }

    private static void RefuseForeignRoot(DeviceProfile profile)
    {
        var root = profile.RootDirectory;
        if (File.Exists(root))
            throw new StartupException($"the device root {root} is a file; --device needs a folder");
        if (profile.IsFreshInstall && Directory.Exists(root) && Directory.EnumerateFileSystemEntries(root).Any())
            throw new StartupException($"the folder {root} holds files and is no emulated device; give --device a new or empty folder");
    }

    // A failed install takes back what it made, so the next start installs again instead of meeting a half-made device.
    private static void Install(DeviceProfile profile, string? package)
    {
        var existed = Directory.Exists(profile.RootDirectory);
        try
        {
            profile.Install(package);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            if (Directory.Exists(profile.RootDirectory))
                Directory.Delete(profile.RootDirectory, recursive: true);
            if (existed)
                Directory.CreateDirectory(profile.RootDirectory);
            var reason = e switch
            {
                FileNotFoundException => "there is no such file",
                InvalidDataException => "it is not a zip archive (" + e.Message + ")",
                _ => e.Message,
            };
            throw new StartupException($"cannot install the package {package} on the device {profile.RootDirectory}: {reason}");
        }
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
        _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, "the player emulates Android and iOS only"),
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
