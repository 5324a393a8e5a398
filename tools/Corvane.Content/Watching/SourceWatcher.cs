namespace Corvane.Content.Watching;

/// <summary>
/// Calls <c>rebuild</c> on a worker after the game's sources change: once per burst of changes (editors write a
/// file in several steps), never two at a time, and once more when files changed during a rebuild.
/// </summary>
public sealed class SourceWatcher : IDisposable
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(80);

    private readonly Action _rebuild;
    private readonly FileSystemWatcher _watcher;
    private readonly Timer _timer;
    private readonly Lock _gate = new();
    private bool _running;
    private bool _changedMeanwhile;

    public SourceWatcher(string sources, Action rebuild)
    {
        _rebuild = rebuild;
        _timer = new Timer(_ => Run());
        _watcher = new FileSystemWatcher(sources) { IncludeSubdirectories = true, InternalBufferSize = 64 * 1024 };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        // An overflow lost events; a rebuild catches up with whatever they were.
        _watcher.Error += (_, _) => Schedule();
        _watcher.EnableRaisingEvents = true;
    }

    public void Dispose()
    {
        _watcher.Dispose();
        _timer.Dispose();
    }

    private void OnChange(object sender, FileSystemEventArgs e)
    {
        // Hidden files (editor swap files) and editor backups are no sources.
        var name = Path.GetFileName(e.FullPath);
        if (!name.StartsWith('.') && !name.EndsWith('~'))
            Schedule();
    }

    private void Schedule() => _timer.Change(Quiet, Timeout.InfiniteTimeSpan);

    private void Run()
    {
        lock (_gate)
        {
            if (_running)
            {
                _changedMeanwhile = true;
                return;
            }
            _running = true;
        }
        try
        {
            _rebuild();
        }
        finally
        {
            lock (_gate)
            {
                _running = false;
                if (_changedMeanwhile)
                {
                    _changedMeanwhile = false;
                    Schedule();
                }
            }
        }
    }
}
