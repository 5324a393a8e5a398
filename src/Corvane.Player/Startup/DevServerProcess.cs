using System.Diagnostics;
using Corvane.DevServer;
using Corvane.Engine;
using Corvane.Player.Cli;

namespace Corvane.Player.Startup;

/// <summary>
/// The dev server beside the player: plays the check, content, configuration, game and login servers over a
/// content build on a free loopback port, in a process of its own, as those servers are other machines for
/// a phone. It starts while the window opens, so its start costs the player's first frame nothing, and it
/// ends with the player, also when the player is killed (<see cref="ChildProcess.AttachedFlag"/>).
/// </summary>
public sealed class DevServerProcess : IDisposable
{
    public const string DefaultContentFolder = "build";
    private const string PackageArchive = "package/package.zip";
    private const string ServerAssembly = "Corvane.DevServer.dll";

    // Longer than the server's own stop takes (it cuts off what still runs after a few seconds).
    private static readonly TimeSpan s_stopPatience = TimeSpan.FromSeconds(10);

    private readonly Task<Process>? _starting;
    private readonly TaskCompletionSource<string> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Task? _watching;
    private string? _failure;
    private string? _baseUrl;
    private volatile bool _stopping;

    private DevServerProcess(string? contentDirectory, bool serve)
    {
        ContentDirectory = contentDirectory;
        if (serve)
            _starting = Task.Run(Launch);
    }

    /// <summary>The content build in use, or null when there is none.</summary>
    public string? ContentDirectory { get; }

    /// <summary>
    /// The check URL the host should ask, once serving; null when the command line named its own server, or nothing is served.
    /// </summary>
    public string? CheckUrl => _baseUrl is null ? null : _baseUrl + ChildProcess.CheckPath;

    /// <summary>The dev channel's login endpoint on the same server, or null.</summary>
    public string? LoginUrl => _baseUrl is null ? null : _baseUrl + ChildProcess.LoginPath;

    /// <summary>
    /// Finds the content build (the one given, else "build" in the repository) and starts serving it in the
    /// background unless <see cref="PlayerOptions.ServerUrl"/> names another server. A missing default build is
    /// only a warning: the host then asks the check server it was built with.
    /// </summary>
    /// <exception cref="StartupException">The given content folder does not exist.</exception>
    public static DevServerProcess Start(PlayerOptions options, string currentDirectory)
    {
        var content = FindContent(options, currentDirectory);
        return new DevServerProcess(content, serve: content is not null && options.ServerUrl is null);
    }

    /// <summary>Waits until the server listens; <see cref="CheckUrl"/> and <see cref="LoginUrl"/> are known from then on.</summary>
    /// <exception cref="StartupException">The server could not be started or ended before it listened.</exception>
    public void WaitUntilServing()
    {
        if (_starting is null || _baseUrl is not null)
            return;
        try
        {
            _starting.GetAwaiter().GetResult();
            _baseUrl = _listening.Task.GetAwaiter().GetResult();
        }
        catch (InvalidOperationException e)
        {
            throw new StartupException($"the dev server cannot serve {ContentDirectory}: {e.Message}");
        }
        Log.Info($"Dev server serving {ContentDirectory} on {_baseUrl}");
    }

    /// <summary>Where the content build keeps the package archive of this platform (installing says when it is not there), or null without a build.</summary>
    public string? PackageFor(RuntimePlatform platform) =>
        ContentDirectory is null ? null : Path.Combine(ContentDirectory, DeviceSetup.FolderName(platform), PackageArchive);

    /// <summary>Closes the server's input, which stops it, and waits for its end; one that does not end is killed.</summary>
    public void Dispose()
    {
        if (_starting is null)
            return;
        _stopping = true;
        ((IAsyncResult)_starting).AsyncWaitHandle.WaitOne();
        if (!_starting.IsCompletedSuccessfully)
            return;
        using var server = _starting.Result;
        server.StandardInput.Close();
        if (!_watching!.Wait(s_stopPatience))
            server.Kill(entireProcessTree: true);
        _watching.Wait();
    }

    private Process Launch()
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, ServerAssembly), "--content", ContentDirectory!, ChildProcess.AttachedFlag])
            start.ArgumentList.Add(arg);
        var server = new Process { StartInfo = start };
        server.OutputDataReceived += (_, e) => OnOutput(e.Data);
        server.ErrorDataReceived += (_, e) => OnError(e.Data);
        try
        {
            server.Start();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            server.Dispose();
            throw new InvalidOperationException($"{start.FileName} could not be started ({e.Message})", e);
        }
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        _watching = WatchAsync(server);
        return server;
    }

    private void OnOutput(string? line)
    {
        if (line is not null && line.StartsWith(ChildProcess.ListeningPrefix, StringComparison.Ordinal))
            _listening.TrySetResult(line[ChildProcess.ListeningPrefix.Length..].Trim());
    }

    // Why a start failed comes on the prefixed line; anything else the server says is a warning of the run.
    private void OnError(string? line)
    {
        if (string.IsNullOrWhiteSpace(line))
            return;
        if (line.StartsWith(ChildProcess.WarningPrefix, StringComparison.Ordinal))
            Log.Warning("dev server: " + line[ChildProcess.WarningPrefix.Length..]);
        else if (line.StartsWith(ChildProcess.ErrorPrefix, StringComparison.Ordinal))
            Volatile.Write(ref _failure, line[ChildProcess.ErrorPrefix.Length..]);
        else
            Log.Warning("dev server: " + line);
    }

    // Waits for the end and for the last lines of output, which may come after it.
    private async Task WatchAsync(Process server)
    {
        await server.WaitForExitAsync().ConfigureAwait(false);
        var reason = Volatile.Read(ref _failure) ?? $"it ended with exit code {server.ExitCode}";
        if (!_listening.TrySetException(new InvalidOperationException(reason)) && !_stopping)
            Log.Warning($"dev server: ended while the player runs ({reason}); the game's requests to it fail from now on");
    }

    /// <summary>The host the player itself runs under, so both use the same runtime; else the one on the path.</summary>
    private static string DotnetHost() =>
        Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";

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
