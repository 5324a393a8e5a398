using Corvane.Engine;
using Corvane.Engine.Device;

namespace Corvane.Content;

/// <summary>What one build makes: from which sources, for which platform, with which versions, into which folder.</summary>
public sealed record BuildOptions
{
    public required string SourceDirectory { get; init; }

    public required RuntimePlatform Platform { get; init; }

    /// <summary>Null takes the version after the one the output folder holds (1 for a new folder).</summary>
    public long? ResVersion { get; init; }

    /// <summary>Builds <see cref="ResVersion"/> even when the output folder already holds that version or a later one.</summary>
    public bool ForceResVersion { get; init; }

    /// <summary>Null takes the game settings' publish version.</summary>
    public string? PubVersion { get; init; }

    /// <summary>Header field 2 of the files list; empty lets the server resolve it.</summary>
    public string DownloadBase { get; init; } = "";

    /// <summary>Header field 0; null takes the newest source time, so unchanged sources give the same list.</summary>
    public long? BuildTime { get; init; }

    public bool ExpansionArchive { get; init; }

    /// <summary>Names the expansion archive; null takes the game settings' package id.</summary>
    public string? PackageId { get; init; }

    public int VersionCode { get; init; } = DeviceProfile.DefaultVersionCode;

    /// <summary>The content root; the build goes to its "&lt;platform&gt;" folder.</summary>
    public string OutputDirectory { get; init; } = "build";

    /// <summary>The platform folder name: "Android" or "iOS".</summary>
    public string PlatformFolder => Platform == RuntimePlatform.IPhonePlayer ? "iOS" : "Android";
}
