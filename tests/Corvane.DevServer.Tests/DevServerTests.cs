using System.Net.Sockets;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests;

public sealed class DevServerTests : IDisposable
{
    private readonly ContentBuild _build = new();

    public void Dispose() => _build.Dispose();

    [Fact]
    public async Task Port_zero_binds_a_free_loopback_port_that_is_released_on_dispose()
    {
        var first = await _build.StartAsync();
        await using var second = await _build.StartAsync();
        var uri = new Uri(first.BaseUrl);

        Assert.Matches(@"^http://127\.0\.0\.1:[0-9]+$", first.BaseUrl);
        Assert.NotEqual(first.BaseUrl, second.BaseUrl);
        Assert.Equal(first.BaseUrl + "/check", first.CheckUrl);

        await first.DisposeAsync();
        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(uri.Host, uri.Port));
    }

    [Fact]
    public async Task A_given_port_is_used()
    {
        int port;
        using (var probe = new TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentDirectory = _build.Content, Port = port });

        Assert.Equal($"http://127.0.0.1:{port}", server.BaseUrl);
    }

    [Theory]
    [InlineData("missing-folder", 0, null, null, "content directory not found")]
    [InlineData("", -1, null, null, "port out of range")]
    [InlineData("", 0, "cdn.test/", null, "web URL")]
    [InlineData("", 0, "http://a.test/,x", null, "web URL")]
    [InlineData("", 0, null, "missing.json", "settings file not found")]
    public async Task Options_that_name_nothing_servable_are_refused(string content, int port, string? webUrl, string? settings, string problem)
    {
        var options = new DevServerOptions
        {
            ContentDirectory = Path.Combine(_build.Content, content),
            Port = port,
            WebUrl = webUrl,
            SettingsFile = settings is null ? null : Path.Combine(_build.Content, settings),
        };

        var error = await Assert.ThrowsAsync<DevServerOptionsException>(() => DevServer.StartAsync(options));

        Assert.Contains(problem, error.Message);
    }
}
