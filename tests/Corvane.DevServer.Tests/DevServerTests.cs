/*
 * Exercises DevServer.StartAsync as a whole: which address it binds, when it lets go of the port,
 * and which options it refuses before serving. Tests that need a running server start it on the
 * ContentBuild folder and probe it over TCP or through its reported URLs. Each server must be
 * stopped or disposed, or its port stays taken.
 */
using System.Net.Sockets;
using Corvane.DevServer.Tests.Support;
using Corvane.TestSupport.Loopback;

namespace Corvane.DevServer.Tests;

public sealed class DevServerTests : IDisposable
{
    private readonly ContentBuild _build = new();

    public void Dispose() => _build.Dispose();

    [Fact]
    public async Task Port_zero_binds_a_free_loopback_port_that_is_released_on_stop()
    {
        // Not an "await using", because this server is stopped halfway through; the DisposeAsync
        // at the end then runs on a server that has already stopped.
        var first = await _build.StartAsync();
        await using var second = await _build.StartAsync();
        var uri = new Uri(first.BaseUrl);

        Assert.Matches(@"^http://127\.0\.0\.1:[0-9]+$", first.BaseUrl);
        Assert.NotEqual(first.BaseUrl, second.BaseUrl);
        Assert.Equal(first.BaseUrl + "/check", first.CheckUrl);

        await first.StopAsync();
        using var client = new TcpClient();
        // A refused connection is the proof that the listener is gone. ThrowsAnyAsync also accepts
        // exceptions derived from SocketException.
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(uri.Host, uri.Port));
        await first.DisposeAsync();
    }

    [Fact]
    public async Task A_given_port_is_used()
    {
        var port = LoopbackListener.UnusedPort();

        await using var server = await DevServer.StartAsync(new DevServerOptions { ContentDirectory = _build.Content, Port = port });

        Assert.Equal($"http://127.0.0.1:{port}", server.BaseUrl);
    }

    [Fact]
    public async Task Hosting_configuration_files_in_the_content_folder_add_no_listener()
    {
        var port = LoopbackListener.UnusedPort();
        // ASP.NET Core's default host reads appsettings.json from its content root, and both
        // "Kestrel:Endpoints" and "urls" can open listeners. Both keys name the same unused port,
        // so either one being honoured would let the connection below succeed.
        File.WriteAllText(Path.Combine(_build.Content, "appsettings.json"),
            $$"""{ "Kestrel": { "Endpoints": { "Extra": { "Url": "http://127.0.0.1:{{port}}" } } }, "urls": "http://127.0.0.1:{{port}}" }""");

        await using var server = await _build.StartAsync();

        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync("127.0.0.1", port));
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
