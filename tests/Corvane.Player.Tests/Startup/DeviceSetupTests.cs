/*
 * Calls DeviceSetup.Prepare in the test process and checks what it makes of the device root: a new
 * or empty folder is installed, an installed device keeps its package, and a file or a folder with
 * foreign content is refused. Each test works below its own temporary folder, which is also passed
 * to Prepare as its second argument. Log lines are caught by a sink that the constructor adds and
 * Dispose removes, since the log is shared by the whole process.
 */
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
        // Prepare runs inside the test process, so the process-wide state is reset to keep one
        // test from affecting the next.
        ProcessState.ResetAll();
        _temp.Dispose();
    }

    [Fact]
    public void AFreshDeviceGetsTheGivenPackage()
    {
        var package = PackageWith("assets/Config.txt", "7");
        var options = new PlayerOptions { DeviceDirectory = _temp.Combine("dev"), PackagePath = package };

        var profile = DeviceSetup.Prepare(options, _temp.Path);

        // The profile comes back with the install already done, so IsFreshInstall is false even
        // though the root did not exist before.
        Assert.False(profile.IsFreshInstall);
        Assert.Equal(File.ReadAllBytes(package), File.ReadAllBytes(profile.PackageArchive));
        Assert.True(Directory.Exists(profile.DataDirectory));
    }

    [Fact]
    public void ResetWipesTheRootAndInstallsAgain()
    {
        // No package is given here, and Prepare still yields an installed device.
        var options = new PlayerOptions { DeviceDirectory = _temp.Combine("dev") };
        var first = DeviceSetup.Prepare(options, _temp.Path);
        // The leftover goes inside the data folder, which exists again after the reset; its
        // absence shows that the old content was wiped and not merely installed over.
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

        // The second package holds "8" and so differs from the installed one; equal bytes
        // afterwards prove that it was not copied.
        DeviceSetup.Prepare(options with { PackagePath = PackageWith("assets/Config.txt", "8") }, _temp.Path);

        Assert.Equal(installed, File.ReadAllBytes(profile.PackageArchive));
        Assert.Contains(_logs.Lines, line => line.Contains("--package is ignored"));
    }

    /// <summary>
    /// Both cases expect the same refusal: --reset-device must not wipe a folder that is not a
    /// device, or a mistyped path would cost the user their files.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderThatHoldsFilesAndIsNoDeviceIsRefusedAndKept(bool reset)
    {
        var precious = _temp.Combine("home");
        Directory.CreateDirectory(precious);
        File.WriteAllText(Path.Combine(precious, "notes.txt"), "keep");

        var e = Assert.Throws<StartupException>(() => DeviceSetup.Prepare(new PlayerOptions { DeviceDirectory = precious, ResetDevice = reset }, _temp.Path));

        Assert.Equal($"the folder {precious} holds files and is no emulated device; give --device a new or empty folder", e.Message);
        // The listing also shows that Prepare added nothing of its own before refusing.
        Assert.Equal(["notes.txt"], Directory.EnumerateFileSystemEntries(precious).Select(Path.GetFileName));
    }

    [Fact]
    public void AnEmptyFolderBecomesADevice()
    {
        var empty = _temp.Combine("empty");
        Directory.CreateDirectory(empty);

        Assert.False(DeviceSetup.Prepare(new PlayerOptions { DeviceDirectory = empty }, _temp.Path).IsFreshInstall);
    }

    [Fact]
    public void ADeviceRootThatIsAFileIsRefused()
    {
        var file = _temp.Combine("device.txt");
        File.WriteAllText(file, "a file");

        var e = Assert.Throws<StartupException>(() => DeviceSetup.Prepare(new PlayerOptions { DeviceDirectory = file }, _temp.Path));

        Assert.Equal($"the device root {file} is a file; --device needs a folder", e.Message);
        Assert.Equal("a file", File.ReadAllText(file));
    }

    /// <summary>
    /// A null text means that the package file is never written, which gives the "no such file"
    /// case; the others write text that is no zip archive.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "not a zip", "it is not a zip archive")]
    [InlineData(RuntimePlatform.IPhonePlayer, "not a zip", "it is not a zip archive")]
    [InlineData(RuntimePlatform.Android, null, "there is no such file")]
    public void AFailedInstallLeavesNoHalfMadeDeviceAndTheNextStartInstalls(RuntimePlatform platform, string? packageText, string reason)
    {
        var root = _temp.Combine("dev");
        var broken = _temp.Combine("broken.apk");
        if (packageText is not null)
            File.WriteAllText(broken, packageText);
        var options = new PlayerOptions { DeviceDirectory = root, Platform = platform, PackagePath = broken };

        var e = Assert.Throws<StartupException>(() => DeviceSetup.Prepare(options, _temp.Path));

        Assert.StartsWith($"cannot install the package {broken} on the device {root}: {reason}", e.Message);
        // The root must be gone. A leftover could be taken for an installed device, which ignores
        // --package, or for a folder of foreign files, which is refused; either would block the
        // retry below.
        Assert.False(Directory.Exists(root));
        var profile = DeviceSetup.Prepare(options with { PackagePath = PackageWith("assets/Config.txt", "9") }, _temp.Path);
        Assert.False(profile.IsFreshInstall);
    }

    /// <summary>
    /// Each platform has its own folder name, so the default devices of the two do not share a
    /// root.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    public void TheDefaultRootSitsInTheRepositoryWhenRunFromInsideIt(RuntimePlatform platform, string folder)
    {
        var repository = _temp.Combine("repo");
        var nested = Path.Combine(repository, "src", "Corvane.Player");
        Directory.CreateDirectory(nested);
        File.WriteAllText(Path.Combine(repository, "Corvane.sln"), "");

        // The search goes upwards from the start folder: src/Corvane.Player lies two levels below
        // the folder holding Corvane.sln, and .devices is placed beside that file.
        Assert.Equal(Path.Combine(repository, ".devices", folder), DeviceSetup.DefaultRoot(platform, nested));
        // With no solution file in the start folder or above it, the start folder itself is the
        // base. The repo folder below it does not count.
        Assert.Equal(Path.Combine(_temp.Path, ".devices", folder), DeviceSetup.DefaultRoot(platform, _temp.Path));
    }

    /// <summary>
    /// Makes a zip archive with a single text entry; the random name lets one test build several
    /// packages.
    /// </summary>
    private string PackageWith(string entry, string text)
    {
        var path = _temp.Combine(Guid.NewGuid().ToString("N") + ".apk");
        using var archive = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
        // On return the writer is disposed first, which flushes the text, and then the archive,
        // which writes its directory. The caller therefore gets the path of a finished file.
        using var writer = new StreamWriter(archive.CreateEntry(entry).Open());
        writer.Write(text);
        return path;
    }
}
