/*
 * Runs the WebSocket client against real loopback servers and records its notifications as texts
 * such as "open", "message ..." or "closed 1000 ". Network work goes on in the background and
 * queues notifications on the dispatcher; they reach the recorder only when the test host steps a
 * frame. Tests therefore either wait without frames, to look at the queue, or step until a
 * condition holds. Extra steps after the end give a stray notification the chance to show up
 * before the texts are compared.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Corvane.Runtimes.Tests.Support;
using Corvane.Runtimes.Web;
using Corvane.TestSupport;
using Corvane.TestSupport.Loopback;

namespace Corvane.Runtimes.Tests.Web;

public sealed class WebSocketClientTests(GameServer game, LoopbackServer loopback) : IClassFixture<GameServer>, IClassFixture<LoopbackServer>
{
    [Fact]
    public void Notifications_arrive_only_from_frames_on_the_main_thread()
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make(game.UrlFor("alice"));

        client.Open();
        // The connection is already up here, but its notification is only queued. The state still
        // reads `Connecting`, because it too changes on a frame and not on the network thread.
        RealTime.WaitWithoutFrames(() => WebDispatcher.PendingCount == 1);
        Assert.Empty(seen.Seen);
        Assert.Equal(WebSocketClientState.Connecting, client.State);
        web.StepUntil(() => seen.Has("open"));
        Assert.True(client.IsOpen);

        client.Send("ping|hello|there");
        RealTime.WaitWithoutFrames(() => WebDispatcher.PendingCount == 1);
        // Only "open" has been recorded; the answer sits in the queue until the steps below.
        Assert.Single(seen.Seen);
        web.Step(3);

        client.Close();
        // A repeated close must not produce a second "closed" in the list compared below.
        client.Close();
        Assert.Equal(WebSocketClientState.Closing, client.State);
        web.StepUntil(() => seen.Ended);

        // The text after "closed 1000 " is the server's reason, empty here, hence the trailing
        // space.
        Assert.Equal(["open", "message pong|hello|there", "closed 1000 "], seen.Texts);
        Assert.All(seen.Seen, n => Assert.True(n.OnMainThread));
        Assert.Equal(WebSocketClientState.Closed, client.State);
        client.Close();
    }

    [Fact]
    public void Three_frames_from_the_server_arrive_in_order_on_one_frame()
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make(game.UrlFor("alice"));
        client.Open();
        web.StepUntil(() => client.IsOpen);

        client.Send("a|1");
        client.Send("b|2|x");
        client.Send("c|");
        // All three answers must be queued before the single step; stepping earlier could spread
        // them over several frames and make the test depend on timing.
        RealTime.WaitWithoutFrames(() => WebDispatcher.PendingCount == 3);
        web.Step();

        var messages = seen.Seen.Where(n => n.Text.StartsWith("message", StringComparison.Ordinal)).ToList();
        Assert.Equal(["message a|1", "message b|2|x", "message c|"], messages.Select(n => n.Text));
        // Three equal frame numbers collapse to one, so a single distinct value proves that one
        // frame delivered them all.
        Assert.Single(messages.Select(n => n.Frame).Distinct());
        client.Close();
    }

    [Fact]
    public void A_send_while_not_open_is_an_error_notification_and_sends_nothing()
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make(game.UrlFor("alice"));

        client.Send("ping|early");
        // The error takes the same queue as network notifications, even though `Send` was called
        // on the main thread: nothing is seen until a step.
        Assert.Empty(seen.Seen);
        web.Step();
        Assert.Equal(["error send while the WebSocket is not open"], seen.Texts);

        client.Open();
        web.StepUntil(() => client.IsOpen);
        client.Close();
        web.StepUntil(() => seen.Has("closed"));
        client.Send("ping|late");
        web.Step(3);

        Assert.Equal(["error send while the WebSocket is not open", "open", "closed 1000 ", "error send while the WebSocket is not open"], seen.Texts);
    }

    [Fact]
    public void Closing_before_the_open_arrives_ends_with_a_close_and_no_open()
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make(game.UrlFor("alice"));

        client.Open();
        // No frame runs between the two calls, so "open" cannot have been delivered yet, and it
        // must not be delivered afterwards either.
        client.Close();
        web.StepUntil(() => seen.Ended);
        web.Step(3);

        Assert.Equal(["closed 1000 "], seen.Texts);
    }

    [Fact]
    public void Disposing_closes_and_an_ended_connection_takes_close_and_dispose_quietly()
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make(game.UrlFor("alice"));
        // This client is never opened. Disposing it moves it straight to `Closed`, after which
        // `Open` throws.
        var (unopened, _) = web.Make(game.UrlFor("bob"));

        client.Open();
        web.StepUntil(() => client.IsOpen);
        client.Dispose();
        web.StepUntil(() => seen.Ended);
        web.Step(3);
        client.Close();
        client.Dispose();
        unopened.Dispose();
        web.Step(3);

        Assert.Equal(["open", "closed 1000 "], seen.Texts);
        Assert.Equal(WebSocketClientState.Closed, unopened.State);
        Assert.Throws<InvalidOperationException>(unopened.Open);
    }

    /// <summary>
    /// Each query is paired with the reason the server gives. The refusal comes after a successful
    /// upgrade, so the client sees "open" first and then a close with code 1008.
    /// </summary>
    public static TheoryData<string, string> RefusedQueries() => new()
    {
        { "", "missing token" },
        { "?jwt=forged.c2lnbmF0dXJl", "invalid token" },
        { "?jwt=" + GameServer.ExpiredToken(), "token expired" },
    };

    [Theory]
    [MemberData(nameof(RefusedQueries))]
    public void The_servers_close_code_and_reason_reach_the_client(string query, string reason)
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make(game.Server.GameUrl + query);

        client.Open();
        web.StepUntil(() => seen.Ended);
        web.Step(3);

        Assert.Equal(["open", "closed 1008 " + reason], seen.Texts);
        Assert.False(client.IsOpen);
    }

    // Both drops come after the frame is surely on its way: a half-close is ordered behind the data, a
    // reset waits until the frame was delivered (a reset may discard bytes still in flight).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_connection_ends_with_one_error_after_what_arrived(bool reset)
    {
        // With `reset` false the server half-closes right behind the frame; with `reset` true it
        // keeps the connection up until the test calls `Reset`.
        using var server = new DroppingServer("bye|now", halfCloseAtOnce: !reset);
        using var web = new WebTestHost();
        var (client, seen) = web.Make(server.Url);

        client.Open();
        if (reset)
        {
            web.StepUntil(() => seen.Has("message"));
            server.Reset();
        }
        web.StepUntil(() => seen.Ended);
        web.Step(3);

        Assert.Equal(["open", "message bye|now"], seen.Texts.Take(2));
        // Exactly one entry may follow the message, and it must be an error. Its wording is left
        // open, since the two kinds of drop need not read alike.
        Assert.StartsWith("error ", Assert.Single(seen.Texts.Skip(2)));
        Assert.Equal(WebSocketClientState.Closed, client.State);
    }

    [Fact]
    public void Fragmented_text_is_joined_and_binary_frames_are_skipped()
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make(loopback.WsUrl("/frames"));

        client.Open();
        web.StepUntil(() => seen.Ended);

        // The list is complete, so a fragment delivered on its own or a binary frame passed on
        // would add an entry and fail the comparison.
        Assert.Equal(["open", "message " + LoopbackServer.FragmentedText, "message last|frame", "closed 1000 done"], seen.Texts);
    }

    [Fact]
    public void A_refused_connection_is_an_error_without_open()
    {
        using var web = new WebTestHost();
        var (client, seen) = web.Make($"ws://127.0.0.1:{LoopbackListener.UnusedPort()}/ws?jwt=x");

        client.Open();
        web.StepUntil(() => seen.Ended);

        // The single entry rules out an "open" before the error as well as a "closed" after it.
        Assert.StartsWith("error ", Assert.Single(seen.Texts));
    }

    [Fact]
    public void A_server_that_never_answers_the_upgrade_times_out()
    {
        // The system completes TCP connections for a listening socket even though nothing here
        // accepts them. The client therefore connects and then waits for an upgrade answer that
        // never comes, which only its own timeout can end.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        using var web = new WebTestHost();
        var (client, seen) = web.Make($"ws://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/ws");
        // Must be set before `Open`; the 300 ms come back in the error text as 0.3 s.
        client.ConnectTimeout = TimeSpan.FromMilliseconds(300);

        client.Open();
        web.StepUntil(() => seen.Ended);

        Assert.Equal(["error connect timed out after 0.3 s"], seen.Texts);
    }

    /// <summary>
    /// The constructor does the check, so a bad scheme or a missing one fails before any connection
    /// is tried.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1/ws")]
    [InlineData("127.0.0.1:80/ws")]
    public void Urls_that_are_not_websocket_urls_are_refused_at_once(string url) =>
        Assert.Throws<ArgumentException>(() => new WebSocketClient(url));

    [Fact]
    public void The_token_never_reaches_a_log_line()
    {
        // The most talkative level is needed, or the search for leaked tokens would cover fewer
        // lines.
        WebLog.Level = WebLogLevel.Info;
        var token = game.LogIn("alice");
        using var web = new WebTestHost();
        var (client, seen) = web.Make($"{game.Server.GameUrl}?jwt={token}");

        client.Open();
        web.StepUntil(() => client.IsOpen);
        client.Close();
        web.StepUntil(() => seen.Ended);
        // Built directly and not through the host, so no recorder is attached and the wait below
        // watches the state instead. It covers the log lines of a failed connection.
        var refused = new WebSocketClient($"ws://127.0.0.1:{LoopbackListener.UnusedPort()}/ws?jwt={token}");
        refused.Open();
        web.StepUntil(() => refused.State == WebSocketClientState.Closed);

        // Shows that URLs with a masked token were logged at all; without it the next check could
        // pass on an empty log.
        Assert.Contains(web.Logs, line => line.Contains("jwt=***"));
        // Twelve leading characters are enough to catch a token that was logged cut short.
        Assert.DoesNotContain(web.Logs, line => line.Contains(token[..12]));
        Assert.Equal(game.Server.GameUrl + "?jwt=***", client.ToString());
    }

    /// <summary>
    /// A bare server for one WebSocket connection that answers the upgrade, sends one short text frame and
    /// never a closing frame; the connection then ends by a half-close or a reset, never by a close handshake.
    /// </summary>
    private sealed class DroppingServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// Completes with the still open socket once the frame is written, which lets `Reset` and
        /// `Dispose` end the connection later.
        /// </summary>
        private readonly Task<Socket> _connection;

        public DroppingServer(string text, bool halfCloseAtOnce)
        {
            // Port 0 lets the system pick a free port, which is known only after the start, so
            // this must come before `Url` is built.
            _listener.Start();
            Url = $"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/drop";
            // Not awaited: the method runs as far as the pending accept and returns, so the test
            // can go on to connect.
            _connection = ServeAsync(Encoding.UTF8.GetBytes(text), halfCloseAtOnce);
        }

        public string Url { get; }

        /// <summary>Cuts the connection with a reset.</summary>
        public void Reset()
        {
            var socket = _connection.Result;
            // Lingering with a timeout of zero makes the close send a reset instead of an orderly
            // end of stream.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }

        public void Dispose()
        {
            // If no client ever connected, the accept is still pending and reading `Result` would
            // block; stopping the listener ends that accept.
            if (_connection.IsCompletedSuccessfully)
                _connection.Result.Dispose();
            _listener.Stop();
        }

        // The whole upgrade request is read: unread bytes would turn a later close into a reset.
        private async Task<Socket> ServeAsync(byte[] payload, bool halfCloseAtOnce)
        {
            var socket = await _listener.AcceptSocketAsync();
            // The stream is disposed when this method returns, but the socket is handed on and
            // must stay open, so the stream does not own it.
            using var stream = new NetworkStream(socket, ownsSocket: false);
            var head = await HttpExchange.ReadHeadAsync(stream, default) ?? throw new IOException("the client left during the upgrade");
            await WebSocketUpgrade.AcceptAsync(stream, head, default);
            // 0x81 marks a final, unfragmented text frame.
            await stream.WriteAsync(WebSocketUpgrade.Frame(0x81, payload));
            // Ends only the sending side: the client reads the frame first and then an end of
            // stream without a closing frame.
            if (halfCloseAtOnce)
                socket.Shutdown(SocketShutdown.Send);
            return socket;
        }
    }
}
