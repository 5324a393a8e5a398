using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Player.Cli;
using Corvane.Player.Startup;
using Corvane.Player.Tests.Support;

namespace Corvane.Player.Tests.Startup;

public sealed class DeviceSetupTests : IDisposable
{
    private readonly TempDirectory _temp = new();
    private readonly CaptureLogSink _logs = new();

    public DeviceSetupTests() => Log.AddSink(_logs);

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        ProcessState.ResetAll();
        _temp.Dispose();
    }

    [Fact]
    public void AFreshDeviceGetsTheGivenPackage()
    {
        var package = PackageWith("assets/Config.txt", "7");
        var options = new PlayerOptions { DeviceDirectory = _temp.Combine("dev"), PackagePath = package };

        var profile = DeviceSetup.Prepare(options, _temp.Path);

        Assert.False(profile.IsFreshInstall);
        Assert.Equal(File.ReadAllBytes(package), File.ReadAllBytes(profile.PackageArchive));
        Assert.True(Directory.Exists(profile.DataDirectory));
    }

    [Fact]
    public void ResetWipesTheRootAndInstallsAgain()
    {
        var options = new PlayerOptions { DeviceDirectory = _temp.Combine("dev") };
        var first = DeviceSetup.Prepare(options, _temp.Path);
        var leftover = Path.Combine(first.DataDirectory, "Android", "files.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(leftover)!);
        File.WriteAllText(leftover, "old");

        var again = DeviceSetup.Prepare(options with { ResetDevice = true }, _temp.Path);

        Assert.False(File.Exists(leftover));
        Assert.True(Directory.Exists(again.DataDirectory));
        Assert.False(again.IsFreshInstall);
    }

    [Fact]
    public void AnInstalledDeviceKeepsItsPackageAndSaysWhy()
    {
        var options = new PlayerOptions { DeviceDirectory = _temp.Combine("dev") };
        var profile = DeviceSetup.Prepare(options, _temp.Path);
        var installed = File.ReadAllBytes(profile.PackageArchive);

        DeviceSetup.Prepare(options with { PackagePath = PackageWith("assets/Config.txt", "8") }, _temp.Path);

        Assert.Equal(installed, File.ReadAllBytes(profile.PackageArchive));
        Assert.Contains(_logs.Lines, line => line.Contains("--package is ignored"));
    }

    [Fact]
    public void ResetRefusesAFolderThatIsNoDevice()
    {
        var precious = _temp.Combine("home");
        Directory.CreateDirectory(precious);
        File.WriteAllText(Path.Combine(precious, "notes.txt"), "keep");

        Assert.Throws<InvalidOperationException>(() => DeviceSetup.Prepare(new PlayerOptions { DeviceDirectory = precious, ResetDevice = true }, _temp.Path));
        Assert.True(File.Exists(Path.Combine(precious, "notes.txt")));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.Desktop, "Desktop")]
    public void TheDefaultRootSitsInTheRepositoryWhenRunFromInsideIt(RuntimePlatform platform, string folder)
    {
        var repository = _temp.Combine("repo");
        var nested = Path.Combine(repository, "src", "Corvane.Player");
        Directory.CreateDirectory(nested);
        File.WriteAllText(Path.Combine(repository, "Corvane.sln"), "");

        Assert.Equal(Path.Combine(repository, ".devices", folder), DeviceSetup.DefaultRoot(platform, nested));
        Assert.Equal(Path.Combine(_temp.Path, ".devices", folder), DeviceSetup.DefaultRoot(platform, _temp.Path));
    }

    private string PackageWith(string entry, string text)
    {
        var path = _temp.Combine(Guid.NewGuid().ToString("N") + ".apk");
        using var archive = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
        using var writer = new StreamWriter(archive.CreateEntry(entry).Open());
        writer.Write(text);
        return path;
    }
}
