/*
 * Checks the folder names, paths and URLs that AppConst works out for each platform. Each test
 * goes through Apply, which installs a device profile rooted in a temporary directory and then
 * initialises AppConst. The results are read from static members and compared with paths built
 * from the same profile.
 */
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Testing;

namespace Corvane.Tests.Core;

public sealed class AppConstTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// The random suffix gives each test a directory of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "corvane-appconst-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _host.Dispose();
        // Directory.Delete throws when the directory is missing, so it is checked first.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private DeviceProfile Apply(RuntimePlatform platform)
    {
        var profile = new DeviceProfile(_root, platform);
        // The profile goes in before Initialize, which picks its values by the current platform.
        Application.ApplyProfile(profile);
        AppConst.Initialize();
        return profile;
    }

    [Fact]
    public void On_a_desktop_the_platform_values_stay_null_after_initialisation()
    {
        Apply(RuntimePlatform.Desktop);

        Assert.All(
            new[] { AppConst.SubPath, AppConst.Device, AppConst.AppContentPath, AppConst.AppContentUrl, AppConst.AppDataPath, AppConst.AppDataUrl },
            Assert.Null);
        Assert.Equal("1.00", AppConst.PubVer);
        Assert.True(AppConst.NeedUpdate);
        // Only the start is compared, leaving the port free to vary.
        Assert.StartsWith("http://127.0.0.1:", AppConst.CheckUrl);
        Assert.False(AppConst.CheckUrl.EndsWith('/'));
    }

    [Fact]
    public void Android_paths_point_into_the_package_archive_and_the_data_directory()
    {
        var device = Apply(RuntimePlatform.Android);

        Assert.Equal("Android", AppConst.SubPath);
        Assert.Equal("Android", AppConst.Device);
        Assert.Equal(device.PackageArchive + "!assets/Android/", AppConst.AppContentPath);
        Assert.Equal("jar:file://" + device.PackageArchive + "!/assets/Android/", AppConst.AppContentUrl);
        Assert.Equal(device.DataDirectory + "/Android/", AppConst.AppDataPath);
        Assert.Equal("file://" + device.DataDirectory + "/Android/", AppConst.AppDataUrl);
    }

    [Fact]
    public void iOS_paths_use_the_packaged_folder_and_file_urls()
    {
        var device = Apply(RuntimePlatform.IPhonePlayer);

        Assert.Equal("iOS", AppConst.SubPath);
        Assert.Equal(device.PackagedContentPath + "/iOS/", AppConst.AppContentPath);
        Assert.Equal("file://" + AppConst.AppContentPath, AppConst.AppContentUrl);
        Assert.Equal(device.DataDirectory + "/iOS/", AppConst.AppDataPath);
    }

    [Fact]
    public void RebuildPath_overwrites_a_script_changed_folder_name()
    {
        Apply(RuntimePlatform.Android);
        // Both values are spoiled first, so the assertions pass only if RebuildPath works them out
        // again.
        AppConst.SubPath = "Elsewhere";
        AppConst.AppDataPath = "/nowhere/";

        AppConst.RebuildPath();

        Assert.Equal("Android", AppConst.SubPath);
        Assert.EndsWith("/Android/", AppConst.AppDataPath);
    }
}
