/*
 * Checks LuaView.AddView, which binds a Lua table to a GameObject so that the table's functions
 * follow the object's life. On an active object the binding is immediate; on an inactive one the
 * table waits in LuaView.Dic, keyed by the object, until the first activation. The constructor
 * defines Lua helpers that record each call, and each test creates its objects with Object, binds
 * tables from a Lua chunk and compares the recorded order.
 */
using Corvane.Engine;

namespace Corvane.Tests.Script;

public sealed class LuaViewTests : IDisposable
{
    private readonly ScriptUi _ui = new();

    public LuaViewTests()
    {
        _ui.Run("""
            calls = {}
            local function record(name) return function(...) calls[#calls + 1] = name .. select('#', ...) end end
            function viewTable(tag)
                return { Awake = record(tag .. 'Awake'), OnEnable = record(tag .. 'OnEnable'),
                         OnDisable = record(tag .. 'OnDisable'), OnDestroy = record(tag .. 'OnDestroy') }
            end
            """);
    }

    public void Dispose() => _ui.Dispose();

    private string Calls() => (string)_ui.Eval("table.concat(calls, '|')")!;

    /// <summary>
    /// Sets the active state before the object is shown to Lua, so AddView sees the state the test
    /// wants. The name becomes a Lua global as well and must be a valid identifier.
    /// </summary>
    private GameObject Object(string name, bool active)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        _ui.SetGlobal(name, go);
        return go;
    }

    [Fact]
    public void On_an_active_object_Awake_and_OnEnable_run_before_AddView_returns_without_arguments()
    {
        Object("card", active: true);

        _ui.Run("LuaView.AddView(card, viewTable('')) calls[#calls + 1] = 'returned'");

        Assert.Equal("Awake0|OnEnable0|returned", Calls());
    }

    [Fact]
    public void On_an_inactive_object_the_table_waits_until_the_object_is_first_activated()
    {
        var go = Object("card", active: false);
        _ui.Run("LuaView.AddView(card, viewTable(''))");
        Assert.Equal("", Calls());
        // Being in Dic is what marks the table as waiting; after activation and destruction the
        // entry is gone.
        Assert.True(LuaView.Dic.ContainsKey(go));

        go.SetActive(true);
        go.SetActive(false);
        GameObject.DestroyImmediate(go);

        Assert.Equal("Awake0|OnEnable0|OnDisable0|OnDestroy0", Calls());
        Assert.False(LuaView.Dic.ContainsKey(go));
    }

    [Fact]
    public void Enable_and_disable_keep_the_functions_found_at_birth_while_OnDestroy_is_read_at_the_end()
    {
        var go = Object("card", active: true);
        // All three functions are replaced after binding. Later calls still run the old OnEnable
        // and OnDisable, kept from the binding, but the new OnDestroy, which is looked up only
        // when the object dies.
        _ui.Run("""
            view = viewTable('old ')
            LuaView.AddView(card, view)
            local fresh = viewTable('new ')
            view.OnEnable, view.OnDisable, view.OnDestroy = fresh.OnEnable, fresh.OnDisable, fresh.OnDestroy
            """);

        go.SetActive(false);
        go.SetActive(true);
        GameObject.DestroyImmediate(go);

        Assert.Equal("old Awake0|old OnEnable0|old OnDisable0|old OnEnable0|old OnDisable0|new OnDestroy0", Calls());
    }

    [Fact]
    public void A_second_view_on_an_object_is_refused_and_the_first_binding_stays()
    {
        var go = Object("card", active: true);
        _ui.Run("LuaView.AddView(card, viewTable('first ')) LuaView.AddView(card, viewTable('second '))");

        go.SetActive(false);

        Assert.Equal(1, _ui.Count("AddView failed, repeat to add"));
        // Besides the log line, the object must carry a single LuaView, and disabling it must call
        // only the first table.
        var views = new List<LuaView>();
        go.GetComponents(views);
        Assert.Single(views);
        Assert.Equal("first Awake0|first OnEnable0|first OnDisable0", Calls());
    }

    [Fact]
    public void A_second_table_for_an_object_still_waiting_is_ignored_silently()
    {
        var go = Object("card", active: false);
        _ui.Run("LuaView.AddView(card, viewTable('first ')) LuaView.AddView(card, viewTable('second '))");
        var logged = _ui.Logs.Count;

        go.SetActive(true);

        // The entry made by the first call stays in Dic, so activation binds that table and the
        // second one is never called.
        Assert.Equal("first Awake0|first OnEnable0", Calls());
        Assert.Equal(logged, _ui.Logs.Count);
    }

    [Theory]
    [InlineData("LuaView.AddView(nil, viewTable(''))")]
    [InlineData("LuaView.AddView(card, nil)")]
    public void A_missing_object_or_table_is_traced_and_binds_nothing(string call)
    {
        // The object is created for both rows, so that even the row passing nil as the object can
        // check that no component appeared.
        var go = Object("card", active: true);

        _ui.Run(call);

        Assert.Equal(1, _ui.Count("AddView failed, invalid arguments"));
        Assert.Null(go.GetComponent<LuaView>());
        Assert.Equal("", Calls());
    }

    [Fact]
    public void A_table_without_the_lifecycle_functions_is_bound_silently()
    {
        var go = Object("card", active: true);
        // Taken before AddView, so binding, disabling, enabling and destroying must all pass
        // without a log line about the missing functions.
        var logged = _ui.Logs.Count;
        _ui.Run("LuaView.AddView(card, {})");

        go.SetActive(false);
        go.SetActive(true);
        GameObject.DestroyImmediate(go);

        Assert.Equal(logged, _ui.Logs.Count);
    }

    [Fact]
    public void The_table_of_an_object_destroyed_before_it_came_to_life_is_released()
    {
        var go = Object("card", active: false);
        _ui.Run("LuaView.AddView(card, viewTable(''))");
        // The table reference is fetched while the object still has its entry, because the entry
        // is gone at the end and IsAlive could not be checked otherwise.
        var waiting = LuaView.Dic[go];
        GameObject.DestroyImmediate(go);
        Object("other", active: false);

        // The old table is checked after this AddView for another object. By then its entry must
        // be removed and its Lua reference released, and neither table may have run a function.
        _ui.Run("LuaView.AddView(other, viewTable(''))");

        Assert.False(waiting.IsAlive);
        Assert.False(LuaView.Dic.ContainsKey(go));
        Assert.Equal("", Calls());
    }
}
