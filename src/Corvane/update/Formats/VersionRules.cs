using System.Globalization;

namespace Corvane;

/// <summary>The comparisons that decide whether the pipeline extracts, downloads or refreshes.</summary>
public static class VersionRules
{
    /// <summary>Extract again when the data directory is incomplete or the recorded publish version differs from the packaged one, trimmed.</summary>
    public static bool NeedsExtraction(bool dataDirectoryComplete, string? recordedPubVersion, string pubVer) =>
        !dataDirectoryComplete || !string.Equals(recordedPubVersion, pubVer.Trim(), StringComparison.Ordinal);

    /// <summary>The recorded resource version as a number; a missing or unparsable record counts as 0.</summary>
    public static long RecordedResVersion(string? recorded) =>
        long.TryParse(recorded, NumberStyles.Integer, CultureInfo.InvariantCulture, out var version) ? version : 0;

    /// <summary>Download only when the recorded resource version is below the remote list's.</summary>
    public static bool NeedsAssetUpdate(string? recordedResVersion, long remoteVersion) =>
        RecordedResVersion(recordedResVersion) < remoteVersion;

    /// <summary>Fetch the configuration package when its directory is missing or another package was recorded.</summary>
    public static bool NeedsConfigRefresh(bool configDirectoryExists, string? recordedConfig, string? configMd5) =>
        !configDirectoryExists || !string.Equals(recordedConfig, configMd5, StringComparison.Ordinal);

    /// <summary>The build is under store review when the check server names exactly its version.</summary>
    public static bool IsUnderStoreCheck(string checkVersion, string appVersion) =>
        string.Equals(checkVersion, appVersion, StringComparison.Ordinal);
}
