using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Binds a scene object to a script table the script hands over, and calls the table's lifecycle functions
/// (without arguments) as the object comes to life, is enabled, disabled and destroyed. Main thread only.
/// </summary>
[NotSceneComponent("scripts bind it to their own table with AddView")]
[ScriptClass("", Order = ScriptOrder.LuaView)]
public sealed class LuaView : Behaviour
{
    /// <summary>Tables handed over by <see cref="AddView"/> whose view has not come to life yet.</summary>
    internal static readonly Dictionary<GameObject, ScriptTable> Dic = new(16);

    private ScriptTable? _table;
    private ScriptFunction? _onEnable;
    private ScriptFunction? _onDisable;

    /// <summary>Binds <paramref name="table"/> to <paramref name="go"/> by adding a view to it.</summary>
    public static void AddView(GameObject? go, ScriptTable? table)
    {
        if (go is not { IsAlive: true } || ScriptTable.IsNullOrDead(table))
        {
            Util.OutputTrace("AddView failed, invalid arguments");
            return;
        }
        if (go.GetComponent<LuaView>() is { IsAlive: true })
        {
            Log.Error("AddView failed, repeat to add");
            return;
        }
        ReleaseUnclaimed();
        if (Dic.ContainsKey(go)) return;
        Dic.Add(go, table!);
        go.AddComponent<LuaView>();
    }

    [ScriptIgnore]
    public ScriptFunction? GetLuaFunction(string funcName) => LuaBehaviour.ReadFunction(_table, funcName);

    /// <summary>When the view comes to life: takes its table and the enable and disable functions it will keep calling.</summary>
    protected override void Awake()
    {
        if (!Dic.Remove(GameObject, out var table)) return;
        _table = table;
        _onEnable = GetLuaFunction(ScriptEntryPoints.ViewOnEnable.Name);
        _onDisable = GetLuaFunction(ScriptEntryPoints.ViewOnDisable.Name);
        using var awake = GetLuaFunction(ScriptEntryPoints.ViewAwake.Name);
        awake?.Call();
    }

    protected override void OnEnable()
    {
        if (!ScriptFunction.IsNullOrDead(_onEnable)) _onEnable!.Call();
    }

    protected override void OnDisable()
    {
        if (!ScriptFunction.IsNullOrDead(_onDisable)) _onDisable!.Call();
    }

    protected override void OnDestroy()
    {
        try
        {
            using var destroy = GetLuaFunction(ScriptEntryPoints.ViewOnDestroy.Name);
            destroy?.Call();
        }
        finally
        {
            if (Dic.Remove(GameObject, out var unclaimed)) unclaimed.Release();
            _onEnable?.Release();
            _onDisable?.Release();
            _table?.Release();
            _onEnable = null;
            _onDisable = null;
            _table = null;
        }
    }

    // A view destroyed before it ever came to life gets no destruction call, so its table is let go here.
    private static void ReleaseUnclaimed()
    {
        List<GameObject>? dead = null;
        foreach (var go in Dic.Keys)
        {
            if (!go.IsAlive) (dead ??= []).Add(go);
        }
        if (dead == null) return;
        foreach (var go in dead)
        {
            Dic.Remove(go, out var table);
            table?.Release();
        }
    }
}
