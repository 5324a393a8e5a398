/*
 * Checks the static MySDK facade where no login server is needed: without a binding, while one is
 * bound and destroyed, and as scripts see it. Each test gets a fresh SdkHost, whose SdkObject has
 * no MyQuick component until BindSDK adds one.
 */
using Corvane.Engine;

namespace Corvane.Tests.Sdk;

public sealed class MySDKTests : IDisposable
{
    private readonly SdkHost _host = new(loginUrl: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_binding_every_query_answers_neutrally_and_calls_are_ignored()
    {
        MySDK.InitSDK();
        MySDK.AutomaticLogin();
        MySDK.SubmitGameRole("r", "n", "1", "z", "zone", "0", "p", "0", "0", "0", 1);
        _host.Run("MySDK.DoLogin(OnLogin)");
        // Gives a login callback that was wrongly kept a few frames to reach "calls".
        _host.Step(3);

        Assert.Equal(SDKSymbol.Default, MySDK.Sdk);
        Assert.Equal(0, MySDK.GetChanelID());
        Assert.Equal("", MySDK.GetChannelName());
        Assert.False(MySDK.IsChannelHasExitDialog());
        Assert.False(MySDK.IsInitSuccessful());
        Assert.False(MySDK.IsSwitched());
        Assert.Empty(_host.Calls());
    }

    [Fact]
    public void Binding_needs_a_scene_object()
    {
        Assert.False(MySDK.BindSDK(null!));

        Assert.Equal(1, _host.LogCount("BindSDK Exception, 'go' is null"));
        // The refused bind leaves no component behind on the host's object.
        Assert.Null(_host.SdkObject.GetComponent<MyQuick>());
    }

    [Fact]
    public void The_binding_answers_Quick_once_initialised_and_Default_again_once_destroyed()
    {
        Assert.True(MySDK.BindSDK(_host.SdkObject));
        // Binding alone does not change the answer. InitSDK does so at once, before any server has
        // replied.
        Assert.Equal(SDKSymbol.Default, MySDK.Sdk);
        MySDK.InitSDK();
        Assert.Equal(SDKSymbol.Quick, MySDK.Sdk);
        // Lua numbers come back as doubles, so the enum value Quick is compared as 1.0.
        Assert.Equal(1.0, _host.Run("return MySDK.Sdk"));

        EngineObject.DestroyImmediate(_host.SdkObject.GetComponent<MyQuick>()!);
        Assert.Equal(SDKSymbol.Default, MySDK.Sdk);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Logout_and_exit_without_a_binding_restart_the_host(bool logout)
    {
        if (logout) MySDK.DoLogout();
        else MySDK.DoExit();

        // No frame is stepped here: without a binding the restart is complete when the call
        // returns.
        Assert.NotNull(GameObject.Find(SdkHost.ReloadedMarker));
        Assert.Null(GameObject.Find("GameRoot"));
        // The facade must drop its manager entry too, or callers would be handed one from the
        // removed "GameRoot".
        Assert.Null(AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua));
    }

    [Fact]
    public void Scripts_see_the_facade_in_the_global_module()
    {
        string[] functions = ["New", "BindSDK", "InitSDK", "DoLogin", "AutomaticLogin", "DoLogout", "DoExit", "SubmitGameRole",
            "GetChanelID", "GetChannelName", "IsChannelHasExitDialog", "IsInitSuccessful", "IsSwitched"];

        foreach (var name in functions)
            Assert.Equal("function", _host.Run($"return type(MySDK.{name})"));
        Assert.Equal(0.0, _host.Run("return MySDK.Sdk"));
        Assert.Equal("", _host.Run("return MySDK.GetChannelName()"));
        Assert.Equal(false, _host.Run("return MySDK.BindSDK(nil)"));
        // New exists as a function, as the loop showed, but accepts no number: the call raises a
        // script error instead of making an object.
        var error = Assert.Throws<Corvane.Scripting.ScriptException>(() => _host.Run("MySDK.New(1)"));
        Assert.Contains("invalid arguments to ctor method: MySDK.New", error.Message, StringComparison.Ordinal);
    }
}
