using System.Diagnostics.CodeAnalysis;
using Corvane.Engine;
using Corvane.Engine.Scenes;
using Corvane.Runtimes.ChannelSdk;
using Corvane.TestSupport;

namespace Corvane.Tests.Sdk;

/// <summary>
/// A host with the Lua manager on "GameRoot", the object "MySDK", a reloadable first scene and scripts that
/// record toasts, login results and automatic logons in the global list "calls". Steps in real time.
/// </summary>
internal sealed class SdkHost : IDisposable
{
    public const string ReloadedMarker = "Reloaded";

    private const string RecordingScript = """
        calls = {}
        local function note(text) calls[#calls + 1] = text end
        local function shown(value) return value == nil and "nil" or tostring(value) end
        AuxExPanel = {}
        function AuxExPanel.Toast(message) note("toast " .. message) end
        LoginPanel = {}
        function LoginPanel.OnTessmarkLogon(ok, uid, name, token)
            lastToken = token
            note("logon " .. shown(ok) .. " " .. shown(name))
        end
        function OnLogin(ok, uidOrError, name, token)
            lastToken = token
            note("login " .. shown(ok) .. " " .. (ok and shown(name) or shown(uidOrError)) .. (token and " with token" or ""))
        end
        function Main() end
        """;

    public SdkHost(string? loginUrl, string? userName = null)
    {
        Fixture = new HostFixture();
        ChannelSdkSettings.LoginUrl = loginUrl;
        ChannelSdkSettings.UserName = userName;
        SceneManager.Register(0, "reloaded.scene.json", () => $$"""{ "objects": [ { "name": "{{ReloadedMarker}}" } ] }""");
        StartScripts();
        SdkObject = new GameObject("MySDK");
    }

    public HostFixture Fixture { get; }

    public GameObject SdkObject { get; }

    public IReadOnlyList<string> Logs => Fixture.Host.Logs;

    private static LuaManager Lua => AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;

    /// <summary>A new "GameRoot" with its Lua manager, as a restarted host would have.</summary>
    public void StartScripts()
    {
        _ = new GameObject("GameRoot");
        AppFacade.Me.AddManager<LuaManager>(ManagerName.Lua);
        Fixture.WriteScript("Main.lua", RecordingScript);
        Lua.InitStart();
    }

    public IReadOnlyList<string> Calls() =>
        Run("return table.concat(calls, '\\n')") is string { Length: > 0 } all ? all.Split('\n') : [];

    [SuppressMessage("Performance", "CA1822", Justification = "Reached through the instance so the host is built before any chunk runs.")]
    public object? Run(string chunk) => Lua.GetLuaState()!.DoString(chunk)?[0];

    public void Step(int frames = 1) => Fixture.Host.Step(frames);

    /// <summary>Steps frames with short sleeps until <paramref name="condition"/> holds.</summary>
    public void StepUntil(Func<bool> condition) => RealTime.StepUntil(Fixture.Host, condition);

    /// <summary>Binds and initialises the SDK, then waits for the initialisation to succeed.</summary>
    public void BindAndInit()
    {
        Assert.True(MySDK.BindSDK(SdkObject));
        MySDK.InitSDK();
        StepUntil(MySDK.IsInitSuccessful);
    }

    public int LogCount(string text) => Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Fixture.Dispose();
}
