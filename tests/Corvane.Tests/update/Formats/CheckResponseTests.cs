/*
 * Checks how CheckResponse reads the comma-separated answer of the version check and stores it in
 * the static AppConst settings. The constructor seeds three settings with old values, so a test
 * can tell a kept value from an assigned one. TryApply either accepts a line and assigns its
 * fields, or refuses it and changes nothing; Assign takes fields that are already split and throws
 * when they are unusable.
 */
using Corvane.Engine;
using Corvane.Engine.Testing;

namespace Corvane.Tests.Update.Formats;

public sealed class CheckResponseTests : IDisposable
{
    private const string AppVersion = "1.0.3";

    /// <summary>
    /// The host captures the log entries that the tests read.
    /// </summary>
    private readonly TestHost _host = new();

    public CheckResponseTests()
    {
        AppConst.WebUrl = "http://old-cdn/";
        AppConst.ConfigMd5 = "oldmd5";
        AppConst.ConfigUrl = "http://old-config/";
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_full_response_assigns_every_value_trimmed_and_logs_them()
    {
        Assert.True(CheckResponse.TryApply("com.demo, 9.9 , 3 , http://center/ , http://notice/ , http://cdn/ , cfg123 , http://cfg/ \n", AppVersion));

        Assert.Equal(3, AppConst.Abp);
        Assert.Equal("http://center/", AppConst.CenterUrl);
        Assert.Equal("http://notice/", AppConst.DeclareUrl);
        Assert.Equal("http://cdn/", AppConst.WebUrl);
        Assert.Equal("cfg123", AppConst.ConfigMd5);
        Assert.Equal("http://cfg/", AppConst.ConfigUrl);
        Assert.False(AppConst.AppStoreCheck);
        var line = Assert.Single(_host.LogEntries, e => e.Level == LogLevel.Info);
        // Field 1 appears with its spaces because it is logged untrimmed, unlike the addresses.
        Assert.Equal(
            "包名：com.demo 版本： 9.9  abp:3 centerUrl:http://center/ 公告地址:http://notice/ 更新地址:[http://cdn/] 当前配置版本:[http://cfg/|cfg123]",
            line.Text);
    }

    /// <summary>
    /// Five fields are enough. A field holding only white space counts as empty, as the last line
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("pkg,v,1,c,d")]
    [InlineData("pkg,v,1,c,d,,,")]
    [InlineData("pkg,v,1,c,d, \r\n")]
    public void Missing_or_empty_optional_fields_keep_what_was_there(string line)
    {
        Assert.True(CheckResponse.TryApply(line, AppVersion));

        Assert.Equal("http://old-cdn/", AppConst.WebUrl);
        Assert.Equal("oldmd5", AppConst.ConfigMd5);
        Assert.Equal("http://old-config/", AppConst.ConfigUrl);
    }

    [Fact]
    public void An_empty_field_5_keeps_the_web_url_while_later_fields_apply()
    {
        Assert.True(CheckResponse.TryApply("pkg,v,1,c,d,,newmd5,http://new-config/", AppVersion));

        Assert.Equal("http://old-cdn/", AppConst.WebUrl);
        Assert.Equal("newmd5", AppConst.ConfigMd5);
        Assert.Equal("http://new-config/", AppConst.ConfigUrl);
    }

    /// <summary>
    /// Field 2 must be a number that fits a 32-bit int: 3000000000 exceeds 2147483647. The HTML
    /// page fails because it has no commas, so it is a single field.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("pkg,v,1,c")]
    [InlineData("pkg,v,one,c,d,http://cdn/")]
    [InlineData("pkg,v,,c,d")]
    [InlineData("pkg,v,3000000000,c,d")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void A_malformed_response_is_refused_and_assigns_nothing(string? line)
    {
        Assert.False(CheckResponse.TryApply(line, AppVersion));

        Assert.Equal((0, "", "", "http://old-cdn/"), (AppConst.Abp, AppConst.CenterUrl, AppConst.DeclareUrl, AppConst.WebUrl));
        Assert.Empty(_host.LogEntries);
    }

    /// <summary>
    /// Field 1 is compared untrimmed, so a single space on either side prevents the match.
    /// </summary>
    [Theory]
    [InlineData("pkg,1.0.3,0,c,d", true)]
    [InlineData("pkg,1.0.3 ,0,c,d", false)]
    [InlineData("pkg, 1.0.3,0,c,d", false)]
    [InlineData("pkg,1.0.2,0,c,d", false)]
    public void Store_check_starts_when_field_1_is_exactly_the_application_version(string line, bool underCheck)
    {
        Assert.True(CheckResponse.TryApply(line, AppVersion));

        Assert.Equal(underCheck, AppConst.AppStoreCheck);
    }

    [Fact]
    public void A_later_response_naming_another_version_does_not_end_the_store_check()
    {
        CheckResponse.TryApply("pkg,1.0.3,0,c,d", AppVersion);

        // A mismatch leaves the flag alone instead of clearing it, so once set it outlasts later
        // answers.
        CheckResponse.TryApply("pkg,1.0.2,0,c,d", AppVersion);

        Assert.True(AppConst.AppStoreCheck);
    }

    [Fact]
    public void Assigning_unchecked_fields_fails_loudly()
    {
        // Assert.Throws accepts only this exact type, so a FormatException from the bad number or
        // an index error from the short array would fail the test.
        Assert.Throws<ArgumentException>(() => CheckResponse.Assign(["pkg", "v", "x", "c", "d"], AppVersion));
        Assert.Throws<ArgumentException>(() => CheckResponse.Assign(["pkg", "v", "1"], AppVersion));
    }
}
