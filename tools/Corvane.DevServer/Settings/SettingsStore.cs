using Corvane.DevServer.Faults;

namespace Corvane.DevServer.Settings;

/// <summary>
/// Holds the current settings and re-reads the file when its time stamp or length changed, checked on
/// each request (one stat call). A file that stops reading keeps the last good settings; a missing file
/// means the defaults. Called from any request thread.
/// </summary>
internal sealed class SettingsStore
{
    private readonly string _path;
    private readonly Action<string> _log;
    private readonly Lock _reload = new();
    private volatile LoadedSettings _current;

    private SettingsStore(string path, Action<string> log, LoadedSettings first)
    {
        _path = path;
        _log = log;
        _current = first;
    }

    /// <summary>Reads the file now; an unreadable file is an error here, since nothing good came before it.</summary>
    public static SettingsStore Open(string path, Action<string> log) => new(path, log, Load(path, FileStamp.Of(path)));

    public LoadedSettings Current
    {
        get
        {
            var current = _current;
            var stamp = FileStamp.Of(_path);
            return stamp == current.Stamp ? current : Reload(stamp);
        }
    }

    private LoadedSettings Reload(FileStamp stamp)
    {
        lock (_reload)
        {
            if (_current.Stamp == stamp)
                return _current;
            try
            {
                _current = Load(_path, stamp);
            }
            catch (SettingsException e)
            {
                // Remember the stamp so a broken file is reported once, not on every request.
                _log($"settings not reloaded, keeping the previous ones: {e.Message}");
                _current = _current with { Stamp = stamp };
            }
            return _current;
        }
    }

    private static LoadedSettings Load(string path, FileStamp stamp)
    {
        var settings = stamp.Exists ? SettingsReader.Read(path) : DevServerSettings.Defaults;
        return new LoadedSettings(stamp, settings, new FaultPlan(settings.Faults));
    }
}

/// <summary>One reading of the settings file, with the fault rules ready to match (their counters start at zero).</summary>
internal sealed record LoadedSettings(FileStamp Stamp, DevServerSettings Settings, FaultPlan Faults);

internal readonly record struct FileStamp(bool Exists, DateTime WrittenUtc, long Length)
{
    public static FileStamp Of(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new FileStamp(true, info.LastWriteTimeUtc, info.Length) : default;
    }
}
