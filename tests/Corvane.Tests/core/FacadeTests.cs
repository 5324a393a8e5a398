/*
 * Checks the startup component, the manager registry behind AppFacade and the GameRoot lookup
 * against a simulated engine. xUnit builds a new instance of the class for each test, so a
 * TestHost exists before the body runs and is disposed after it. Tests create GameObjects by name,
 * let GlobalGenerator or AppFacade act on them, then read the outcome through GameObject.Find,
 * GetComponent and GetManager. AppFacade.Me and the objects found by name are reached statically,
 * not through the host field.
 */
using Corvane.Engine;
using Corvane.Engine.Testing;

namespace Corvane.Tests.Core;

public sealed class FacadeTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Startup effects must be in place once AddComponent returns, because the tests assert without
    /// stepping the host. Objects that startup should find have to be created before this call.
    /// </summary>
    private static GameObject StartEntry()
    {
        var main = new GameObject("Main");
        main.AddComponent<GlobalGenerator>();
        return main;
    }

    [Fact]
    public void The_entry_component_creates_both_roots_the_loading_view_and_the_managers_in_order()
    {
        var canvas = new GameObject("Canvas");
        var windows = new GameObject("Windows");
        windows.Transform.SetParent(canvas.Transform);
        var panel = new GameObject("LoadingPanel");
        panel.Transform.SetParent(windows.Transform);

        StartEntry();

        Assert.NotNull(GameObject.Find("MySDK"));
        var root = GameObject.Find("GameRoot")!;
        var managers = new List<Manager>();
        root.GetComponents(managers);
        // The sequence is compared, not just the set, and the indexes 0 and 5 below rely on it.
        Assert.Equal(
            [typeof(LuaManager), typeof(PanelManager), typeof(SoundManager), typeof(NetworkManager), typeof(ResourceManager), typeof(GameManager)],
            managers.Select(m => m.GetType()));
        Assert.NotNull(panel.GetComponent<AppView>());
        Assert.Same(managers[0], AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua));
        Assert.Same(managers[5], AppFacade.Me.GetManager<GameManager>(ManagerName.Game));
    }

    [Fact]
    public void The_entry_component_creates_nothing_when_both_roots_exist()
    {
        var sdk = new GameObject("MySDK");
        var root = new GameObject("GameRoot");

        StartEntry();

        Assert.Equal(0, root.ComponentCountOf<Manager>());
        Assert.Null(AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua));
        Assert.Same(sdk, GameObject.Find("MySDK"));
    }

    [Fact]
    public void Without_a_loading_panel_the_start_runs_on_and_notifications_are_dropped()
    {
        StartEntry();

        AppFacade.Me.SendMessageCommand(NotiConst.Error, "x");

        // A registered GameManager shows that startup got past the missing panel; the send above
        // passes simply by not throwing.
        Assert.NotNull(AppFacade.Me.GetManager<GameManager>(ManagerName.Game));
    }

    [Fact]
    public void Shutdown_empties_the_registry_and_forgets_the_instance()
    {
        StartEntry();
        var before = AppFacade.Me;

        before.Shutdown();

        Assert.NotSame(before, AppFacade.Me);
        foreach (var name in new[] { ManagerName.Lua, ManagerName.Game, ManagerName.Sound, ManagerName.Panel, ManagerName.Network, ManagerName.Resource })
            Assert.Null(AppFacade.Me.GetManager<Manager>(name));
    }

    [Fact]
    public void AddManager_returns_the_registered_object_and_refuses_another_class()
    {
        var root = new GameObject("GameRoot");
        var facade = AppFacade.Me;

        // The first call attaches the component yet returns null; a repeated call returns the one
        // already registered.
        Assert.Null(facade.AddManager<SoundManager>(ManagerName.Sound));
        var sound = root.GetComponent<SoundManager>();
        Assert.Same(sound, facade.AddManager<SoundManager>(ManagerName.Sound));
        Assert.Throws<InvalidCastException>(() => facade.GetManager<LuaManager>(ManagerName.Sound));

        // A name that is taken keeps its first object, so the second add changes nothing.
        facade.AddManager("Other", "first");
        facade.AddManager("Other", "second");
        Assert.Equal("first", facade.GetManager<string>("Other"));
    }

    [Fact]
    public void RemoveManager_destroys_the_component_and_the_accessors_look_again()
    {
        var root = new GameObject("GameRoot");
        var facade = AppFacade.Me;
        facade.AddManager<SoundManager>(ManagerName.Sound);
        var view = root.AddComponent<View>();
        var first = view.SoundManager;
        Assert.NotNull(first);

        facade.RemoveManager(ManagerName.Sound);
        // IsAlive is checked after one host step, so destruction need not be complete when
        // RemoveManager returns.
        _host.Step();

        Assert.False(first!.IsAlive);
        Assert.Null(view.SoundManager);
        facade.AddManager<SoundManager>(ManagerName.Sound);
        Assert.NotNull(view.SoundManager);
        Assert.NotSame(first, view.SoundManager);
    }

    [Fact]
    public void AppGameRoot_finds_a_new_root_after_the_cached_one_is_destroyed()
    {
        var facade = AppFacade.Me;
        var first = new GameObject("GameRoot");
        Assert.Same(first, facade.AppGameRoot);

        // DestroyImmediate takes effect without a step, so the facade must notice that its cached
        // root is dead.
        EngineObject.DestroyImmediate(first);
        var second = new GameObject("GameRoot");

        Assert.Same(second, facade.AppGameRoot);
    }
}

internal static class ComponentCounting
{
    /// <summary>
    /// Counts through GetComponents, so asking for a base class such as Manager includes its
    /// subclasses.
    /// </summary>
    public static int ComponentCountOf<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponents(list);
        return list.Count;
    }
}
