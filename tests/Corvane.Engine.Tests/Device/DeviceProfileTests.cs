/*
 * Checks the folder layout, validation, installation and reset of a simulated device that lives
 * under a temporary root. Path tests read the profile and then the Application values after
 * ApplyProfile; install tests build small zip packages with MakePackage and look at what lands on
 * disk. Every profile is rooted at _root or a folder below it, so Dispose can remove whatever a
 * test wrote with one recursive delete.
 */
using System.IO.Compression;
using Corvane.Engine.Device;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Device;

public sealed class DeviceProfileTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// A path only; nothing is created here. The fresh GUID keeps tests apart, and Dispose checks
    /// for existence because several tests never touch the disk.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"corvane-device-{Guid.NewGuid():N}");

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void AndroidPathsFollowTheDeviceLayout()
    {
        // With only a root given, the profile is Android with the default package id and version,
        // which the expected paths below spell out.
        var profile = new DeviceProfile(_root);
        Assert.Equal(RuntimePlatform.Android, profile.Platform);
        Assert.Equal($"{_root}/Android/data/com.corvane.game/files", profile.DataDirectory);
        Assert.Equal($"{_root}/data/app/com.corvane.game/base.apk", profile.PackageArchive);
        Assert.Equal($"jar:file://{_root}/data/app/com.corvane.game/base.apk!/assets", profile.PackagedContentPath);
        Assert.Equal($"{_root}/Android/obb/com.corvane.game/", profile.ObbDirectory);
        Assert.Equal(("1.0.0", 1, 64), (profile.VersionText, profile.VersionCode, profile.ProcessBits));

        Application.ApplyProfile(profile);
        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.Equal(profile.DataDirectory, Application.PersistentDataPath);
        Assert.Equal(profile.PackagedContentPath, Application.StreamingAssetsPath);
        Assert.Equal(profile.PackageArchive, Application.PackagePath);
        Assert.Equal("com.corvane.game", Application.Identifier);
    }

    [Fact]
    public void IosPathsUseDocumentsAndTheAppFolder()
    {
        // The initializer assigns PackageId after the constructor has run, so the paths below
        // cannot be fixed in the constructor.
        var profile = new DeviceProfile(_root, RuntimePlatform.IPhonePlayer) { PackageId = "com.example.game", VersionText = "2.1", ProcessBits = 32 };
        Application.ApplyProfile(profile);

        Assert.Equal($"{_root}/Documents", Application.PersistentDataPath);
        Assert.Equal($"{_root}/App/com.example.game.app", Application.PackagePath);
        Assert.Equal($"{_root}/App/com.example.game.app/Data/Raw", Application.StreamingAssetsPath);
        // An iOS profile has no archive path and reports empty text, not null.
        Assert.Equal("", profile.PackageArchive);
        Assert.Equal(32, Application.ProcessBits);
        Assert.Equal("2.1", Application.Version);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("com/corvane")]
    [InlineData("single")]
    [InlineData("")]
    public void PackageIdsThatCouldLeaveTheRootAreRefused(string id)
    {
        // The id becomes a folder name, so it is checked on assignment, before any path is used.
        // The rows cover a climb with dots, a slash inside, a name without a dot, and empty text.
        Assert.Throws<ArgumentException>(() => new DeviceProfile(_root) { PackageId = id });
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-160)]
    public void AScreenDensityMustBePositive(int dpi)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new DeviceProfile(_root) { Dpi = dpi });
    }

    [Fact]
    public void TheScreenReportsTheDensityOfTheAppliedDevice()
    {
        // Zero is the reading before a profile is applied, and a profile itself refuses that
        // value, so the two cases cannot be confused.
        Assert.Equal(0f, Screen.Dpi);

        Application.ApplyProfile(new DeviceProfile(_root) { Dpi = 480 });

        Assert.Equal(480f, Screen.Dpi);
    }

    [Fact]
    public void InstallWithoutAPackageCreatesAValidEmptyArchiveAndTheFolders()
    {
        var profile = new DeviceProfile(_root);
        // The root does not exist yet, which counts as a fresh install.
        Assert.True(profile.IsFreshInstall);

        profile.Install();

        Assert.False(profile.IsFreshInstall);
        Assert.True(Directory.Exists(profile.DataDirectory));
        Assert.True(Directory.Exists(profile.ObbDirectory));
        // Opening the file with ZipFile proves the placeholder is a real zip; its single entry is
        // the assets folder, with no files in it.
        using var archive = ZipFile.OpenRead(profile.PackageArchive);
        Assert.Equal(["assets/"], archive.Entries.Select(e => e.FullName));
    }

    [Fact]
    public void AndroidInstallCopiesThePackageAndIosUnpacksItsAssets()
    {
        // Holds assets for both platforms and one file outside assets, so the two kinds of install
        // can be told apart: Android keeps the archive byte for byte, while iOS unpacks what lies
        // below assets/.
        var package = MakePackage(("assets/Android/Config.txt", "1.02"), ("assets/iOS/Config.txt", "1.03"), ("AndroidManifest.xml", "x"));

        var android = new DeviceProfile(Path.Combine(_root, "a"));
        android.Install(package);
        Assert.Equal(File.ReadAllBytes(package), File.ReadAllBytes(android.PackageArchive));

        var ios = new DeviceProfile(Path.Combine(_root, "i"), RuntimePlatform.IPhonePlayer);
        ios.Install(package);
        // The assets/ prefix is dropped when unpacking, so assets/iOS/Config.txt ends up as
        // iOS/Config.txt under the packaged content path.
        Assert.Equal("1.03", File.ReadAllText(Path.Combine(ios.PackagedContentPath, "iOS", "Config.txt")));
        Assert.False(File.Exists(Path.Combine(ios.PackagedContentPath, "AndroidManifest.xml")));
    }

    [Fact]
    public void InstallRefusesEntriesThatPointOutsideThePackage()
    {
        // The first ".." cancels assets and the second climbs out of the package, so the entry
        // must be refused although its name begins with assets/.
        var package = MakePackage(("assets/../../outside.txt", "evil"));
        var ios = new DeviceProfile(Path.Combine(_root, "i"), RuntimePlatform.IPhonePlayer);
        Assert.Throws<InvalidDataException>(() => ios.Install(package));
        Assert.False(File.Exists(Path.Combine(_root, "i", "App", "outside.txt")));
    }

    [Fact]
    public void InstallRefusesAFileThatIsNotAZip()
    {
        var notZip = Path.Combine(_root, "fake.apk");
        // Must come before the write, because the root folder does not exist at the start of a
        // test.
        Directory.CreateDirectory(_root);
        File.WriteAllText(notZip, "not a zip");
        var android = new DeviceProfile(Path.Combine(_root, "a"));
        // ThrowsAny also accepts types derived from InvalidDataException. The refused package must
        // leave no archive behind, and a path with no file gives FileNotFoundException instead.
        Assert.ThrowsAny<InvalidDataException>(() => android.Install(notZip));
        Assert.False(File.Exists(android.PackageArchive));
        Assert.Throws<FileNotFoundException>(() => android.Install(Path.Combine(_root, "missing.apk")));
    }

    [Fact]
    public void ResetWipesADeviceRootButNeverAnUnrelatedFolder()
    {
        var profile = new DeviceProfile(_root);
        profile.Install();
        File.WriteAllText(Path.Combine(profile.DataDirectory, "AppData"), "x");

        profile.Reset();
        Assert.False(Directory.Exists(_root));
        Assert.True(profile.IsFreshInstall);

        // The root is made again with one foreign file and none of the folders Install creates.
        // Reset must throw before deleting anything, so the file survives.
        Directory.CreateDirectory(_root);
        File.WriteAllText(Path.Combine(_root, "precious.txt"), "keep");
        Assert.Throws<InvalidOperationException>(() => profile.Reset());
        Assert.True(File.Exists(Path.Combine(_root, "precious.txt")));
    }

    /// <summary>
    /// Writes a zip with the given entries under _root and returns its path. Names go in unchanged,
    /// including "..", which lets a test build a malformed package. The archive is disposed on
    /// return, and that writes the zip's directory, so the caller gets a finished file.
    /// </summary>
    private string MakePackage(params (string Name, string Text)[] entries)
    {
        Directory.CreateDirectory(_root);
        var path = Path.Combine(_root, $"package-{Guid.NewGuid():N}.zip");
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            // Disposed at the end of each pass, because an archive in Create mode allows only one
            // open entry stream at a time.
            using var writer = new StreamWriter(archive.CreateEntry(name).Open());
            writer.Write(text);
        }
        return path;
    }
}
