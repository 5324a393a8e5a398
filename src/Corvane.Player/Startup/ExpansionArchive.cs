using Corvane.Engine;
using Corvane.Engine.Device;

namespace Corvane.Player.Startup;

/// <summary>Puts an expansion archive where the store puts it on an Android device, under the store's name for it.</summary>
public static class ExpansionArchive
{
    /// <summary>"main.&lt;version code&gt;.&lt;package id&gt;.obb" in the device's expansion folder.</summary>
    public static string PathOn(DeviceProfile profile) =>
        profile.ObbDirectory + $"main.{profile.VersionCode}.{profile.PackageId}.obb";

    /// <exception cref="StartupException">The archive does not exist, or the device has no expansion folder.</exception>
    public static void Place(DeviceProfile profile, string source)
    {
        if (profile.ObbDirectory.Length == 0)
            throw new StartupException($"--obb is for Android devices; a {profile.Platform} device has no expansion folder");
        if (!File.Exists(source))
            throw new StartupException($"expansion archive not found: {source}");
        var target = PathOn(profile);
        Directory.CreateDirectory(profile.ObbDirectory);
        File.Copy(source, target, overwrite: true);
        Log.Info($"Placed the expansion archive {source} at {target}");
    }
}
