/*
 * Tests WebSocket sessions from connect to close over real loopback sockets, as seen by the script
 * callbacks and the log. Each test has its own NetHost, while the logged-in dev server is shared
 * by the class. SendConnect only starts an attempt; the outcome arrives later as OnConnect or
 * OnDisconnect, so tests step frames until that call is noted before checking anything.
 * RawWebSocketServer takes the dev server's place where a test needs chosen frames, a chosen close
 * or the request target.
 */
namespace Corvane.Tests.Net;

public sealed class WebSockClientTests(GameServerFixture server) : IClassFixture<GameServerFixture>, IDisposable
{
    private readonly NetHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The placeholder stands for host and port, which are known only once the server runs. A bare
    /// address gains scheme and path, one with only a scheme gains the path, and a complete one
    /// gains just the token.
    /// </summary>
    [Theory]
    [InlineData("{0}", "ws://{0}/ws?jwt=***")]
    [InlineData("ws://{0}/ws", "ws://{0}/ws?jwt=***")]
    [InlineData("ws://{0}", "ws://{0}/ws?jwt=***")]
    public void SendConnect_completes_the_address_and_opens_the_session(string given, string opened)
    {
        _host.Net.SendConnect(string.Format(given, server.HostAndPort), server.LogIn("ann"));
        _host.StepUntilCalled("connect");

        Assert.Equal(["connect nil"], _host.Calls());
        Assert.True(_host.Net.IsConnected());
        // The log shows the completed address with the token masked as ***.
        Assert.Equal(1, _host.LogCount("[+] 成功建立到" + string.Format(opened, server.HostAndPort) + "的链接."));
    }

    [Fact]
    public void An_address_beginning_with_wss_gets_ws_in_front_and_does_not_reach_the_server()
    {
        _host.Net.SendConnect("wss://" + server.HostAndPort + "/ws", "t");
        _host.StepUntilCalled("disconnect");

        Assert.DoesNotContain("connect nil", _host.Calls());
        Assert.Contains(_host.Logs, l => l.Contains("ws://wss://" + server.HostAndPort + "/ws?jwt=***", StringComparison.Ordinal));
    }

    [Fact]
    public void Frames_go_out_as_command_bar_buffer_and_come_back_split_at_the_first_bar()
    {
        _host.Net.SendConnect(server.HostAndPort, server.LogIn("bea"));
        _host.StepUntilCalled("connect");
        _host.Net.SendMessage("echo", "{\"a\":1}|tail");
        // Without a buffer the frame still carries its bar, because a frame lacking one would be
        // dropped on return; the script sees an empty payload.
        _host.Run("Corvane.LuaHelper.GetNetManager():SendMessage('bare')");
        _host.StepUntil(() => _host.Calls().Count == 3);

        // Only the first bar separates name from payload, so "|tail" stays in the payload.
        Assert.Equal(["connect nil", "socket echo {\"a\":1}|tail", "socket bare "], _host.Calls());
    }

    [Fact]
    public void A_forged_token_is_refused_by_the_server_and_ends_in_OnDisconnect()
    {
        _host.Net.SendConnect(server.HostAndPort, "forged.token");
        _host.StepUntilCalled("disconnect");

        // The upgrade always succeeds; the server then closes a session whose token it cannot verify.
        Assert.Equal(["connect nil", "disconnect invalid token"], _host.Calls());
        // 1008 is the WebSocket close code for a policy violation, and its reason text is what
        // OnDisconnect receives.
        Assert.Equal(1, _host.LogCount("链接关闭, 错误码(1008), 错误信息[invalid token]"));
        Assert.False(_host.Net.IsConnected());
    }

    [Fact]
    public void A_connection_refused_at_once_ends_in_OnDisconnect()
    {
        // The listener is opened just to obtain a port and then disposed, so nothing accepts the
        // connection.
        using var closed = new RawWebSocketServer(RawWebSocketServer.Drop());
        var address = closed.Address;
        closed.Dispose();

        _host.Net.SendConnect(address, "t");
        _host.StepUntilCalled("disconnect");

        Assert.Equal(1, _host.LogCount("websocket错误: "));
    }

    /// <summary>
    /// The first token holds only characters that a query value may carry unescaped and must pass
    /// unchanged. The others contain characters that would end the value, start a fragment or look
    /// like a path, such as &amp; becoming %26 and / becoming %2F.
    /// </summary>
    [Theory]
    [InlineData("eyJ1aWQiOiIxIn0.c2lnbmF0dXJl-_", "/ws?jwt=eyJ1aWQiOiIxIn0.c2lnbmF0dXJl-_")]
    [InlineData("a&admin=1#x", "/ws?jwt=a%26admin%3D1%23x")]
    [InlineData("../x y", "/ws?jwt=..%2Fx%20y")]
    public void The_token_is_escaped_as_a_query_value_so_it_cannot_change_the_address(string token, string target)
    {
        // With no texts the server sends nothing and keeps the connection open until the client
        // leaves.
        using var raw = new RawWebSocketServer(RawWebSocketServer.Frames());
        _host.Net.SendConnect(raw.Address, token);
        _host.StepUntilCalled("connect");

        // The server stores the target before it accepts the upgrade, so it is already set once
        // "connect" has been noted.
        Assert.Equal(target, raw.RequestTarget);
        // Neither the raw token nor its escaped form within the target may be logged.
        Assert.DoesNotContain(_host.Logs, l => l.Contains(token, StringComparison.Ordinal) || l.Contains(target, StringComparison.Ordinal));
    }

    [Fact]
    public void Frames_without_a_bar_are_dropped_and_a_leading_bar_gives_an_empty_event_name()
    {
        using var raw = new RawWebSocketServer(RawWebSocketServer.Frames("E|{\"j\":1}|X", "no bar here", "|empty name", "last|"));
        _host.Net.SendConnect(raw.Address, "t");
        // Four frames are sent but one is dropped, so four calls means the connect plus three
        // messages.
        _host.StepUntil(() => _host.Calls().Count == 4);

        Assert.Equal(["connect nil", "socket E {\"j\":1}|X", "socket  empty name", "socket last "], _host.Calls());
    }

    /// <summary>
    /// The first case sends a close frame with a code and reason; the second cuts the connection
    /// without one, so it is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(true, "链接关闭, 错误码(4000), 错误信息[bye]", "disconnect bye")]
    [InlineData(false, "websocket错误: ", "disconnect ")]
    public void A_server_that_closes_or_drops_the_connection_ends_in_OnDisconnect(bool closes, string logged, string called)
    {
        using var raw = new RawWebSocketServer(closes ? RawWebSocketServer.CloseWith(4000, "bye") : RawWebSocketServer.Drop());
        _host.Net.SendConnect(raw.Address, "t");
        _host.StepUntilCalled("disconnect");

        Assert.Equal("connect nil", _host.Calls()[0]);
        // Only the start is compared, because the reason text after a dropped connection is not
        // fixed by the test.
        Assert.StartsWith(called, _host.Calls()[1], StringComparison.Ordinal);
        Assert.Equal(1, _host.LogCount(logged));
        Assert.False(_host.Net.IsConnected());
    }

    [Fact]
    public void Sending_while_disconnected_sends_nothing_and_logs_nothing()
    {
        // The whole log length is compared, so any new line would fail the test, whatever its
        // text.
        var before = _host.Logs.Count;
        _host.Net.SendMessage("chat", "hello");
        _host.Run("Corvane.LuaHelper.GetNetManager():SendMessage('chat', 'hello')");

        Assert.Equal(before, _host.Logs.Count);
        Assert.False(_host.Net.IsConnected());
    }

    [Fact]
    public void Send_itself_reports_a_frame_it_cannot_send()
    {
        // Calls the client directly, since the manager stays silent while disconnected and would
        // never produce this line.
        new WebSockClient().Send("chat", "hello");

        Assert.Equal(1, _host.LogCount("[-] no send..."));
    }

    [Fact]
    public void Closing_twice_logs_the_close_then_already_closed()
    {
        _host.Net.SendConnect(server.HostAndPort, server.LogIn("cid"));
        _host.StepUntilCalled("connect");
        _host.Net.CloseConnect();
        // No frame runs between the two calls, so the second must recognise the closed session
        // before OnDisconnect has been delivered.
        _host.Net.CloseConnect();
        _host.StepUntilCalled("disconnect");

        var closes = _host.Logs.Where(l => l.StartsWith("[+] WebClient", StringComparison.Ordinal)).ToList();
        Assert.Equal(["[+] WebClient Close()", "[+] WebClient already Closed."], closes);
        Assert.False(_host.Net.IsConnected());
    }

    [Fact]
    public void Connecting_while_connected_closes_the_old_session_and_opens_a_new_one()
    {
        _host.Net.SendConnect(server.HostAndPort, server.LogIn("dan"));
        _host.StepUntilCalled("connect");
        _host.Net.SendConnect(server.HostAndPort, server.LogIn("dan"));
        // Waits for the second connect, not just any, because the first is already in the list.
        _host.StepUntil(() => _host.Calls().Count(c => c == "connect nil") == 2);

        // The notice appears only when an open session is replaced, and the new connection goes
        // ahead in the same call.
        Assert.Equal(1, _host.LogCount("当前链接未关闭，进行链接前关闭以前的链接，请重试"));
        Assert.True(_host.Net.IsConnected());
    }

    [Fact]
    public void Connecting_again_before_the_first_attempt_opened_leaves_one_session()
    {
        _host.Net.SendConnect(server.HostAndPort, server.LogIn("gil"));
        // Follows at once, with no frame stepped, so the first attempt has not been reported as
        // open yet.
        _host.Net.SendConnect(server.HostAndPort, server.LogIn("gil"));
        _host.StepUntilCalled("connect");
        _host.Net.SendMessage("chat", "hi");
        _host.StepUntilCalled("socket chat");
        // Gives a surplus session real time to open or answer; the steps after it would then
        // deliver its calls and break the exact list below.
        Thread.Sleep(200);
        _host.Step(3);

        Assert.Equal(["connect nil", "socket chat gil: hi"], _host.Calls());
        // There was no open session to replace, so the notice about closing the previous one must
        // not appear.
        Assert.Equal(0, _host.LogCount("当前链接未关闭"));
    }

    [Fact]
    public void No_log_line_of_a_session_carries_the_token()
    {
        var token = server.LogIn("eve");
        _host.Net.SendConnect(server.HostAndPort, token);
        _host.StepUntilCalled("connect");
        _host.Net.SendMessage("ping", "1");
        _host.StepUntilCalled("socket pong");
        // Connecting, sending, receiving and closing all happen before the check, so the log lines
        // of each stage are covered.
        _host.Net.CloseConnect();
        _host.StepUntilCalled("disconnect");

        Assert.NotEmpty(_host.Logs);
        // The part after the token's first dot is searched for separately, so a line that shows
        // only that part is caught too.
        Assert.DoesNotContain(_host.Logs, l => l.Contains(token, StringComparison.Ordinal) || l.Contains(token.Split('.')[1], StringComparison.Ordinal));
    }
}
