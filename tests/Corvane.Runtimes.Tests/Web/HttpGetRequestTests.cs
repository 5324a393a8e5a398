/*
 * Tests HttpGetRequest with real HTTP traffic to servers on this machine. A test sends a request,
 * then lets WebTestHost run frames until IsDone, because results are handed over by a frame and
 * not by the network thread. It then reads the outcome from the request: an answer, whatever its
 * status, sets Response, while a refusal, a time-out or an abort leaves a text in Error. The two
 * servers are class fixtures, started once and shared by the tests.
 */
using System.Text.Json;
using Corvane.Engine;
using Corvane.Runtimes.Tests.Support;
using Corvane.Runtimes.Web;
using Corvane.TestSupport;
using Corvane.TestSupport.Loopback;

namespace Corvane.Runtimes.Tests.Web;

public sealed class HttpGetRequestTests(GameServer game, LoopbackServer loopback) : IClassFixture<GameServer>, IClassFixture<LoopbackServer>
{
    [Fact]
    public void An_answer_is_delivered_by_a_frame_on_the_main_thread()
    {
        using var web = new WebTestHost();
        var completions = new List<(HttpGetResponse? Response, bool OnMainThread)>();
        var request = new HttpGetRequest(game.Server.BaseUrl + "/http/notice?zone=3&v=17", (_, response) => completions.Add((response, MainThread.IsMainThread)));

        request.Send();
        // Waits in real time without running a frame. The answer is then queued but not delivered,
        // so the empty list below shows that delivery needs a frame.
        RealTime.WaitWithoutFrames(() => WebDispatcher.PendingCount == 1);
        Assert.Empty(completions);
        Assert.False(request.IsDone);
        web.Step();

        var (response, onMainThread) = Assert.Single(completions);
        Assert.True(onMainThread);
        Assert.True(request.IsDone);
        Assert.Same(response, request.Response);
        Assert.Equal(200, response!.StatusCode);
        // The server sends back the query it received, which shows that it arrived unchanged and
        // in the same order.
        using var json = JsonDocument.Parse(response.Text);
        Assert.Equal("?zone=3&v=17", json.RootElement.GetProperty("query").GetString());
        Assert.Null(request.Error);
    }

    [Fact]
    public void An_error_status_is_a_response_with_its_body()
    {
        using var web = new WebTestHost();
        var request = Send(game.Server.BaseUrl + "/Android/missing.txt");

        web.StepUntil(() => request.IsDone);

        // Status 404 still counts as an answer: the body is kept, and only IsSuccess tells it from
        // a good one. The comparison is by value, against a newly built response.
        Assert.Equal(new HttpGetResponse(404, "not found"), request.Response);
        Assert.False(request.Response!.IsSuccess);
    }

    [Fact]
    public void A_refused_connection_completes_without_a_response()
    {
        using var web = new WebTestHost();
        // Nothing listens on this port, so the connection fails before there is any status to
        // report.
        var request = Send($"http://127.0.0.1:{LoopbackListener.UnusedPort()}/http/x?a=1");

        web.StepUntil(() => request.IsDone);

        Assert.Null(request.Response);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Contains(web.Logs, line => line.StartsWith("[Web] GET", StringComparison.Ordinal) && line.Contains("failed"));
    }

    [Fact]
    public void An_unreachable_host_completes_with_an_error_within_the_time_outs()
    {
        using var web = new WebTestHost();
        using var blackhole = new Blackhole();
        var request = new HttpGetRequest($"http://127.0.0.1:{blackhole.Port}/http/x?a=1", (_, _) => { })
        {
            // Shorter than the whole-request limit of 3 s, so the connect limit strikes first and
            // the error text names it. Both are set before Send, which locks them.
            ConnectTimeout = TimeSpan.FromSeconds(1),
            Timeout = TimeSpan.FromSeconds(3),
        }.Send();

        web.StepUntil(() => request.IsDone);

        Assert.Null(request.Response);
        Assert.NotNull(request.Error);
        Assert.Contains($"connect to 127.0.0.1:{blackhole.Port} timed out after 1 s", request.Error);
    }

    [Fact]
    public void A_slow_answer_is_cut_by_the_whole_request_time_out()
    {
        using var web = new WebTestHost();
        // The /slow answer takes longer than 300 ms, so the whole-request limit ends it; the
        // message gives the limit in seconds, 0.3.
        var request = new HttpGetRequest(loopback.BaseUrl + "/slow", (_, _) => { }) { Timeout = TimeSpan.FromMilliseconds(300) }.Send();

        web.StepUntil(() => request.IsDone);

        Assert.Null(request.Response);
        Assert.Equal("request timed out after 0.3 s", request.Error);
    }

    [Fact]
    public void An_aborted_request_completes_as_aborted()
    {
        using var web = new WebTestHost();
        var request = Send(loopback.BaseUrl + "/slow");

        request.Abort();
        // An aborted request still completes like any other, so the test waits for its completion.
        web.StepUntil(() => request.IsDone);

        Assert.Equal("request aborted", request.Error);
    }

    [Fact]
    public void Disposing_a_running_request_aborts_it_and_a_finished_one_ignores_abort()
    {
        using var web = new WebTestHost();
        var running = Send(loopback.BaseUrl + "/slow");
        var finished = Send(game.Server.BaseUrl + "/http/x");

        running.Dispose();
        web.StepUntil(() => running.IsDone && finished.IsDone);
        // Aborting or disposing after completion must leave the result alone: the response is
        // still there below.
        finished.Abort();
        finished.Dispose();

        Assert.Equal("request aborted", running.Error);
        Assert.NotNull(finished.Response);
    }

    [Fact]
    public void A_disposed_request_is_never_sent()
    {
        var request = new HttpGetRequest(game.Server.BaseUrl + "/http/x", (_, _) => { });

        // Disposed before it was sent, so Send throws, while a later Abort passes without an
        // exception. No frames are needed, as nothing goes out.
        request.Dispose();

        Assert.Throws<ObjectDisposedException>(() => request.Send());
        request.Abort();
    }

    [Fact]
    public void A_request_is_sent_once_and_its_time_outs_are_set_before()
    {
        using var web = new WebTestHost();
        var request = Send(game.Server.BaseUrl + "/http/x");

        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.Timeout = TimeSpan.FromSeconds(1));
        // Lets the request finish before the host is disposed.
        web.StepUntil(() => request.IsDone);
    }

    /// <summary>
    /// The constructor itself refuses these, so no Send is needed: a web socket scheme, an address
    /// without a host and a file address.
    /// </summary>
    [Theory]
    [InlineData("ws://127.0.0.1/x")]
    [InlineData("/relative?a=1")]
    [InlineData("file:///etc/passwd")]
    public void Urls_other_than_http_are_refused_at_once(string url) =>
        Assert.Throws<ArgumentException>(() => new HttpGetRequest(url, (_, _) => { }));

    /// <summary>
    /// Sends with an empty callback, for tests that read the outcome from the request. Send returns
    /// the request, which allows the chained call.
    /// </summary>
    private static HttpGetRequest Send(string url) => new HttpGetRequest(url, (_, _) => { }).Send();
}
