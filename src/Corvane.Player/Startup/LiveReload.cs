using System.Diagnostics;
using Corvane.Content;
using Corvane.Engine;

namespace Corvane.Player.Startup;

/// <summary>
/// Rebuilds the content build from the game's sources after every change and restarts the game through the host's
/// own restart, so the start-up pipeline's update fetches what the rebuild changed. Builds run one at a time on a
/// worker; a failed build is reported once and leaves the running game as it was.
/// </summary>
public sealed class LiveReload : IDisposable
{
    // Editors write a file in bursts (truncate, write, rename); one build follows the burst.
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(80);

    private readonly string _sources;
    private readonly string _content;
    private readonly RuntimePlatform _platform;
    private readonly FileSystemWatcher _watcher;
    private readonly Timer _timer;
    private readonly Lock _gate = new();
    private bool _building;
    private bool _changedMeanwhile;
    private string? _lastFailure;

    private LiveReload(string sources, string content, RuntimePlatform platform)
    {
        _sources = sources;
        _content = content;
        _platform = platform;
        _timer = new Timer(_ => Build());
        _watcher = new FileSystemWatcher(sources) { IncludeSubdirectories = true, InternalBufferSize = 64 * 1024 };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        // An overflow lost events; a build of everything catches up with whatever they were.
        _watcher.Error += (_, _) => Schedule();
        _watcher.EnableRaisingEvents = true;
    }

    /// <exception cref="StartupException">The sources folder does not exist.</exception>
    public static LiveReload Start(string sources, string content, RuntimePlatform platform)
    {
        var full = Path.GetFullPath(sources);
        if (!Directory.Exists(full))
            throw new StartupException($"the game sources to watch are not there: {full}");
        Log.Info($"Watching {full}: a change rebuilds {content} and restarts the game");
        return new LiveReload(full, content, platform);
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _timer.Dispose();
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        // Hidden files (editor swap files, the builder's own) and editor backups are no sources.
        var name = Path.GetFileName(e.FullPath);
        if (name.StartsWith('.') || name.EndsWith('~'))
            return;
        Schedule();
    }

    private void Schedule() => _timer.Change(Quiet, Timeout.InfiniteTimeSpan);

    private void Build()
    {
        lock (_gate)
        {
            if (_building)
            {
                _changedMeanwhile = true;
                return;
            }
            _building = true;
        }
        try
        {
            Rebuild();
        }
        finally
        {
            lock (_gate)
            {
                _building = false;
                if (_changedMeanwhile)
                {
                    _changedMeanwhile = false;
                    Schedule();
                }
            }
        }
    }

    private void Rebuild()
    {
        // The builder runs in a process of its own: it builds every template in an engine world to check it, which
        // must not be the world this process is running.
        var build = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { typeof(ContentBuilder).Assembly.Location, "build", _sources, "--platform", DeviceSetup.FolderName(_platform), "--out", _content })
            build.ArgumentList.Add(arg);
        string output, error;
        int exitCode;
        using (var builder = Process.Start(build) ?? throw new InvalidOperationException("the content builder did not start"))
        {
            var errors = builder.StandardError.ReadToEndAsync();
            output = builder.StandardOutput.ReadToEnd();
            error = errors.GetAwaiter().GetResult();
            builder.WaitForExit();
            exitCode = builder.ExitCode;
        }
        if (exitCode != 0)
        {
            var failure = error.Trim() is var text && text.StartsWith("error: ", StringComparison.Ordinal) ? text["error: ".Length..] : text;
            // Saving a file again with the same fault says nothing new.
            if (failure != _lastFailure)
                Diagnostics.Report("content build failed, the game goes on as it was: " + failure);
            _lastFailure = failure;
            return;
        }
        _lastFailure = null;
        Log.Info(output.TrimEnd().Split('\n')[^1] + "; restarting");
        MainThread.Post(Util.Shutdown);
    }
}
