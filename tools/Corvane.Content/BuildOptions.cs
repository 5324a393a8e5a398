using Corvane.Engine;
using Corvane.Engine.Device;

namespace Corvane.Content;

/// <summary>What one build makes: from which sources, for which platform, with which versions, into which folder.</summary>
public sealed record BuildOptions
{
    public required string SourceDirectory { get; init; }

    public required RuntimePlatform Platform { get; init; }

    public required long ResVersion { get; init; }

    public string PubVersion { get; init; } = "1.00";

    /// <summary>Header field 2 of the files list; empty lets the server resolve it.</summary>
    public string DownloadBase { get; init; } = "";

    /// <summary>Header field 0; null takes the newest source time, so unchanged sources give the same list.</summary>
    public long? BuildTime { get; init; }

    public bool ExpansionArchive { get; init; }

    public string PackageId { get; init; } = DeviceProfile.DefaultPackageId;

    public int VersionCode { get; init; } = DeviceProfile.DefaultVersionCode;

    /// <summary>The content root; the build goes to its "&lt;platform&gt;" folder.</summary>
    public string OutputDirectory { get; init; } = "build";

    /// <summary>The platform folder name: "Android" or "iOS".</summary>
    public string PlatformFolder => Platform == RuntimePlatform.IPhonePlayer ? "iOS" : "Android";
}
