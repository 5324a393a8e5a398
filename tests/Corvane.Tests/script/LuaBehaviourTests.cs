/*
 * Checks how a LuaBehaviour drives the global Lua table that has the same name as its GameObject.
 * A test usually defines that table through ScriptUi, adds the component, then moves the object
 * through its life with SetActive, Step and DestroyImmediate. Results come back in two ways: Lua
 * functions append their names to the global list calls, and host log lines are counted by a piece
 * of their text. The table has to exist before AddComponent, because on an active object Awake
 * already runs inside that call.
 */
using Corvane.Engine;

namespace Corvane.Tests.Script;

public sealed class LuaBehaviourTests : IDisposable
{
    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Joins the global calls in the order of the calls. A test must have created that list first,
    /// through Recorder or its own chunk, as table.concat raises an error on nil.
    /// </summary>
    private string Calls() => (string)_ui.Eval("table.concat(calls, '|')")!;

    /// <summary>
    /// Awake is written out instead of using record because it also stores its argument in
    /// BagPanel.transform, which lets a test compare it with the component's own Transform.
    /// </summary>
    private const string Recorder = """
        calls = {}
        local function record(name) return function() calls[#calls + 1] = name end end
        BagPanel = {
            Awake = function(t) calls[#calls + 1] = 'Awake'; BagPanel.transform = t end,
            Start = record('Start'), OnEnable = record('OnEnable'), OnDisable = record('OnDisable'), OnDestroy = record('OnDestroy'),
        }
        """;

    [Fact]
    public void A_panel_runs_its_tables_lifecycle_in_order_and_gives_back_its_bundle()
    {
        _ui.Run(Recorder);
        var panel = new GameObject("BagPanel");
        var behaviour = panel.AddComponent<LuaBehaviour>();

        // Start is absent here because it waits for a stepped frame, while Awake and OnEnable have
        // run before AddComponent returned.
        Assert.Equal("Awake|OnEnable", Calls());
        Assert.Same(behaviour.Transform, _ui.Eval("BagPanel.transform"));
        // Nothing holds the bundle here, so the resource manager reports the name it was asked to release.
        Assert.Equal(1, _ui.Count("UnloadAssetBundleDirect failed, invalid asset bundle:bag.assetbundle"));

        // This step lets Start run. Switching off and on then adds OnDisable and OnEnable without
        // a second Awake or Start, and destroying the enabled object adds OnDisable before
        // OnDestroy.
        _ui.Step();
        panel.SetActive(false);
        panel.SetActive(true);
        GameObject.DestroyImmediate(panel);

        Assert.Equal("Awake|OnEnable|Start|OnDisable|OnEnable|OnDisable|OnDestroy", Calls());
        Assert.Equal(1, _ui.Count("~BagPanel was destroy!"));
    }

    [Fact]
    public void An_inactive_panel_comes_to_life_when_first_activated()
    {
        _ui.Run(Recorder);
        var panel = new GameObject("BagPanel");
        // Must come before AddComponent: on an active object Awake would run at once and there
        // would be nothing left to wait for.
        panel.SetActive(false);
        panel.AddComponent<LuaBehaviour>();
        Assert.Equal("", Calls());

        panel.SetActive(true);

        Assert.Equal("Awake|OnEnable", Calls());
    }

    [Fact]
    public void Without_a_table_the_lookup_logs_once_and_the_bundle_is_still_released()
    {
        var panel = new GameObject("ShopPanel");
        panel.AddComponent<LuaBehaviour>();
        _ui.Step();
        panel.SetActive(false);
        panel.SetActive(true);
        GameObject.DestroyImmediate(panel);

        // Several callbacks run in this life, yet the missing table is reported a single time. The
        // bundle name is the object name in lower case without its Panel ending, so ShopPanel
        // gives shop.assetbundle.
        Assert.Equal(1, _ui.Count("ShopPanel not exists"));
        Assert.Equal(1, _ui.Count("invalid asset bundle:shop.assetbundle"));
        Assert.Equal(1, _ui.Count("~ShopPanel was destroy!"));
    }

    [Fact]
    public void A_table_without_OnEnable_is_searched_again_on_each_enable_without_a_log()
    {
        _ui.Run("calls = {} MailPanel = {}");
        var panel = new GameObject("MailPanel");
        panel.AddComponent<LuaBehaviour>();
        // Taken after the first enable, so the final check covers only log lines from the later
        // disable and enable.
        var logged = _ui.Logs.Count;
        panel.SetActive(false);
        // OnEnable did not exist at the first enable. Finding it at the second shows that a failed
        // lookup is not remembered.
        _ui.Run("function MailPanel.OnEnable() calls[#calls + 1] = 'OnEnable' end");
        panel.SetActive(true);

        Assert.Equal("OnEnable", Calls());
        Assert.DoesNotContain(_ui.Logs.Skip(logged), l => l.Contains("GetLuaFunction", StringComparison.Ordinal));
    }

    [Fact]
    public void Functions_are_read_through_the_tables_metatable()
    {
        // RankPanel itself is empty and base is local to the chunk, so Start can be found only
        // through __index; a raw read of the table would miss it.
        _ui.Run("""
            calls = {}
            local base = { Start = function() calls[#calls + 1] = 'inherited Start' end }
            RankPanel = setmetatable({}, { __index = base })
            """);
        new GameObject("RankPanel").AddComponent<LuaBehaviour>();
        _ui.Step();

        Assert.Equal("inherited Start", Calls());
    }

    [Theory]
    [InlineData("{ Awake = 42 }", "the field holds a number, not a function")]
    [InlineData("{ Awake = {} }", "the field holds a table, not a function")]
    [InlineData("setmetatable({}, { __index = function() error('no such field') end })", "no such field")]
    public void A_field_that_cannot_be_read_as_a_function_is_logged_and_skipped(string table, string reason)
    {
        _ui.Run("RolePanel = " + table);
        var behaviour = new GameObject("RolePanel").AddComponent<LuaBehaviour>();

        // Single demands exactly one such line, and the reason from the data row must be in that
        // same line. The third row raises its error inside __index, so the lookup must also catch
        // errors from the read itself.
        var line = Assert.Single(_ui.Logs, l => l.Contains("GetLuaFunction Exception, Get LuaFunction 'Awake' failed:\n", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        Assert.Null(behaviour.GetLuaFunction("Awake"));
        Assert.Equal(1, _ui.Count("invalid asset bundle:role.assetbundle"));
    }

    [Fact]
    public void A_failing_Awake_reaches_the_engine_and_the_bundle_is_still_released()
    {
        // The error does not come out of AddComponent, which returns normally; it is seen in the
        // host log, and the bundle request still follows.
        _ui.Run("GuildPanel = { Awake = function() error('awake failed') end }");

        new GameObject("GuildPanel").AddComponent<LuaBehaviour>();

        Assert.Equal(1, _ui.Count("awake failed"));
        Assert.Equal(1, _ui.Count("invalid asset bundle:guild.assetbundle"));
    }

    [Fact]
    public void A_script_sees_a_destroyed_behaviour_as_equal_to_nil()
    {
        var panel = new GameObject("TipsPanel");
        _ui.SetGlobal("behaviour", panel.AddComponent<LuaBehaviour>());
        // The operator is called by name because Lua's own == gives false for values of different
        // types, so an object compared with nil could not show that it was destroyed.
        Assert.Equal(false, _ui.Eval("Corvane.LuaBehaviour.op_Equality(behaviour, nil)"));

        GameObject.DestroyImmediate(panel);

        Assert.Equal(true, _ui.Eval("Corvane.LuaBehaviour.op_Equality(behaviour, nil)"));
    }

    [Fact]
    public void Without_a_Lua_manager_nothing_is_bound_or_released()
    {
        // ScriptUi registered the manager in its constructor, so it has to be removed before
        // AddComponent runs Awake.
        AppFacade.Me.RemoveManager(ManagerName.Lua);
        new GameObject("BagPanel").AddComponent<LuaBehaviour>();

        Assert.Equal(0, _ui.Count("BagPanel not exists"));
        Assert.Equal(0, _ui.Count("invalid asset bundle"));
    }

    [Fact]
    public void Scripts_read_and_write_the_view_type()
    {
        var behaviour = new GameObject("TipsPanel").AddComponent<LuaBehaviour>();
        _ui.SetGlobal("behaviour", behaviour);

        _ui.Run("behaviour.ViewType = 1");

        // The script writes the number 1, which arrives as ViewPop; reading it back gives Lua a
        // plain number, hence 1.0 and not the enum value.
        Assert.Equal(ViewType.ViewPop, behaviour.ViewType);
        Assert.Equal(1.0, _ui.Eval("behaviour.ViewType"));
    }
}
