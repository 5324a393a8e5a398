using Corvane.Engine;
using Corvane.Runtimes.RecyclingList;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// A cell of a script-driven list: each cell object gets its own instance of the script module named in
/// its template, keeps it through every recycle and placement, and has it fill the cell for an entry.
/// Main thread only.
/// </summary>
[SceneComponent("CellView", typeof(ScrollSettings), nameof(ScrollSettings.ReadCellView))]
[ScriptClass("", Order = ScriptOrder.CellView)]
public sealed class CellView : RecyclingCell
{
    private ScriptTable? _table;
    private ScriptFunction? _flushCellViewFunc;
    private ScriptFunction? _onVisibleFunc;
    private ScriptFunction? _onInVisibleFunc;

#pragma warning disable IDE1006 // templates and scripts know these by their lower-case names
    /// <summary>The global script module whose <c>New</c> makes the cell's instance.</summary>
    [ScriptIgnore]
    public string module { get; set; } = "";

    /// <summary>The list's identifier of the template this cell was made from.</summary>
    [ScriptReadOnly]
    public string identifier => CellIdentifier;

    /// <summary>The entry shown, counted from 1.</summary>
    [ScriptReadOnly]
    public int dataIndex => DataIndex + 1;

    /// <summary>The cell's place in the list, counted from 1.</summary>
    [ScriptReadOnly]
    public int cellIndex => CellIndex + 1;
#pragma warning restore IDE1006

    [ScriptIgnore]
    public override void RefreshCellView()
    {
        if (Cached(ref _flushCellViewFunc, "FlushCellView") is { } flush)
            flush.Call(_table, DataIndex + 1);
    }

    internal void OnVisible() => Cached(ref _onVisibleFunc, "OnVisible")?.Call(_table);

    internal void OnInVisible() => Cached(ref _onInVisibleFunc, "OnInvisible")?.Call(_table);

    /// <summary>When the cell object comes to life (a new copy of the template, or the template itself).</summary>
    protected override void Awake()
    {
        base.Awake();
        if (AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaState() is not { IsClosed: false } lua)
            return;
        using var moduleTable = lua.GetTable(module, logMissing: false);
        if (moduleTable is null)
        {
            Log.Error("CellView.Awake Exception, not found Module:" + module);
            return;
        }
        using var newFunc = LuaBehaviour.ReadFunction(moduleTable, "New", "CellView.Awake Exception: Get LuaFunction '{0}' failed:\n{1}", out var failed);
        if (newFunc is null)
        {
            if (!failed)
                Log.Error("CellView.Awake Exception, not found Module.New");
            return;
        }
        if (ScrollController.FirstTable(newFunc.Invoke()) is not { } instance)
        {
            Log.Error("CellView.Awake Exception, invalid instance");
            return;
        }
        _table = instance;
        instance["transform"] = Transform;
        CallLuaFunc("Awake");
    }

    protected override void OnDestroy()
    {
        try
        {
            CallLuaFunc("OnDestroy");
        }
        finally
        {
            ReleaseFunctions();
            if (!ScriptTable.IsNullOrDead(_table))
            {
                _table!["transform"] = null;
                _table.Release();
            }
            _table = null;
        }
    }

    protected override Component Clone()
    {
        // The copy makes its own instance when it comes to life.
        var copy = (CellView)base.Clone();
        copy._table = null;
        copy._flushCellViewFunc = null;
        copy._onVisibleFunc = null;
        copy._onInVisibleFunc = null;
        return copy;
    }

    private void CallLuaFunc(string name)
    {
        using var func = LuaBehaviour.ReadFunction(_table, name, "CellView.GetLuaFunc Exception: Get LuaFunction '{0}' failed:\n{1}", out _);
        func?.Call(_table);
    }

    private ScriptFunction? Cached(ref ScriptFunction? cache, string name)
    {
        if (ScriptFunction.IsNullOrDead(cache))
            cache = LuaBehaviour.ReadFunction(_table, name);
        return cache;
    }

    private void ReleaseFunctions()
    {
        _flushCellViewFunc?.Release();
        _onVisibleFunc?.Release();
        _onInVisibleFunc?.Release();
        _flushCellViewFunc = null;
        _onVisibleFunc = null;
        _onInVisibleFunc = null;
    }
}
