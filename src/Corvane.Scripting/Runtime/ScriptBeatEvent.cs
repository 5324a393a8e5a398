namespace Corvane.Scripting;

/// <summary>A host handle on a beat table (UpdateBeat and its siblings): add, remove and dispatch from C#.</summary>
public sealed class ScriptBeatEvent : IDisposable
{
    private readonly ScriptTable _table;
    private readonly ScriptFunction _add;
    private readonly ScriptFunction _remove;
    private readonly ScriptFunction _dispatch;

    /// <summary>Takes one count of <paramref name="table"/>; the caller keeps its own.</summary>
    public ScriptBeatEvent(ScriptTable table)
    {
        table.AddRef();
        _table = table;
        _add = Method("Add");
        _remove = Method("Remove");
        _dispatch = Method("Dispatch");
    }

    public bool IsAlive => _table.IsAlive;

    public void Add(ScriptFunction function, object? self = null) => _add.Call(_table, function, self);

    public void Remove(ScriptFunction function, object? self = null) => _remove.Call(_table, function, self);

    public void Dispatch() => _dispatch.Call(_table);

    public void Dispose()
    {
        _add.Release();
        _remove.Release();
        _dispatch.Release();
        _table.Release();
    }

    private ScriptFunction Method(string name) =>
        _table.GetField(name) as ScriptFunction
        ?? throw new InvalidOperationException("the beat table has no function " + name);
}
