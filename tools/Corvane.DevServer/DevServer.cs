using System.Net;
using Corvane.DevServer.Content;
using Corvane.DevServer.Endpoints;
using Corvane.DevServer.Faults;
using Corvane.DevServer.Settings;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Corvane.DevServer;

/// <summary>
/// Plays the remote services on 127.0.0.1 (check, content, configuration) from a content build and a
/// settings file. Runs in-process for the player and tests, or from the command line.
/// </summary>
public sealed class DevServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private DevServer(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The bound address without a trailing slash, e.g. "http://127.0.0.1:41237".</summary>
    public string BaseUrl { get; }

    /// <summary>The check endpoint's full URL, the one a client's check URL is set to.</summary>
    public string CheckUrl => BaseUrl + CheckEndpoints.Path;

    /// <exception cref="DevServerOptionsException">The options name nothing servable.</exception>
    /// <exception cref="SettingsException">The settings file does not read.</exception>
    public static async Task<DevServer> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        var (content, settingsFile) = options.Resolve();
        var log = options.Log ?? (_ => { });
        var settings = SettingsStore.Open(settingsFile, log);

        // No configuration sources: an appsettings file or ASPNETCORE_URLS must never add a listener beyond loopback.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = content,
            ApplicationName = typeof(DevServer).Assembly.GetName().Name,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, HostedByCaller>();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(new ContentLayout(content));

        var app = builder.Build();
        app.UseMiddleware<FaultInjection>();
        app.MapCheckEndpoints();
        app.MapConfigEndpoints();
        app.MapContentEndpoints();

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new DevServer(app, address.TrimEnd('/'));
    }

    public Task StopAsync(CancellationToken cancellationToken = default) => _app.StopAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>Leaves signals to whoever hosts the server, so a player's Ctrl+C is its own to handle.</summary>
    private sealed class HostedByCaller : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
