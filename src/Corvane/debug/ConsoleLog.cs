using Corvane.Engine;

namespace Corvane;

/// <summary>
/// The console's recent lines: a bounded ring that drops the oldest line once full, with a count per level.
/// It is an engine log sink, so lines arrive from any thread; a short lock keeps writers from waiting on
/// each other for more than a copy, and the main thread reads under the same lock.
/// </summary>
internal sealed class ConsoleLog : ILogSink
{
    public const int DefaultCapacity = 1000;

    private readonly object _gate = new();
    private readonly ConsoleLine[] _lines;
    private readonly int[] _perLevel = new int[3];
    private readonly long[] _arrivedPerLevel = new long[3];
    private int _first;
    private int _count;
    private int _version;
    private string? _lastError;

    public ConsoleLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new ConsoleLine[capacity];
    }

    public int Capacity => _lines.Length;

    public int Count
    {
        get
        {
            lock (_gate)
                return _count;
        }
    }

    /// <summary>Changes whenever a line arrives or the log is cleared, so a view redraws only then.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>How many of the held texts have <paramref name="level"/> (a text of several lines counts once).</summary>
    public int CountOf(LogLevel level)
    {
        lock (_gate)
            return _perLevel[(int)level];
    }

    /// <summary>Lines of the levels <paramref name="shown"/> lets through that ever arrived, clearing or not.</summary>
    public long Arrived(LevelMask shown)
    {
        long arrived = 0;
        lock (_gate)
        {
            for (var level = LogLevel.Info; level <= LogLevel.Error; level++)
            {
                if (shown.Shows(level))
                    arrived += _arrivedPerLevel[(int)level];
            }
        }
        return arrived;
    }

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Error)
            Volatile.Write(ref _lastError, text);
        Add(level, text, ConsoleLineKind.Log);
    }

    /// <summary>
    /// A line of the diagnostics channel, which carries script errors and start-up failures also while the
    /// engine log is off: added as an error, unless it is the error the engine log handed over just before.
    /// </summary>
    public void Report(string text)
    {
        if (ReferenceEquals(Interlocked.CompareExchange(ref _lastError, null, text), text))
            return;
        Add(LogLevel.Error, text, ConsoleLineKind.Log);
    }

    /// <summary>Adds <paramref name="text"/>, one line per part between line breaks.</summary>
    public void Add(LogLevel level, string text, ConsoleLineKind kind = ConsoleLineKind.Log)
    {
        text ??= "";
        if (text.IndexOf('\n', StringComparison.Ordinal) < 0)
        {
            lock (_gate)
                Push(new ConsoleLine(level, text.TrimEnd('\r'), kind));
            return;
        }
        var parts = text.Split('\n');
        lock (_gate)
        {
            for (var i = 0; i < parts.Length; i++)
                Push(new ConsoleLine(level, parts[i].TrimEnd('\r'), kind, Continuation: i > 0));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_lines);
            Array.Clear(_perLevel);
            _first = _count = 0;
            _version++;
        }
    }

    /// <summary>
    /// Fills <paramref name="rows"/> with the newest lines <paramref name="shown"/> lets through, newest first,
    /// after passing over the <paramref name="skip"/> newest of them; returns how many it filled. The number of
    /// lines that pass the filter comes back in <paramref name="matching"/>.
    /// </summary>
    public int Tail(LevelMask shown, int skip, ConsoleLine[] rows, out int matching)
    {
        var filled = 0;
        matching = 0;
        lock (_gate)
        {
            for (var i = _count - 1; i >= 0; i--)
            {
                var line = _lines[(_first + i) % _lines.Length];
                if (!shown.Shows(line.Level))
                    continue;
                if (matching >= skip && filled < rows.Length)
                    rows[filled++] = line;
                matching++;
            }
        }
        return filled;
    }

    private void Push(ConsoleLine line)
    {
        var at = (_first + _count) % _lines.Length;
        if (_count == _lines.Length)
        {
            if (!_lines[at].Continuation)
                _perLevel[(int)_lines[at].Level]--;
            _first = (_first + 1) % _lines.Length;
        }
        else
        {
            _count++;
        }
        _lines[at] = line;
        _arrivedPerLevel[(int)line.Level]++;
        if (!line.Continuation)
            _perLevel[(int)line.Level]++;
        _version++;
    }
}
