using Corvane.DevServer;
using Corvane.Engine;
using Corvane.Player.Cli;

namespace Corvane.Player.Startup;

/// <summary>
/// The dev server inside the player: plays the check, content and configuration servers over a content
/// build on a free loopback port for the length of one run, unless another server was named.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const string DefaultContentFolder = "build";
    private const string PackageArchive = "package/package.zip";

    private readonly Task<DevServer.DevServer>? _starting;
    private DevServer.DevServer? _server;

    private EmbeddedServer(string? contentDirectory, Task<DevServer.DevServer>? starting)
    {
        ContentDirectory = contentDirectory;
        _starting = starting;
    }

    /// <summary>The content build in use, or null when there is none.</summary>
    public string? ContentDirectory { get; }

    /// <summary>
    /// The check URL the host should ask, once serving; null when the command line named its own server, or nothing is served.
    /// </summary>
    public string? CheckUrl => _server?.CheckUrl;

    /// <summary>The dev channel's login endpoint on the same server, or null.</summary>
    public string? LoginUrl => _server?.LoginUrl;

    /// <summary>
    /// Finds the content build (the one given, else "build" in the repository) and starts serving it in the
    /// background unless <see cref="PlayerOptions.ServerUrl"/> names another server, so the window opens
    /// meanwhile. A missing default build is only a warning: the host then asks the check server it was built with.
    /// </summary>
    /// <exception cref="StartupException">The given content folder does not exist.</exception>
    public static EmbeddedServer Start(PlayerOptions options, string currentDirectory)
    {
        var content = FindContent(options, currentDirectory);
        if (content is null || options.ServerUrl is not null)
            return new EmbeddedServer(content, null);
        var server = Task.Run(() => DevServer.DevServer.StartAsync(new DevServerOptions
        {
            ContentDirectory = content,
            Log = message => Log.Warning("dev server: " + message),
        }));
        return new EmbeddedServer(content, server);
    }

    /// <summary>Waits until the server listens; <see cref="CheckUrl"/> and <see cref="LoginUrl"/> are known from then on.</summary>
    /// <exception cref="StartupException">The content build cannot be served.</exception>
    public void WaitUntilServing()
    {
        if (_starting is null || _server is not null)
            return;
        try
        {
            _server = _starting.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DevServerOptionsException or Corvane.DevServer.Settings.SettingsException or IOException)
        {
            throw new StartupException($"the dev server cannot serve {ContentDirectory}: {e.Message}");
        }
        Log.Info($"Dev server serving {ContentDirectory} on {_server.BaseUrl}");
    }

    /// <summary>Where the content build keeps the package archive of this platform (installing says when it is not there), or null without a build.</summary>
    public string? PackageFor(RuntimePlatform platform) =>
        ContentDirectory is null ? null : Path.Combine(ContentDirectory, DeviceSetup.FolderName(platform), PackageArchive);

    public void Dispose()
    {
        if (_server is null && _starting is not null)
        {
            // A server still starting is waited for so it never outlives the run; a failed start has nothing to stop.
            ((IAsyncResult)_starting).AsyncWaitHandle.WaitOne();
            if (_starting.IsCompletedSuccessfully)
                _server = _starting.Result;
        }
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static string? FindContent(PlayerOptions options, string currentDirectory)
    {
        if (options.ContentDirectory is { } given)
        {
            var full = Path.GetFullPath(given, currentDirectory);
            return Directory.Exists(full) ? full : throw new StartupException($"content directory not found: {full}");
        }
        var repository = DeviceSetup.FindRepository(currentDirectory);
        var fallback = Path.Combine(repository ?? currentDirectory, DefaultContentFolder);
        if (Directory.Exists(fallback))
            return fallback;
        if (options.ServerUrl is null)
            Log.Warning($"No content build at {fallback} (./corvane run makes one); the start asks the built-in check server");
        return null;
    }
}
