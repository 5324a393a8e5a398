/*
 * Makes the controller's script instance by calling the module's "New" and caches the functions
 * read from it. Reading Instance is what triggers the making; the function properties go through
 * Cached, which looks only at an instance already held. SetData or SetCount therefore has to
 * succeed before the list can get counts, sizes or event handlers from the script. OnDestroy
 * releases the instance and then calls ReleaseFunctions.
 */
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>The controller's script instance, made on first need, and its functions, cached once found.</summary>
public sealed partial class ScrollController
{
    private ScriptTable? _luaInstance;
    private ScriptFunction? _numCellFunc;
    private ScriptFunction? _cellSizeFunc;
    private ScriptFunction? _scrolledFunc;
    private ScriptFunction? _snappedFunc;
    private ScriptFunction? _scrollingChangedFunc;
    private ScriptFunction? _tweeningChangedFunc;

    /// <summary>The first result when it is a table; any other results are let go.</summary>
    internal static ScriptTable? FirstTable(object?[]? results)
    {
        if (results is null)
            return null;
        ScriptTable? table = null;
        for (var i = 0; i < results.Length; i++)
        {
            // Only position 0 can be kept: for a table, a function and a number, the table is
            // returned, the function released and the number ignored. The caller then owns the
            // returned table.
            if (i == 0 && results[i] is ScriptTable first)
                table = first;
            else
                (results[i] as ScriptReference)?.Release();
        }
        return table;
    }

    /// <summary>The module's instance; looked up again on each use while it is missing.</summary>
    private ScriptTable? Instance
    {
        get
        {
            if (ScriptTable.IsNullOrDead(_luaInstance))
                _luaInstance = MakeInstance();
            return _luaInstance;
        }
    }

    private ScriptFunction? NumCellFunc => Cached(ref _numCellFunc, "GetNumberOfCells", "CellView.NumCellFunc Exception, Get LuaFunction '{0}' failed:\n{1}");

    private ScriptFunction? CellSizeFunc => Cached(ref _cellSizeFunc, "GetCellViewSize", "CellView.CellSizeFunc Exception, Get LuaFunction '{0}' failed:\n{1}");

    private ScriptFunction? ScrolledFunc => Cached(ref _scrolledFunc, "OnScrollerScrolled", "CellView.ScrolledFunc Exception, Get LuaFunction '{0}' failed:\n{1}");

    private ScriptFunction? SnappedFunc => Cached(ref _snappedFunc, "OnScrollerSnapped", "CellView.SnappedFunc Exception, Get LuaFunction '{0}' failed:\n{1}");

    private ScriptFunction? ScrollingChangedFunc
        => Cached(ref _scrollingChangedFunc, "OnScrollingChanged", "CellView.ScrollingChangedFunc Exception, Get LuaFunction '{0}' failed:\n{1}");

    private ScriptFunction? TweeningChangedFunc
        => Cached(ref _tweeningChangedFunc, "OnTweeningChanged", "CellView.TweeningChangedFunc Exception, Get LuaFunction '{0}' failed:\n{1}");

    private ScriptTable? MakeInstance()
    {
        // Without a Lua manager or an open state this gives null with no log entry, and the next
        // read of Instance tries again.
        if (AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaState() is not { IsClosed: false } lua)
            return null;
        using var moduleTable = lua.GetTable(module, logMissing: false);
        if (moduleTable is null)
        {
            Log.Error("ScrollController.GetInstance Exception, not found Module:" + module);
            return null;
        }
        using var newFunc = LuaBehaviour.ReadFunction(moduleTable, "New", "CellView.GetInstance Exception, Get LuaFunction '{0}' failed:\n{1}", out var failed);
        if (newFunc is null)
        {
            if (!failed)
                Log.Error("ScrollController.GetInstance Exception, not found Module.New");
            return null;
        }
        // The instance is the only reference that outlives this method; the module table and "New"
        // are released on return.
        var instance = FirstTable(newFunc.Invoke());
        if (instance is null)
            Log.Error("ScrollController.GetInstance Exception, invalid instance");
        return instance;
    }

    /// <summary>
    /// Gives null while no live instance is held, so GetNumberOfCells and GetCellViewSize answer 0
    /// and event handlers do nothing. A function that was not found is looked up again on each
    /// read.
    /// </summary>
    private ScriptFunction? Cached(ref ScriptFunction? cache, string name, string errorFormat)
    {
        if (ScriptFunction.IsNullOrDead(cache) && !ScriptTable.IsNullOrDead(_luaInstance))
            cache = LuaBehaviour.ReadFunction(_luaInstance, name, errorFormat, out _);
        return ScriptFunction.IsNullOrDead(cache) ? null : cache;
    }

    private void ReleaseFunctions()
    {
        Release(ref _numCellFunc);
        Release(ref _cellSizeFunc);
        Release(ref _scrolledFunc);
        Release(ref _snappedFunc);
        Release(ref _scrollingChangedFunc);
        Release(ref _tweeningChangedFunc);
    }

    private static void Release(ref ScriptFunction? func)
    {
        func?.Release();
        // Clearing the field makes a repeated release harmless and keeps a released reference from
        // being used.
        func = null;
    }
}
