using System.Globalization;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Ties a panel's scene object to the global script table of the same name: calls its lifecycle functions
/// and gives back the bundle reference the panel's creation took. Its hooks attach script handlers to
/// controls (see the other parts of this class). Main thread only.
/// </summary>
[SceneComponent("LuaBehaviour")]
[ScriptClass("Corvane", Order = ScriptOrder.LuaBehaviour)]
public sealed partial class LuaBehaviour : View
{
    private const int PanelSuffixLength = 5;

    private ScriptTable? _table;
    private ScriptFunction? _onEnableFunc;
    private ScriptFunction? _onDisableFunc;

    public ViewType ViewType { get; set; }

    /// <summary>When the component is created (for an inactive object, when it first becomes active).</summary>
    protected override void Awake()
    {
        var lua = LuaManager;
        if (lua == null) return;
        var name = GameObject.Name;
        _table = lua.GetTable(name);
        try
        {
            using var awake = GetLuaFunction(ScriptEntryPoints.PanelAwake.Name);
            awake?.Call(Transform);
        }
        finally
        {
            // The panel object exists now; a failing "Awake" must not keep its bundle loaded for ever.
            ReleasePanelBundle(name);
        }
    }

    protected override void OnEnable() => CallCached(ref _onEnableFunc, ScriptEntryPoints.PanelOnEnable.Name);

    protected override void Start() => CallBehaviourFunction(ScriptEntryPoints.PanelStart.Name);

    protected override void OnDisable() => CallCached(ref _onDisableFunc, ScriptEntryPoints.PanelOnDisable.Name);

    protected override void OnDestroy()
    {
        try
        {
            CallBehaviourFunction(ScriptEntryPoints.PanelOnDestroy.Name);
        }
        finally
        {
            ReleaseReferences();
            Log.Info("~" + GameObject.Name + " was destroy!");
        }
    }

    /// <summary>The table's function of that name, or null (also when reading the field fails, which is logged).</summary>
    [ScriptIgnore]
    public ScriptFunction? GetLuaFunction(string funcName) => ReadFunction(_table, funcName);

    /// <summary>Calls the table's function of that name with no arguments, when it has one.</summary>
    [ScriptIgnore]
    public void CallBehaviourFunction(string funcName)
    {
        using var func = GetLuaFunction(funcName);
        func?.Call();
    }

    /// <summary>Field <paramref name="funcName"/> of <paramref name="table"/> read through its metatable; null when nil, unreadable or not a function.</summary>
    internal static ScriptFunction? ReadFunction(ScriptTable? table, string funcName)
        => ReadFunction(table, funcName, "GetLuaFunction Exception, Get LuaFunction '{0}' failed:\n{1}", out _);

    /// <summary>As <see cref="ReadFunction(ScriptTable?, string)"/>, logging a failed read with <paramref name="errorFormat"/> ({0} the name, {1} the error) and telling whether it failed.</summary>
    internal static ScriptFunction? ReadFunction(ScriptTable? table, string funcName, string errorFormat, out bool failed)
    {
        failed = false;
        if (ScriptTable.IsNullOrDead(table)) return null;
        string error;
        try
        {
            switch (table!.GetField(funcName))
            {
                case null:
                    return null;
                case ScriptFunction func:
                    return func;
                case var other:
                    (other as ScriptReference)?.Release();
                    error = "the field holds a " + ScriptTypeName(other) + ", not a function";
                    break;
            }
        }
        catch (ScriptException e)
        {
            error = e.Message;
        }
        failed = true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, errorFormat, funcName, error));
        return null;
    }

    private static string ScriptTypeName(object value) => value switch
    {
        double => "number",
        string => "string",
        bool => "boolean",
        ScriptTable => "table",
        _ => "userdata",
    };

    // A table without the function is searched again next time, so a later definition is found.
    private void CallCached(ref ScriptFunction? cache, string funcName)
    {
        if (ScriptFunction.IsNullOrDead(cache)) cache = GetLuaFunction(funcName);
        if (!ScriptFunction.IsNullOrDead(cache)) cache!.Call();
    }

    private void ReleasePanelBundle(string objectName)
    {
        // Only a name with the panel suffix's length or more can name a bundle.
        if (objectName.Length < PanelSuffixLength) return;
        var bundle = objectName[..^PanelSuffixLength].ToLowerInvariant();
        ResManager?.UnloadAssetBundle(bundle, false);
    }

    private void ReleaseReferences()
    {
        if (!ScriptFunction.IsNullOrDead(_onEnableFunc)) _onEnableFunc!.Release();
        if (!ScriptFunction.IsNullOrDead(_onDisableFunc)) _onDisableFunc!.Release();
        if (!ScriptTable.IsNullOrDead(_table)) _table!.Release();
        _onEnableFunc = null;
        _onDisableFunc = null;
        _table = null;
    }
}
