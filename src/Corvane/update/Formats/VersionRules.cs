using System.Globalization;

namespace Corvane;

/// <summary>What the configuration refresh does at a start.</summary>
public enum ConfigRefresh
{
    /// <summary>Under store review, or no package is named: nothing to fetch.</summary>
    NotNeeded,

    /// <summary>The named package is the one unpacked.</summary>
    Current,

    Fetch,
}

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

    /// <summary>
    /// The configuration refresh's decision: a missing configuration directory is always fetched; otherwise
    /// nothing is fetched under store review or without a package name and location, nor when the named
    /// package is the recorded one.
    /// </summary>
    public static ConfigRefresh ConfigRefreshFor(
        bool configDirectoryExists, bool appStoreCheck, string? configMd5, string? configUrl, string? recordedConfig)
    {
        if (configDirectoryExists && (appStoreCheck || string.IsNullOrEmpty(configMd5) || string.IsNullOrEmpty(configUrl)))
            return ConfigRefresh.NotNeeded;
        return NeedsConfigRefresh(configDirectoryExists, recordedConfig, configMd5) ? ConfigRefresh.Fetch : ConfigRefresh.Current;
    }

    /// <summary>The build is under store review when the check server names exactly its version.</summary>
    public static bool IsUnderStoreCheck(string checkVersion, string appVersion) =>
        string.Equals(checkVersion, appVersion, StringComparison.Ordinal);
}
