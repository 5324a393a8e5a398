using System.Net;
using Corvane.DevServer.Content;
using Corvane.DevServer.Endpoints;
using Corvane.DevServer.Faults;
using Corvane.DevServer.Game;
using Corvane.DevServer.Login;
using Corvane.DevServer.Settings;
using Corvane.DevServer.Tokens;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Corvane.DevServer;

/// <summary>
/// Plays the remote services on 127.0.0.1 (check, content, configuration) from a content build and a
/// settings file. Runs in-process for the player and tests, or from the command line.
/// </summary>
public sealed class DevServer : IAsyncDisposable
{
    /// <summary>
    /// How long a stop waits for requests in flight (game sessions are closed at once and answer within
    /// their close patience); what still runs after it is cut off.
    /// </summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(6);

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

    /// <summary>The game server's WebSocket address without the token, e.g. "ws://127.0.0.1:41237/ws".</summary>
    public string GameUrl => "ws" + BaseUrl["http".Length..] + GameEndpoints.Path;

    /// <summary>The login endpoint's full URL; append "?user=&lt;name&gt;".</summary>
    public string LoginUrl => BaseUrl + LoginEndpoints.LoginPath;

    /// <summary>The web URL the check answer gives <paramref name="device"/>: files list and files are fetched below it.</summary>
    public string WebUrlFor(string device) =>
        ServerAddress.WebUrl(Service<DevServerOptions>(), Service<SettingsStore>().Current.Settings.Check, BaseUrl, device);

    /// <summary>The devices ("Android", "iOS") the content folder holds a build for; none when it holds no content build.</summary>
    public IReadOnlyList<string> BuiltDevices => Service<ContentLayout>().BuiltDevices();

    /// <summary>The content folder served, as a full path.</summary>
    public string ContentDirectory => Service<ContentLayout>().Root;

    /// <exception cref="DevServerOptionsException">The options name nothing servable.</exception>
    /// <exception cref="SettingsException">The settings file does not read.</exception>
    public static async Task<DevServer> StartAsync(DevServerOptions options, CancellationToken cancellationToken = default)
    {
        var (content, settingsFile) = options.Resolve();
        var log = options.Log ?? (_ => { });
        var settings = SettingsStore.Open(settingsFile, log);
        var signingKey = SigningKey.Resolve(
            options.SigningKey, settings.Current.Settings.SigningKey, Environment.GetEnvironmentVariable(SigningKey.EnvironmentVariable), log);

        // No configuration sources: an appsettings file or ASPNETCORE_URLS must never add a listener beyond loopback.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ContentRootPath = content,
            ApplicationName = typeof(DevServer).Assembly.GetName().Name,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, HostedByCaller>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(new ContentLayout(content));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(new TokenSigner(signingKey));
        builder.Services.AddSingleton<Accounts>();
        builder.Services.AddSingleton<RoleReports>();
        builder.Services.AddSingleton<GameRoom>();

        var app = builder.Build();
        app.UseMiddleware<FaultInjection>();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        app.MapCheckEndpoints();
        app.MapConfigEndpoints();
        app.MapContentEndpoints();
        app.MapGameEndpoints();
        app.MapLoginEndpoints();
        app.MapHttpReadEndpoints();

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

    /// <summary>One of the server's services (role reports, the game room), for tests.</summary>
    internal T Service<T>() where T : notnull => _app.Services.GetRequiredService<T>();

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
