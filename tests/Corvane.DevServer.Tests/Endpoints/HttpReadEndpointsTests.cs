/*
 * Checks that a GET below /http/ is answered with JSON that repeats the request's path, raw query
 * and decoded values. The server and its content folder are made anew for each test and torn down
 * after it.
 */
using System.Text.Json;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests.Endpoints;

public sealed class HttpReadEndpointsTests : IAsyncLifetime
{
    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();
    private DevServer _server = null!;

    public async Task InitializeAsync() => _server = await _build.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _build.Dispose();
    }

    [Fact]
    public async Task A_read_echoes_its_path_raw_query_and_values()
    {
        var answer = JsonSerializer.Deserialize<JsonElement>(await _http.GetStringAsync(_server.BaseUrl + "/http/notice/list?zone=3&name=%E5%B0%8F&v=77"));

        Assert.Equal("/http/notice/list", answer.GetProperty("path").GetString());
        // The query comes back still percent-encoded, while args holds decoded text: %E5%B0%8F
        // becomes 小. Numbers in args are JSON strings, or GetString would throw.
        Assert.Equal("?zone=3&name=%E5%B0%8F&v=77", answer.GetProperty("query").GetString());
        Assert.Equal("3", answer.GetProperty("args").GetProperty("zone").GetString());
        Assert.Equal("小", answer.GetProperty("args").GetProperty("name").GetString());
        Assert.Equal("77", answer.GetProperty("args").GetProperty("v").GetString());
    }
}
