using System.Text.RegularExpressions;

namespace Corvane.Engine.Device;

/// <summary>
/// An emulated phone: platform, package identity and a device root folder laid out like the real device.
/// Android: "Android/data/&lt;id&gt;/files" (data), "data/app/&lt;id&gt;/base.apk" (package archive whose
/// "assets/" is the packaged content), "Android/obb/&lt;id&gt;/" (expansion archives). iOS: "Documents" (data)
/// and "App/&lt;id&gt;.app" with the packaged content in "Data/Raw". Desktop: no phone, "data" and "content".
/// </summary>
public sealed partial class DeviceProfile
{
    /// <summary>The identity of a device whose game names none; a game's own comes from its settings.</summary>
    public const string DefaultPackageId = "com.corvane.game";
    public const string DefaultVersionText = "1.0.0";
    public const int DefaultVersionCode = 1;
    internal const string MarkerFileName = ".corvane-device";

    private readonly string _packageId = DefaultPackageId;
    private readonly string _versionText = DefaultVersionText;
    private readonly int _versionCode = DefaultVersionCode;
    private readonly int _processBits = 64;
    private readonly int _dpi = 320;

    public DeviceProfile(string rootDirectory, RuntimePlatform platform = RuntimePlatform.Android)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootDirectory);
        RootDirectory = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootDirectory));
        Platform = platform;
    }

    public RuntimePlatform Platform { get; }

    public string RootDirectory { get; }

    /// <summary>The package identifier; letters, digits and underscores in dot-separated parts, since it names folders.</summary>
    public string PackageId
    {
        get => _packageId;
        init => _packageId = IsPackageId(value)
            ? value
            : throw new ArgumentException($"'{value}' is not a package identifier (like \"com.example.game\")", nameof(PackageId));
    }

    public string VersionText
    {
        get => _versionText;
        init => _versionText = string.IsNullOrWhiteSpace(value) ? throw new ArgumentException("the version text cannot be empty", nameof(VersionText)) : value;
    }

    public int VersionCode
    {
        get => _versionCode;
        init => _versionCode = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(VersionCode), value, "version codes start at 1");
    }

    /// <summary>Width of the emulated process: 64 or 32.</summary>
    public int ProcessBits
    {
        get => _processBits;
        init => _processBits = value is 32 or 64 ? value : throw new ArgumentOutOfRangeException(nameof(ProcessBits), value, "processes are 32 or 64 bits wide");
    }

    /// <summary>Screen of the emulated phone in pixels (portrait by default).</summary>
    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;

    /// <summary>Pixels per inch of the emulated screen (a 720×1280 phone's 320 by default).</summary>
    public int Dpi
    {
        get => _dpi;
        init => _dpi = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(Dpi), value, "a screen has a positive density");
    }

    /// <summary>How the emulated phone reaches the network; applied to the application with the profile.</summary>
    public NetworkReachability Reachability { get; init; } = NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>The writable data directory the application sees.</summary>
    public string DataDirectory => Platform switch
    {
        RuntimePlatform.Android => Path.Combine(RootDirectory, "Android", "data", PackageId, "files"),
        RuntimePlatform.IPhonePlayer => Path.Combine(RootDirectory, "Documents"),
        _ => Path.Combine(RootDirectory, "data"),
    };

    /// <summary>The installed package archive on Android; empty where the platform has none.</summary>
    public string PackageArchive => Platform == RuntimePlatform.Android
        ? Path.Combine(RootDirectory, "data", "app", PackageId, "base.apk")
        : "";

    /// <summary>The iOS app folder; empty elsewhere.</summary>
    public string AppFolder => Platform == RuntimePlatform.IPhonePlayer
        ? Path.Combine(RootDirectory, "App", PackageId + ".app")
        : "";

    /// <summary>What the application reports as its own package: the archive (Android) or the app folder (iOS).</summary>
    public string PackagePath => Platform switch
    {
        RuntimePlatform.Android => PackageArchive,
        RuntimePlatform.IPhonePlayer => AppFolder,
        _ => ContentDirectory,
    };

    /// <summary>The packaged read-only content: a "jar:file://" URL into the archive on Android, a folder elsewhere.</summary>
    public string PackagedContentPath => Platform switch
    {
        RuntimePlatform.Android => "jar:file://" + PackageArchive + "!/assets",
        _ => ContentDirectory,
    };

    /// <summary>Where the store puts expansion archives (Android), with a trailing slash; empty elsewhere.</summary>
    public string ObbDirectory => Platform == RuntimePlatform.Android
        ? Path.Combine(RootDirectory, "Android", "obb", PackageId) + "/"
        : "";

    /// <summary>True until a package has been installed into this root: the first start on this device.</summary>
    public bool IsFreshInstall => !File.Exists(MarkerPath);

    /// <summary>Unpacked content folder for platforms without an archive.</summary>
    private string ContentDirectory => Platform == RuntimePlatform.IPhonePlayer
        ? Path.Combine(AppFolder, "Data", "Raw")
        : Path.Combine(RootDirectory, "content");

    private string MarkerPath => Path.Combine(RootDirectory, MarkerFileName);

    /// <summary>Wipes the device root, so the next start is a first install. Only a device root is ever wiped.</summary>
    public void Reset()
    {
        if (!Directory.Exists(RootDirectory))
            return;
        if (!File.Exists(MarkerPath) && Directory.EnumerateFileSystemEntries(RootDirectory).Any())
            throw new InvalidOperationException($"'{RootDirectory}' is not an emulated device root ({MarkerFileName} missing); not wiping it");
        Directory.Delete(RootDirectory, recursive: true);
    }

    public static bool IsPackageId(string value) => PackageIdPattern().IsMatch(value);

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageIdPattern();
}
