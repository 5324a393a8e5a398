/*
 * Tests the network manager between real loopback sockets or HTTP and the Lua table Network. One
 * dev server is shared by the class, while each test builds its own NetHost, whose script notes
 * every callback in the global list calls. Messages are queued first and handed to the script only
 * when a frame is stepped, so a test must step before it expects a call. Tests that need exact
 * frames or a dead port use RawWebSocketServer instead of the dev server.
 */
using Corvane.Engine;

namespace Corvane.Tests.Net;

public sealed class NetworkManagerTests(GameServerFixture server) : IClassFixture<GameServerFixture>
{
    /// <summary>
    /// Adds a Lua function that issues a request and notes the answer as "status text", so HTTP
    /// results are read through Calls() like the other callbacks.
    /// </summary>
    private const string HttpScript = NetHost.RecordingScript + """

        function Read(url)
            Corvane.LuaHelper.GetNetManager():HttpRead(url, function(status, text) calls[#calls + 1] = status .. " " .. text end)
        end
        """;

    [Fact]
    public void OnInit_starts_the_scripts_network_module_and_Unload_stops_it()
    {
        using var host = new NetHost();
        // NetHost has already called OnInit once and then emptied the list, so the single "start"
        // comes from this second call.
        host.Net.OnInit();
        host.Net.Unload();

        Assert.Equal(["start", "unload"], host.Calls());
    }

    [Fact]
    public void Queued_messages_reach_OnSocket_in_arrival_order_on_the_next_frame()
    {
        using var host = new NetHost();
        NetworkManager.AddEvent("a", "1");
        NetworkManager.AddEvent("b", "2|x");
        NetworkManager.AddEvent("", "3");
        // AddEvent only queues; nothing reaches the script until a frame runs.
        Assert.Empty(host.Calls());
        host.Step();

        // The payload keeps its bar, because AddEvent takes name and payload separately. The empty
        // name shows as two spaces in the last entry.
        Assert.Equal(["socket a 1", "socket b 2|x", "socket  3"], host.Calls());
    }

    [Fact]
    public void Frames_that_arrive_together_are_handed_over_together_in_order()
    {
        using var raw = new RawWebSocketServer(RawWebSocketServer.Frames("one|1", "two|2", "three|3"));
        using var host = new NetHost();
        host.Net.SendConnect(raw.Address, "t");
        // No frame runs meanwhile, so the open and the three frames all wait for the same frame.
        Thread.Sleep(500);
        // Records how many socket calls had arrived at each check, so a hand-over spread across
        // frames would leave a 1 or 2 in the list.
        var counts = new List<int>();
        host.StepUntil(() =>
        {
            counts.Add(host.Calls().Count(c => c.StartsWith("socket", StringComparison.Ordinal)));
            return counts[^1] == 3;
        });

        Assert.Equal(["connect nil", "socket one 1", "socket two 2", "socket three 3"], host.Calls());
        Assert.All(counts, count => Assert.True(count is 0 or 3, "the three frames were split over frames: " + string.Join(",", counts)));
    }

    [Fact]
    public void A_script_error_in_OnSocket_leaves_the_rest_of_the_queue_for_the_next_frame()
    {
        // Patches the recording script to raise an error for the event "boom" before it is noted.
        using var host = new NetHost(NetHost.RecordingScript.Replace(
            "function Network.OnSocket(event, payload) note(",
            "function Network.OnSocket(event, payload) if event == 'boom' then error('bad message') end note(", StringComparison.Ordinal));
        NetworkManager.AddEvent("a", "1");
        NetworkManager.AddEvent("boom", "2");
        NetworkManager.AddEvent("c", "3");
        host.Step();
        // The error ends this frame's hand-over, so "c" is still waiting although it was queued in
        // time.
        Assert.Equal(["socket a 1"], host.Calls());
        Assert.Contains(host.Logs, l => l.Contains("bad message", StringComparison.Ordinal));
        host.Step();

        // The failing message was taken off the queue before its handler ran and is not retried;
        // otherwise "boom" would block "c" again.
        Assert.Equal(["socket a 1", "socket c 3"], host.Calls());
    }

    [Fact]
    public void Without_OnSocket_the_error_is_logged_and_messages_are_discarded()
    {
        using var host = new NetHost(NetHost.RecordingScript + "\nNetwork.OnSocket = nil");

        // The message is already logged during OnInit, which NetHost's constructor calls, before
        // any event is queued.
        Assert.Equal(1, host.LogCount("[-] 脚本[Network]中没有[OnSocket]方法处理到来的消息."));
        NetworkManager.AddEvent("lost", "1");
        host.Step();
        // A handler defined afterwards receives nothing, which shows that the message was not held
        // back for it.
        host.Run("function Network.OnSocket(e, p) calls[#calls + 1] = e end");
        host.Step();
        Assert.Empty(host.Calls());
    }

    [Fact]
    public void HttpRead_answers_with_the_status_and_body_and_adds_a_cache_breaker()
    {
        using var host = new NetHost(HttpScript);
        // The address already has a query, so this also covers adding the extra argument v without
        // losing lang.
        host.Run($"Read('{server.Server.BaseUrl}/http/notice?lang=zh')");
        host.StepUntil(() => host.Calls().Count == 1);

        var answer = host.Calls()[0];
        Assert.StartsWith("200 {", answer, StringComparison.Ordinal);
        // The recorded answer is the status, a space and the body, so the prefix is cut off before
        // parsing.
        using var json = System.Text.Json.JsonDocument.Parse(answer["200 ".Length..]);
        var args = json.RootElement.GetProperty("args");
        Assert.Equal("zh", args.GetProperty("lang").GetString());
        Assert.InRange(int.Parse(args.GetProperty("v").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 1, 11110);
        Assert.Equal(1, host.LogCount("HttpRead: status:200, {"));
    }

    [Fact]
    public void HttpRead_of_an_unreachable_or_unusable_address_answers_404_with_the_failure_text()
    {
        // Opening and disposing a listener yields a port that was just released, so the connection
        // is refused.
        using var closed = new RawWebSocketServer(RawWebSocketServer.Drop());
        var unreachable = $"http://{closed.Address}/http/x?a=1";
        closed.Dispose();
        using var host = new NetHost(HttpScript);
        host.Run($"Read('{unreachable}') Read('not a url?a=1')");
        host.StepUntil(() => host.Calls().Count == 2);

        string[] expected = [$"404 url[{unreachable}]请求失败，无法连接到服务器.", "404 url[not a url?a=1]请求失败，无法连接到服务器."];
        // Two requests are in flight and may finish in either order, so both sides are sorted. The
        // failure text quotes each address as given, without the cache breaker.
        Assert.Equal(expected.Order(StringComparer.Ordinal), host.Calls().Order(StringComparer.Ordinal));
        Assert.Equal(0, host.LogCount("HttpRead: status:"));
    }

    [Fact]
    public void Destroying_the_manager_closes_the_session_and_empties_the_queue()
    {
        using var host = new NetHost();
        host.Net.SendConnect(server.HostAndPort, server.LogIn("fay"));
        host.StepUntilCalled("connect");
        // Queued without a frame stepped afterwards, so the event is still waiting when the
        // manager is destroyed.
        NetworkManager.AddEvent("left", "behind");
        EngineObject.DestroyImmediate(host.Net);

        Assert.Equal(1, host.LogCount("[+] WebClient Close()"));
        Assert.Equal(1, host.LogCount("~NetworkManager was destroy"));
        // The close notification still reaches the script after the manager is gone; waiting for
        // it also gives the left-over event time to show up wrongly.
        host.StepUntilCalled("disconnect");
        Assert.DoesNotContain("socket left behind", host.Calls());
    }

    [Fact]
    public void Scripts_see_the_managers_operations_and_nothing_of_its_insides()
    {
        using var host = new NetHost();
        string[] visible = ["OnInit", "Unload", "AddEvent", "SendConnect", "CloseConnect", "IsConnected", "HttpRead", "SendMessage"];

        foreach (var name in visible)
            Assert.Equal("function", host.Run($"return type(Corvane.NetworkManager.{name})"));
        // Lua yields nil for a member that is not exposed, so its type reads "nil" instead of
        // raising an error.
        foreach (var name in new[] { "Update", "OnDestroy", "socket", "sEvents", "_onSocket" })
            Assert.Equal("nil", host.Run($"return type(Corvane.NetworkManager.{name})"));
        // SendMessage needs at least the command, so a call without arguments is rejected with a
        // script error.
        var error = Assert.Throws<Corvane.Scripting.ScriptException>(() => host.Run("Corvane.LuaHelper.GetNetManager():SendMessage()"));
        Assert.Contains("invalid arguments to method: Corvane.NetworkManager.SendMessage", error.Message, StringComparison.Ordinal);
    }
}
