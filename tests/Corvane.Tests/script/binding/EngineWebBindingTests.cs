/*
 * Runs script GET requests against a small HTTP server on loopback and checks how success, an
 * error status and a failed connection look to the script. ServeAsync answers on the server side
 * while RealTime.StepUntil steps frames until the script reports completion. Fetch leaves its
 * findings in the global result, which the tests then read field by field; the polling test keeps
 * the request itself in a global instead.
 */
using System.Text;
using Corvane.TestSupport;
using Corvane.TestSupport.Loopback;

namespace Corvane.Tests.Script.Binding;

/// <summary>A script's GET through Engine.Networking.WebRequest against a server on loopback.</summary>
public sealed class EngineWebBindingTests : IDisposable
{
    /// <summary>
    /// Holds non-ASCII text so that bytes and characters differ: 11 characters, but 15 bytes in
    /// UTF-8 because each Chinese character takes 3.
    /// </summary>
    private const string Greeting = "你好, scripts";

    private readonly ScriptUi _ui = new();
    private readonly LoopbackListener _server = new(ServeAsync);

    public void Dispose()
    {
        _server.Dispose();
        _ui.Dispose();
    }

    private static async Task ServeAsync(System.Net.Sockets.TcpClient client, CancellationToken stop)
    {
        var stream = client.GetStream();
        // Without a request head there is nothing to answer, so the exchange ends here.
        if (await HttpExchange.ReadHeadAsync(stream, stop) is not { } head)
            return;
        // Only this exact path succeeds; other paths get 404 with the body "gone".
        var found = HttpExchange.PathOf(head) == "/hello";
        await HttpExchange.AnswerAsync(stream, found ? 200 : 404, Encoding.UTF8.GetBytes(found ? Greeting : "gone"), stop, close: true);
    }

    // Yields the request in a routine, as a game script does, and keeps what it read once done.
    private void Fetch(string url)
    {
        // With two dollar signs only {{url}} is filled in, and single braces remain Lua tables.
        // result is cleared first and set only after coroutine.www returns, so a non-nil value
        // means the request has finished.
        _ui.Run($$"""
            result = nil
            coroutine.start(function()
                local request = Engine.Networking.WebRequest.Get('{{url}}')
                coroutine.www(request)
                result = { done = request.IsDone, code = request.ResponseCode, text = request.DownloadHandler.Text,
                    bytes = #request.Data, network = request.IsNetworkError, http = request.IsHttpError, error = request.Error }
            end)
            """);
        RealTime.StepUntil(() => _ui.Eval("result ~= nil") is true, () => _ui.Step(), () => RealTime.LastLines(_ui.Logs));
    }

    [Fact]
    public void A_script_yields_a_get_until_done_and_reads_its_status_and_text()
    {
        Fetch(_server.BaseUrl + "hello");

        Assert.Equal(true, _ui.Eval("result.done"));
        Assert.Equal(200.0, _ui.Eval("result.code"));
        Assert.Equal(Greeting, _ui.Eval("result.text"));
        // The script's # on Data counts bytes, so it is compared with the encoded size and not
        // with the string's length.
        Assert.Equal((double)Encoding.UTF8.GetByteCount(Greeting), _ui.Eval("result.bytes"));
        Assert.Equal(false, _ui.Eval("result.network or result.http"));
        Assert.Null(_ui.Eval("result.error"));
    }

    [Fact]
    public void A_missing_resource_is_an_http_error_with_its_status()
    {
        // The server did answer, so this is an HTTP error and not a network one; the two flags are
        // told apart here.
        Fetch(_server.BaseUrl + "missing");

        Assert.Equal(404.0, _ui.Eval("result.code"));
        Assert.Equal(true, _ui.Eval("result.http"));
        Assert.Equal(false, _ui.Eval("result.network"));
        Assert.Contains("404", (string)_ui.Eval("result.error")!);
    }

    [Fact]
    public void An_unreachable_server_is_a_network_error_with_its_text_and_no_body()
    {
        // Nothing listens on this port, so no status ever arrives: the code is 0 and the text is
        // empty, not nil.
        Fetch($"http://127.0.0.1:{LoopbackListener.UnusedPort()}/hello");

        Assert.Equal(true, _ui.Eval("result.network"));
        Assert.Equal(0.0, _ui.Eval("result.code"));
        Assert.Equal("", _ui.Eval("result.text"));
        Assert.False(string.IsNullOrEmpty((string?)_ui.Eval("result.error")));
    }

    [Fact]
    public void A_script_may_poll_the_request_each_frame_instead_of_yielding()
    {
        // The request is a global so that each later Eval can ask the same object whether it is
        // done.
        _ui.Run($"request = Engine.Networking.WebRequest.Get('{_server.BaseUrl}hello')");

        RealTime.StepUntil(() => _ui.Eval("request.IsDone") is true, () => _ui.Step(), () => RealTime.LastLines(_ui.Logs));

        Assert.Equal(Greeting, _ui.Eval("request.Text"));
        Assert.Equal(true, _ui.Eval("request.DownloadHandler.IsDone"));
    }
}
