/*
 * Checks through HTTP how the fault rules in the settings file change the server's answers:
 * delays, error statuses, dropped connections, corrupted bodies and rules that cover only the
 * first requests. The constructor stores one bundle in the content folder. Each test then writes
 * its rules, starts a server of its own and compares what arrives with the known bytes or the
 * normal status.
 */
using System.Diagnostics;
using System.Net;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests.Faults;

public sealed class FaultInjectionTests : IDisposable
{
    private const string CheckQuery = "/check?game=012&bundle=com.corvane.demo&node=St1&device=Android";

    /// <summary>
    /// Byte i has the value i, from 0 to 99, so half of the file is exactly 50 bytes and a changed
    /// byte shows.
    /// </summary>
    private static readonly byte[] Bundle = Enumerable.Range(0, 100).Select(i => (byte)i).ToArray();

    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();
    private readonly string _md5;

    public FaultInjectionTests()
    {
        _md5 = _build.AddCdnFile("Android", "ui.assetbundle", Bundle);
    }

    /// <summary>
    /// The file lies in the device's cdn folder, but the URL leaves "cdn" out. The name ends in the
    /// MD5 of its bytes, which is why the constructor keeps it.
    /// </summary>
    private string BundlePath => "/Android/ui.assetbundle@" + _md5;

    public void Dispose()
    {
        _http.Dispose();
        _build.Dispose();
    }

    [Fact]
    public async Task A_delay_holds_the_answer_back_at_least_that_long()
    {
        _build.WriteSettings("""{ "faults": [ { "route": "/check", "delayMs": 300 } ] }""");
        await using var server = await _build.StartAsync();

        var clock = Stopwatch.StartNew();
        var response = await _http.GetAsync(server.BaseUrl + CheckQuery);

        // Timers count whole milliseconds, so allow for one tick of rounding.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(299), $"answered after {clock.Elapsed}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    [InlineData(503)]
    public async Task An_error_status_replaces_the_answer_on_matching_routes_only(int status)
    {
        // With two dollar signs only the doubled braces are filled in, so the single ones stay
        // JSON.
        _build.WriteSettings($$"""{ "faults": [ { "route": "/Android/*.assetbundle@*", "status": {{status}} } ] }""");
        await using var server = await _build.StartAsync();

        var failed = await _http.GetAsync(server.BaseUrl + BundlePath);
        var untouched = await _http.GetAsync(server.BaseUrl + CheckQuery);

        Assert.Equal((HttpStatusCode)status, failed.StatusCode);
        Assert.Equal(HttpStatusCode.OK, untouched.StatusCode);
    }

    [Fact]
    public async Task A_dropped_connection_surfaces_as_a_failed_read()
    {
        _build.WriteSettings("""{ "faults": [ { "route": "/Android/*", "drop": true } ] }""");
        await using var server = await _build.StartAsync();

        // ThrowsAnyAsync also accepts derived types, where ThrowsAsync would demand exactly
        // Exception. The next assert narrows it to the two types a broken read may surface as.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => _http.GetByteArrayAsync(server.BaseUrl + BundlePath));

        Assert.True(error is HttpRequestException or IOException, error.ToString());
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    public async Task A_corrupted_body_differs_from_the_file(string corruption)
    {
        _build.WriteSettings($$"""{ "faults": [ { "route": "/Android/*", "corrupt": "{{corruption}}" } ] }""");
        await using var server = await _build.StartAsync();

        // HttpClient throws when a body ends before its announced length, so a truncated one must
        // arrive as a complete, shorter answer.
        var body = await _http.GetByteArrayAsync(server.BaseUrl + BundlePath);

        Assert.NotEqual(Bundle, body);
        // Truncation keeps the first half, bytes 0 to 49; a flip changes content but not length.
        if (corruption == "truncate")
            Assert.Equal(Bundle[..50], body);
        else
            Assert.Equal(Bundle.Length, body.Length);
    }

    [Fact]
    public async Task A_rule_for_the_first_requests_gives_way_to_the_next_rule_then_to_the_real_answer()
    {
        // Both rules match the same path, and the first one with requests left wins. Requests 1
        // and 2 get 503, request 3 gets 200 with 50 bytes, and request 4 finds both used up and
        // gets all 100.
        _build.WriteSettings("""
            {
              "faults": [
                { "route": "/Android/*", "status": 503, "firstRequests": 2 },
                { "route": "/Android/*", "corrupt": "truncate", "firstRequests": 1 }
              ]
            }
            """);
        await using var server = await _build.StartAsync();

        var statuses = new List<HttpStatusCode>();
        var lengths = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            var response = await _http.GetAsync(server.BaseUrl + BundlePath);
            statuses.Add(response.StatusCode);
            lengths.Add((await response.Content.ReadAsByteArrayAsync()).Length);
        }

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK, HttpStatusCode.OK], statuses);
        // Skips the two 503 answers, whose body length does not matter here.
        Assert.Equal([50, 100], lengths[2..]);
    }
}
