/*
 * Checks the decisions VersionRules makes during an update: whether to extract packaged files,
 * download assets, fetch the configuration or treat the application as under store check. The
 * rules take recorded and new values as arguments and return an answer, so each test is a table of
 * inputs and results.
 */
namespace Corvane.Tests.Update.Formats;

public sealed class VersionRulesTests
{
    /// <summary>
    /// The publish version is trimmed before the comparison, so a trailing line break does not
    /// cause another extraction. An incomplete directory is extracted even when the versions agree.
    /// </summary>
    [Theory]
    [InlineData(true, "1.02", "1.02", false)]
    [InlineData(true, "1.02", "1.02\n", false)]
    [InlineData(true, "1.02", "  1.02 \r\n", false)]
    [InlineData(true, "1.01", "1.02", true)]
    [InlineData(true, null, "1.00", true)]
    [InlineData(true, "", "", false)]
    [InlineData(false, "1.02", "1.02", true)]
    public void Extraction_runs_when_the_directory_is_incomplete_or_the_publish_version_changed(
        bool complete, string? recorded, string pubVer, bool extract)
    {
        Assert.Equal(extract, VersionRules.NeedsExtraction(complete, recorded, pubVer));
    }

    /// <summary>
    /// Missing or unreadable text counts as 0, which is below 100 but not below 0. The numbers are
    /// compared as 64-bit values, not as text.
    /// </summary>
    [Theory]
    [InlineData("99", 100L, true)]
    [InlineData("not a number", 100L, true)]
    [InlineData(null, 100L, true)]
    [InlineData("100", 100L, false)]
    [InlineData("101", 100L, false)]
    [InlineData(null, 0L, false)]
    [InlineData("9000000000", 9000000001L, true)]
    public void Assets_are_downloaded_only_when_the_recorded_version_is_lower(string? recorded, long remote, bool update)
    {
        Assert.Equal(update, VersionRules.NeedsAssetUpdate(recorded, remote));
    }

    /// <summary>
    /// Only whole numbers count, negative ones included; "1.5" falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("12", 12L)]
    [InlineData("-3", -3L)]
    [InlineData("", 0L)]
    [InlineData("1.5", 0L)]
    [InlineData(null, 0L)]
    public void An_unreadable_recorded_resource_version_counts_as_zero(string? recorded, long version)
    {
        Assert.Equal(version, VersionRules.RecordedResVersion(recorded));
    }

    /// <summary>
    /// Digests are compared with case, so "ABC" counts as another package.
    /// </summary>
    [Theory]
    [InlineData(false, "abc", "abc", true)]
    [InlineData(true, "abc", "abc", false)]
    [InlineData(true, "abc", "abd", true)]
    [InlineData(true, null, "abc", true)]
    [InlineData(true, "abc", "ABC", true)]
    public void The_configuration_is_fetched_when_missing_or_another_package_was_recorded(
        bool exists, string? recorded, string md5, bool fetch)
    {
        Assert.Equal(fetch, VersionRules.NeedsConfigRefresh(exists, recorded, md5));
    }

    [Theory]
    [InlineData("1.0.3", "1.0.3", true)]
    [InlineData("1.0.3 ", "1.0.3", false)]
    [InlineData("1.0.30", "1.0.3", false)]
    [InlineData("", "1.0.3", false)]
    public void Store_check_needs_exactly_the_application_version(string checkVersion, string appVersion, bool underCheck)
    {
        Assert.Equal(underCheck, VersionRules.IsUnderStoreCheck(checkVersion, appVersion));
    }

    /// <summary>
    /// After the directory, a running store check rules out a fetch, then an empty digest or
    /// address does. Only then is the recorded digest compared: equal gives Current, while a
    /// different or missing one gives Fetch.
    /// </summary>
    [Theory]
    // a missing directory is fetched whatever else holds
    [InlineData(false, true, "", "", "x", ConfigRefresh.Fetch)]
    [InlineData(false, false, "abc", "http://cfg/", "abc", ConfigRefresh.Fetch)]
    [InlineData(true, true, "abc", "http://cfg/", null, ConfigRefresh.NotNeeded)]
    [InlineData(true, false, "", "http://cfg/", null, ConfigRefresh.NotNeeded)]
    [InlineData(true, false, "abc", "", null, ConfigRefresh.NotNeeded)]
    [InlineData(true, false, "abc", "http://cfg/", "abc", ConfigRefresh.Current)]
    [InlineData(true, false, "abc", "http://cfg/", "abd", ConfigRefresh.Fetch)]
    [InlineData(true, false, "abc", "http://cfg/", null, ConfigRefresh.Fetch)]
    public void The_configuration_refresh_decides_in_the_order_of_its_checks(
        bool exists, bool storeCheck, string md5, string url, string? recorded, ConfigRefresh refresh)
    {
        Assert.Equal(refresh, VersionRules.ConfigRefreshFor(exists, storeCheck, md5, url, recorded));
    }
}
