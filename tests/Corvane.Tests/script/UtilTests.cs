/*
 * Covers the rest of Util, in classes split by the fixture they need: plain calls and shutdown,
 * freeing of asset resources, and the Lua trace. The last class tests LuaCallback against a bare
 * ScriptState, with a Lua function that records its arguments in a global table. Classes with a
 * fixture field dispose it after each test, while UtilTests creates a HostFixture only in the
 * tests that use one.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Scripting;
using Corvane.TestSupport.Fixtures;
using Corvane.Tests.Resources;

namespace Corvane.Tests.Script;

public sealed class UtilTests
{
    /// <summary>
    /// The unit changes at exactly 1048576 bytes. One byte less is 1023.999 KB, which rounds to
    /// 1024.00KB, and there is no unit above MB, so 5 GB reads 5120.00MB.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.00KB")]
    [InlineData(1536L, "1.50KB")]
    [InlineData(1024L * 1024 - 1, "1024.00KB")]
    [InlineData(1024L * 1024, "1.00MB")]
    [InlineData(5L * 1024 * 1024 * 1024, "5120.00MB")]
    public void NumberString_writes_kilobytes_below_a_megabyte(long size, string expected) =>
        Assert.Equal(expected, Util.NumberString(size));

    [Fact]
    public void GetTime_counts_milliseconds_since_1970()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var time = Util.GetTime();
        // The clock is read on both sides of the call, and the lower bound gives way by one
        // millisecond for rounding.
        Assert.InRange(time, before - 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    [Fact]
    public void Without_a_Lua_manager_CallMethod_returns_null()
    {
        using var fixture = new HostFixture();
        Assert.Null(Util.CallMethod("Game", "OnInitOK"));
    }

    [Fact]
    public void Shutdown_empties_the_manager_registry_and_keeps_the_data_files_and_the_checked_constants()
    {
        using var fixture = new HostFixture();
        fixture.Host.LoadScene("""{ "objects": [{ "name": "GameRoot" }] }""");
        AppFacade.Me.AddManager<LuaManager>(ManagerName.Lua);
        AppDataUtil.SetInt("", "AudioVolume", 3);
        AppConst.WebUrl = "http://cdn/";
        // Shows that the manager was registered, so the null after Shutdown means it was removed.
        Assert.NotNull(AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua));

        Util.Shutdown();

        Assert.Null(AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua));
        // The default of 7 differs from the stored 3, so a lost value could not pass.
        Assert.Equal(3, AppDataUtil.GetInt("", "AudioVolume", 7));
        Assert.Equal("http://cdn/", AppConst.WebUrl);
    }
}

public sealed class UtilMemoryTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    private sealed class Resource : IDisposable
    {
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    // Reads the texture in a frame of its own, so only the bundle ever held it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Resource Drawn()
    {
        var resource = new Resource();
        _res.Manager.LoadTextureSync("art", "picture")!.BackendHandle = resource;
        // Only the handle goes back to the test, which can watch it without keeping the texture
        // alive.
        return resource;
    }

    [Fact]
    public void ClearMemory_frees_the_resources_of_assets_that_outlived_their_bundle_and_nothing_references()
    {
        _res.Bundle("art.assetbundle").Add("picture", AssetKind.Texture2D, PngFile.RedOverBlue);
        _res.Start();
        var resource = Drawn();
        _res.Manager.UnloadAssetBundle("art");
        // The bundle must be gone from the registry first, or it could still hold the texture
        // during ClearMemory.
        Assert.Null(_res.Manager.Registered("art.assetbundle"));

        Util.ClearMemory();

        Assert.True(resource.Disposed);
    }
}

public sealed class UtilTraceTests : IDisposable
{
    private readonly ScriptUi _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void OutputTrace_logs_the_message_then_the_values_on_the_stack_then_the_call_stack()
    {
        _ui.SetGlobal("behaviour", new GameObject("HookPanel").AddComponent<LuaBehaviour>());

        // The colon passes behaviour as the first argument, so the four written arguments make
        // five stack values.
        _ui.Run("function misuse() behaviour:AddPointerDown(nil, nil, nil, 7) end misuse()");

        var line = Assert.Single(_ui.Logs, l => l.StartsWith("LuaBehaviour.AddPointerDown failed", StringComparison.Ordinal));
        var values = line.IndexOf("stack values:\n  [1] userdata HookPanel (LuaBehaviour)\n  [2] nil\n  [3] nil\n  [4] nil\n  [5] 7\n", StringComparison.Ordinal);
        var calls = line.IndexOf("stack traceback:", StringComparison.Ordinal);
        // IndexOf gives -1 for missing text, so this also fails when the list of values is absent
        // or differs.
        Assert.True(values > 0, line);
        Assert.True(calls > values, line);
        Assert.Contains("misuse", line[calls..]);
    }
}

public sealed class LuaCallbackTests : IDisposable
{
    private readonly ScriptState _state = new();

    public void Dispose() => _state.Dispose();

    /// <summary>
    /// Each call runs the chunk again and replaces the global seen with an empty table, so a second
    /// recorder starts afresh. One call becomes one entry with its arguments joined by commas.
    /// </summary>
    private ScriptFunction Recorder() =>
        (ScriptFunction)_state.DoString("seen = {} return function(...) seen[#seen + 1] = table.concat({...}, ',') end")![0]!;

    private string Seen() => (string)_state.DoString("return table.concat(seen, '|')")![0]!;

    [Fact]
    public void A_self_object_goes_in_front_of_the_event_arguments()
    {
        using var withSelf = new LuaCallback(Recorder(), "self");
        withSelf.Call(1, "two");
        withSelf.Call();
        // The bar separates calls: the second one had no arguments and still received self.
        Assert.Equal("self,1,two|self", Seen());

        using var plain = new LuaCallback(Recorder());
        plain.Call(7);
        Assert.Equal("7", Seen());
    }

    [Fact]
    public void A_released_function_makes_the_call_do_nothing()
    {
        var func = Recorder();
        var callback = new LuaCallback(func);
        // Releases the function behind the callback's back, so the calls below meet a dead
        // function both before and after Dispose.
        func.Release();

        callback.Call(1);
        callback.Dispose();
        callback.Call(2);

        Assert.Equal("", Seen());
    }
}
