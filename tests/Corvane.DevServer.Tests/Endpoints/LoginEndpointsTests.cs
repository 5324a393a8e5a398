/*
 * Drives the login and role endpoints over HTTP, against a server started without a signing key
 * for each test. LogIn returns the login answer as JSON, and some tests hand its token to
 * GameClient to see whether a game socket accepts it. The servers log through Record into
 * _serverLog, which the random key test counts afterwards. Server and test share that list, so
 * both take its lock.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Corvane.DevServer.Login;
using Corvane.DevServer.Tests.Support;
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Tests.Endpoints;

public sealed class LoginEndpointsTests : IAsyncLifetime
{
    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();
    private readonly List<string> _serverLog = [];
    private DevServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await DevServer.StartAsync(new DevServerOptions { ContentDirectory = _build.Content, Log = Record });

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _build.Dispose();
    }

    [Fact]
    public async Task Login_issues_a_stable_uid_the_name_and_a_token_the_game_server_accepts()
    {
        // LogIn appends this text as it stands, so "&channel=7" becomes a second query parameter.
        // The next login leaves it out and must still get the same uid.
        var first = await LogIn("GET", "alice&channel=7");
        var again = await LogIn("POST", "alice");
        var other = await LogIn("GET", "%E5%B0%8F%E6%98%8E");

        Assert.Equal("alice", first.GetProperty("name").GetString());
        Assert.Equal(first.GetProperty("uid").GetString(), again.GetProperty("uid").GetString());
        Assert.NotEqual(first.GetProperty("uid").GetString(), other.GetProperty("uid").GetString());
        Assert.Equal("小明", other.GetProperty("name").GetString());
        // The socket URL carries only the token, so the name in the chat line below must come from
        // there.
        await using var game = await GameClient.ConnectAsync($"{_server.GameUrl}?jwt={first.GetProperty("token").GetString()}");
        await game.SendAsync("chat|hi");
        Assert.Equal("chat|alice: hi", await game.ReceiveAsync());
    }

    /// <summary>
    /// In order: no user, an empty one, a bar, a line feed, an overlong name, a repeated parameter
    /// and a channel that is not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?user=")]
    [InlineData("?user=a%7Cb")]
    [InlineData("?user=a%0Ab")]
    [InlineData("?user=aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("?user=a&user=b")]
    [InlineData("?user=a&channel=x")]
    public async Task Bad_login_queries_are_400(string query)
    {
        var response = await _http.GetAsync(_server.LoginUrl + query);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Without_a_configured_key_each_server_signs_with_its_own_random_key()
    {
        // Shares the content folder with the first server and also has no key, so a token can pass
        // on one and fail on the other only because their keys differ.
        await using var second = await DevServer.StartAsync(new DevServerOptions { ContentDirectory = _build.Content, Log = Record });
        var token = (await LogIn("GET", "alice")).GetProperty("token").GetString();

        await using var game = await GameClient.ConnectAsync($"{second.GameUrl}?jwt={token}");

        Assert.Null(await game.ReceiveAsync());
        Assert.Equal("invalid token", game.CloseReason);
        // One line comes from the server of InitializeAsync and one from the second server.
        lock (_serverLog)
            Assert.Equal(2, _serverLog.Count(line => line.Contains("random key")));
    }

    [Fact]
    public async Task Role_reports_from_the_query_or_a_json_body_are_kept_and_answered_ok()
    {
        var byQuery = await _http.GetAsync(_server.BaseUrl + "/role?roleId=r1&roleName=Hero&dataType=1");
        var byBody = await _http.PostAsJsonAsync(_server.BaseUrl + "/role", new { roleId = "r2", roleLevel = 12, dataType = 2 });
        // A report needs a roleId, and the next request shows that its values must be flat: a
        // nested object is refused even with a roleId.
        var missing = await _http.PostAsJsonAsync(_server.BaseUrl + "/role", new { roleName = "nobody" });
        var nested = await _http.PostAsJsonAsync(_server.BaseUrl + "/role", new { roleId = "r3", extra = new { a = 1 } });

        Assert.Equal("{\"ok\":true}", await byQuery.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, byBody.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, missing.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, nested.StatusCode);
        var reports = _server.Service<RoleReports>().Snapshot();
        // The two refused reports must leave no trace, and the kept ones stay in order of arrival.
        Assert.Equal(["r1", "r2"], reports.Select(r => r.Fields["roleId"]));
        Assert.Equal("Hero", reports[0].Fields["roleName"]);
        // The body sent the number 12; fields are kept as text.
        Assert.Equal("12", reports[1].Fields["roleLevel"]);
    }

    private async Task<JsonElement> LogIn(string method, string user)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), $"{_server.LoginUrl}?user={user}");
        using var response = await _http.SendAsync(request);
        // Makes a refused login fail here with its status, not later as a missing JSON property.
        response.EnsureSuccessStatusCode();
        return JsonSerializer.Deserialize<JsonElement>(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The server may log from its own threads, and List is not built for concurrent writes.
    /// </summary>
    private void Record(string line)
    {
        lock (_serverLog)
            _serverLog.Add(line);
    }
}
