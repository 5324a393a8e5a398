/*
 * Tests the /check answer, a single comma-separated line that tells a client its package name,
 * versions and download addresses. Most tests write settings or content through ContentBuild,
 * start a server, send Query and compare fields by position. The positions are 0 package name, 1
 * store version, 2 abp, 3 center URL, 4 notice URL, 5 web URL, 6 configuration MD5 and 7
 * configuration URL. Values come from the settings file, the web URL option, the game settings or
 * defaults, and the tests settle which source wins.
 */
using System.Net;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests.Endpoints;

public sealed class CheckEndpointsTests : IDisposable
{
    /// <summary>
    /// A query with all four values valid, so a test that uses it fails only through its own setup.
    /// "Android" occurs once, which lets a test swap the device with a plain Replace.
    /// </summary>
    private const string Query = "?game=012&bundle=com.corvane.demo&node=St1&device=Android";

    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _build.Dispose();
    }

    [Fact]
    public async Task Defaults_point_the_client_at_this_server_for_files_and_configuration()
    {
        var fileMd5 = _build.AddCdnFile("Android", "Lua64/main.lua", "print(1)"u8.ToArray());
        // The header's third field, the download base, is empty, and 8 is the byte length of
        // "print(1)".
        _build.WriteFilesList("Android", $"1700000000|3|\nLua64/main.lua|{fileMd5}|8\n");
        var configMd5 = _build.AddConfigPackage("Android", new Dictionary<string, string> { ["item.json"] = "{}" });
        await using var server = await _build.StartAsync();

        var fields = (await _http.GetStringAsync(server.CheckUrl + Query)).Split(',');

        // With no settings, the package name is the bundle from the query, abp is 0 and the other
        // leading fields are empty.
        Assert.Equal(["com.corvane.demo", "", "0", "", ""], fields[..5]);
        Assert.Equal(server.BaseUrl + "/Android/", fields[5]);
        Assert.Equal(configMd5, fields[6]);
        // The addresses are used as a client would use them, by plain concatenation, so fields 5
        // and 7 must end in a slash.
        var list = await _http.GetStringAsync(fields[5] + "Android_files.txt?v=4711");
        Assert.Contains($"Lua64/main.lua|{fileMd5}|8", list);
        var package = await _http.GetByteArrayAsync(fields[7] + fields[6]);
        Assert.Equal(File.ReadAllBytes(_build.ConfigPackagePath("Android", configMd5)), package);
    }

    [Fact]
    public async Task Settings_give_every_field_and_device_placeholders_are_filled()
    {
        // No package with this MD5 is on disk: a configured value is sent on without a lookup.
        _build.WriteSettings("""
            {
              "check": {
                "packageName": "demo", "storeCheckVersion": "1.2.0", "abp": 7,
                "centerUrl": "http://center.test/", "noticeUrl": "http://notice.test/",
                "webUrl": "http://cdn.test/{device}/", "configMd5": "0123456789abcdef0123456789abcdef",
                "configUrl": "http://config.test/{device}/"
              }
            }
            """);
        await using var server = await _build.StartAsync();

        var line = await _http.GetStringAsync(server.CheckUrl + Query.Replace("Android", "iOS"));

        Assert.Equal("demo,1.2.0,7,http://center.test/,http://notice.test/,http://cdn.test/iOS/,0123456789abcdef0123456789abcdef,http://config.test/iOS/", line);
    }

    [Fact]
    public async Task The_web_url_option_wins_over_settings_and_empty_texts_send_empty_fields()
    {
        // An empty text is not the same as a missing key: a missing configUrl gets the server's
        // own address, while "" sends an empty field.
        _build.WriteSettings("""{ "check": { "webUrl": "http://ignored.test/", "configMd5": "", "configUrl": "" } }""");
        await using var server = await _build.StartAsync(webUrl: "http://static.test/{device}/cdn/");

        var fields = (await _http.GetStringAsync(server.CheckUrl + Query)).Split(',');

        // The option's text has its {device} filled just as the settings' text does.
        Assert.Equal(["http://static.test/Android/cdn/", "", ""], fields[5..]);
    }

    [Fact]
    public async Task A_configured_line_is_answered_verbatim()
    {
        // The third field is deliberately not a number: a configured line is neither parsed nor
        // checked, which lets a client be fed a malformed answer.
        _build.WriteSettings("""{ "check": { "line": "demo,1.0,not-a-number,x,y" } }""");
        await using var server = await _build.StartAsync();

        Assert.Equal("demo,1.0,not-a-number,x,y", await _http.GetStringAsync(server.CheckUrl + Query));
    }

    [Fact]
    public async Task Without_a_configured_md5_the_newest_package_is_named()
    {
        var older = _build.AddConfigPackage("Android", new Dictionary<string, string> { ["a.json"] = "1" });
        var newer = _build.AddConfigPackage("Android", new Dictionary<string, string> { ["a.json"] = "2" });
        // The names refer to the order of creation, and the write times are set the other way
        // round: the first package gets the present time, the second an hour earlier. Expecting
        // the first one shows that the last write time decides, not the order of creation.
        File.SetLastWriteTimeUtc(_build.ConfigPackagePath("Android", older), DateTime.UtcNow);
        File.SetLastWriteTimeUtc(_build.ConfigPackagePath("Android", newer), DateTime.UtcNow.AddHours(-1));
        await using var server = await _build.StartAsync();

        var fields = (await _http.GetStringAsync(server.CheckUrl + Query)).Split(',');

        Assert.Equal(older, fields[6]);
    }

    /// <summary>
    /// Missing, empty, repeated or malformed values give 400, while a well-formed but unknown
    /// device gives 404. A comma in the bundle or a line break (%0A) in the node would break the
    /// one-line, comma-separated answer. Device names are case-sensitive, so "android" is unknown.
    /// </summary>
    [Theory]
    [InlineData("?bundle=com.corvane.demo&node=St1&device=Android", HttpStatusCode.BadRequest, "game")]
    [InlineData("?game=012&bundle=&node=St1&device=Android", HttpStatusCode.BadRequest, "bundle")]
    [InlineData("?game=012&bundle=com,evil&node=St1&device=Android", HttpStatusCode.BadRequest, "bundle")]
    [InlineData("?game=012&bundle=com.corvane.demo&node=St%0A1&device=Android", HttpStatusCode.BadRequest, "node")]
    [InlineData("?game=012&bundle=com.corvane.demo&node=St1&device=Android&device=iOS", HttpStatusCode.BadRequest, "device")]
    [InlineData("?game=012&bundle=com.corvane.demo&node=St1&device=Windows", HttpStatusCode.NotFound, "unknown device")]
    [InlineData("?game=012&bundle=com.corvane.demo&node=St1&device=android", HttpStatusCode.NotFound, "unknown device")]
    public async Task Bad_query_values_are_refused_with_a_short_text(string query, HttpStatusCode status, string text)
    {
        await using var server = await _build.StartAsync();

        var response = await _http.GetAsync(server.CheckUrl + query);

        Assert.Equal(status, response.StatusCode);
        Assert.Contains(text, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The package id differs from the bundle in Query, so the answer reveals which of the two was
    /// used.
    /// </summary>
    private const string GameSettings = """
        { "name": "Orbit", "gameId": "77", "node": "Jt", "packageId": "com.example.orbit", "publishVersion": "2.00",
          "platforms": ["Android"], "startPanel": "Hello" }
        """;

    /// <summary>
    /// Writes the settings into the Android content only, creating the Configs folder first because
    /// WriteAllText does not create folders.
    /// </summary>
    private void WriteGameSettings(string text)
    {
        var path = Path.Combine(_build.Content, "Android", "Configs", "game.settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public async Task A_build_with_game_settings_answers_with_its_package_id()
    {
        WriteGameSettings(GameSettings);
        await using var server = await _build.StartAsync();

        var line = await _http.GetStringAsync(server.CheckUrl + Query);

        // The comma in the expected prefix makes it the whole first field, so the build's package
        // id has replaced the query's com.corvane.demo.
        Assert.StartsWith("com.example.orbit,", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Game_settings_that_do_not_read_are_answered_with_the_file_and_the_reason()
    {
        // The server still starts with this file; the problem shows up as a 500 on the check
        // request, naming the file and the key.
        WriteGameSettings("""{ "name": "Orbit", "colour": "red" }""");
        await using var server = await _build.StartAsync();

        var response = await _http.GetAsync(server.CheckUrl + Query);

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Contains("game.settings.json: unknown key \"colour\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
