namespace Corvane;

/// <summary>What was typed at the prompt, newest last, walked back and forth with Up and Down.</summary>
internal sealed class ConsoleHistory
{
    public const int DefaultCapacity = 100;

    private readonly List<string> _entries = [];
    private readonly int _capacity;
    // Index into the entries while recalling; Count means "past the newest": the empty prompt.
    private int _cursor;

    public ConsoleHistory(int capacity = DefaultCapacity) => _capacity = capacity;

    /// <summary>Remembers a submitted line (a repeat of the newest is kept once) and ends any recall.</summary>
    public void Push(string line)
    {
        if (line.Length > 0 && (_entries.Count == 0 || _entries[^1] != line))
        {
            if (_entries.Count == _capacity)
                _entries.RemoveAt(0);
            _entries.Add(line);
        }
        _cursor = _entries.Count;
    }

    /// <summary>The line before the one shown; the oldest stays when there is none older. Null with no history.</summary>
    public string? Previous()
    {
        if (_entries.Count == 0)
            return null;
        _cursor = Math.Max(0, _cursor - 1);
        return _entries[_cursor];
    }

    /// <summary>The line after the one shown, or the empty prompt past the newest. Null when not recalling.</summary>
    public string? Next()
    {
        if (_cursor >= _entries.Count)
            return null;
        _cursor++;
        return _cursor == _entries.Count ? "" : _entries[_cursor];
    }
}
