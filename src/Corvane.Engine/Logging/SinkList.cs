namespace Corvane.Engine;

/// <summary>The sinks of one channel: copy-on-write, so writers never lock or allocate while fanning out.</summary>
internal sealed class SinkList
{
    private readonly object _gate = new();
    private volatile ILogSink[] _sinks = [];

    public void Add(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    public void Remove(ILogSink sink)
    {
        lock (_gate)
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public void Write(LogLevel level, string text)
    {
        var sinks = _sinks;
        for (var i = 0; i < sinks.Length; i++)
            sinks[i].Write(level, text);
    }
}
