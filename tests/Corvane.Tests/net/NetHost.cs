using Corvane.Engine;
using Corvane.TestSupport;

namespace Corvane.Tests.Net;

/// <summary>
/// A host with the Lua and network managers on "GameRoot" and a script table Network that records every
/// call it gets in the global list "calls". Frames are stepped in real time for real sockets.
/// </summary>
internal sealed class NetHost : IDisposable
{
    public const string RecordingScript = """
        calls = {}
        local function note(text) calls[#calls + 1] = text end
        Network = {}
        function Network.Start() note("start") end
        function Network.Unload() note("unload") end
        function Network.OnSocket(event, payload) note("socket " .. event .. " " .. payload) end
        function Network.OnConnect(nothing) note("connect " .. tostring(nothing)) end
        function Network.OnDisconnect(reason) note("disconnect " .. tostring(reason)) end
        function Network.OnException(message) note("exception " .. message) end
        function Main() end
        """;

    public NetHost(string script = RecordingScript)
    {
        Fixture = new HostFixture();
        _ = new GameObject("GameRoot");
        AppFacade.Me.AddManager<LuaManager>(ManagerName.Lua);
        AppFacade.Me.AddManager<NetworkManager>(ManagerName.Network);
        Lua = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;
        Net = AppFacade.Me.GetManager<NetworkManager>(ManagerName.Network)!;
        Fixture.WriteScript("Main.lua", script);
        Lua.InitStart();
        Net.OnInit();
        Run("calls = {}");
    }

    public HostFixture Fixture { get; }

    public LuaManager Lua { get; }

    public NetworkManager Net { get; }

    public IReadOnlyList<string> Logs => Fixture.Host.Logs;

    /// <summary>What the script table Network was called with, oldest first.</summary>
    public IReadOnlyList<string> Calls() =>
        Lua.GetLuaState()!.DoString("return table.concat(calls, '\\n')")![0] is string { Length: > 0 } all ? all.Split('\n') : [];

    public object? Run(string chunk) => Lua.GetLuaState()!.DoString(chunk)?[0];

    public void Step(int frames = 1) => Fixture.Host.Step(frames);

    /// <summary>Steps frames with short sleeps until <paramref name="condition"/> holds.</summary>
    public void StepUntil(Func<bool> condition) =>
        RealTime.StepUntil(condition, () => Step(), () => "calls: " + string.Join(" / ", Calls()) + "; " + RealTime.LastLines(Logs, 5));

    public void StepUntilCalled(string prefix) => StepUntil(() => Calls().Any(c => c.StartsWith(prefix, StringComparison.Ordinal)));

    public int LogCount(string text) => Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Closes an open connection and waits for its last notification, so none spills into the next test.</summary>
    public void Dispose()
    {
        try
        {
            if (Net.IsConnected())
            {
                Net.CloseConnect();
                StepUntilCalled("disconnect");
            }
        }
        finally
        {
            Fixture.Dispose();
        }
    }
}
