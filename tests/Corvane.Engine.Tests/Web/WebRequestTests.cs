/*
 * Checks the life of a web request against a real loopback server: its result, progress, timeout,
 * abort and the moment it completes. Network work runs on the wall clock while the host's frames
 * only advance when stepped, so tests wait by stepping until a condition holds. Held routes keep
 * an answer half sent, which gives a test a stable state to look at before it releases the rest.
 * Failures are read from the request's flags and error text, while misuse of the object throws.
 */
using System.Collections;
using System.Text;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;
using Corvane.Engine.Web;
using Corvane.TestSupport;
using Corvane.TestSupport.Loopback;

namespace Corvane.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        // The server goes first, which also releases routes that a test left waiting.
        _server.Dispose();
        _host.Dispose();
    }

    private WebRequest Fetch(string url) => WebFrames.Done(_host, WebRequest.Get(url));

    [Fact]
    public void A_200_answer_gives_the_body_as_bytes_and_text()
    {
        _server.Map("/Config.txt", 200, Encoding.UTF8.GetBytes("1.02\n资源"));

        // The route is mapped without the query, so this also relies on the server matching the
        // path alone.
        using var request = Fetch(_server.BaseUrl + "Config.txt?v=17");

        Assert.False(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("1.02\n资源", request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("1.02\n资源"), request.Data);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void A_404_answer_is_an_http_error_with_its_code()
    {
        // No route is mapped, so the server's fallback answers.
        using var request = Fetch(_server.BaseUrl + "missing.assetbundle");

        Assert.True(request.IsHttpError);
        Assert.False(request.IsNetworkError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error_with_a_message()
    {
        using var request = Fetch("http://127.0.0.1:" + LoopbackListener.UnusedPort() + "/x");

        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        // No answer arrived, so the code stays 0, and Data is empty and not null.
        Assert.Equal(0, request.ResponseCode);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Empty(request.Data);
    }

    [Fact]
    public void Progress_follows_a_slow_body_and_the_request_is_not_done_before_it_ends()
    {
        var route = _server.Map("/big.assetbundle", 200, new byte[64 * 1024], holdSecondHalf: true);
        using var request = WebRequest.Get(_server.BaseUrl + "big.assetbundle");

        // Half of the 65536 bytes can arrive, so progress climbs to 0.5 and then has to stop
        // there.
        RealTime.StepUntil(_host, () => request.Progress >= 0.5f);
        // Further frames must change nothing while the second half is held.
        _host.Step(3);

        Assert.Equal(0.5f, request.Progress, 0.01f);
        Assert.False(request.IsDone);
        route.Release();
        RealTime.StepUntil(_host, () => request.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(64 * 1024, request.Data.Length);
    }

    [Fact]
    public void A_server_that_never_answers_runs_into_the_timeout()
    {
        _server.Map("/hang", 200, [], silent: true);

        // Built by hand because Get sends at once, and the timeout can only be set before sending.
        using var request = WebFrames.Done(_host, new WebRequest(_server.BaseUrl + "hang") { Timeout = TimeSpan.FromMilliseconds(200) }.Send());

        Assert.True(request.IsNetworkError);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void An_aborted_request_completes_as_a_network_error()
    {
        _server.Map("/slow", 200, new byte[8192], holdSecondHalf: true);
        using var request = WebRequest.Get(_server.BaseUrl + "slow");
        // Waits for the first bytes, so the abort hits a transfer under way; the held half keeps
        // it from finishing by itself.
        RealTime.StepUntil(_host, () => request.Progress > 0f);

        request.Abort();

        RealTime.StepUntil(_host, () => request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void The_outcome_is_applied_on_the_main_thread_between_frames()
    {
        var route = _server.Map("/answer", 200, Encoding.UTF8.GetBytes("ok"), holdSecondHalf: true);
        using var request = new ProbeRequest(_server.BaseUrl + "answer");
        request.Send();
        // Waits without stepping the host, at most ten seconds, so no frame can apply a result
        // early.
        Assert.True(SpinWait.SpinUntil(() => route.FirstHalfSent.IsCompleted, 10_000));
        route.Release();
        // Gives the last byte time to arrive while no frame runs. The request must still look
        // unfinished afterwards.
        Thread.Sleep(300);

        Assert.False(request.IsDone);
        Assert.Empty(request.Data);

        // A single step must be enough, so the transfer has to be over by now.
        _host.Step();

        Assert.True(request.IsDone);
        Assert.True(request.CompletedOnMainThread);
        Assert.Equal("ok", request.Text);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        _server.Map("/Android_files.txt", 200, Encoding.UTF8.GetBytes("1|2|base"));
        var owner = new GameObject("owner").AddComponent<RoutineHost>();
        // Set from inside the routine; it stays null until the request has finished and the
        // routine has gone on.
        string? seen = null;

        owner.Run(Wait());
        RealTime.StepUntil(_host, () => seen is not null);

        Assert.Equal("1|2|base", seen);

        IEnumerator Wait()
        {
            // The request is disposed when the routine leaves its body, so the text is taken out
            // before that.
            using var request = WebRequest.Get(_server.BaseUrl + "Android_files.txt");
            yield return request;
            seen = request.Text;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("Configs.zip")]
    public void A_location_no_source_handles_is_a_network_error(string url)
    {
        // Covers an empty location, a foreign scheme and a bare file name. Get does not throw for
        // them; the failure arrives through the request like any other.
        using var request = Fetch(url);

        Assert.True(request.IsNetworkError);
        Assert.Contains("Unsupported URL", request.Error);
    }

    [Fact]
    public void A_request_is_sent_once_and_its_timeout_is_fixed_before()
    {
        _server.Map("/once", 200, []);
        using var request = WebRequest.Get(_server.BaseUrl + "once");

        // Get has already sent the request, so this is a second send.
        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.Timeout = TimeSpan.FromSeconds(1));
        // The request is unsent and its location unsupported, so the exception comes from the zero
        // timeout alone.
        Assert.Throws<ArgumentOutOfRangeException>(() => new WebRequest("x").Timeout = TimeSpan.Zero);
    }

    private sealed class ProbeRequest(string url) : WebRequest(url)
    {
        public bool CompletedOnMainThread { get; private set; }

        /// <summary>
        /// True only if the callback runs on the main thread before IsDone turns true; it stays
        /// false if the callback never runs.
        /// </summary>
        protected override void OnCompleted() => CompletedOnMainThread = MainThread.IsMainThread && !IsDone;
    }
}
