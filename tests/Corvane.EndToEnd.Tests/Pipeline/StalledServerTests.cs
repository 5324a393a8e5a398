/*
 * Times how long a start waits once the server falls silent on one kind of request. Each test
 * names that kind in _silent and then calls StartUntil, which steps the engine on the test's
 * thread while AnswerAsync serves the requests. AnswerAsync stamps _silentSince when the chosen
 * request arrives, and StartUntil measures from that stamp, so _silent must be set before the
 * start.
 */
using System.Diagnostics;
using System.Text;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.TestSupport;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>A server that accepts and then says nothing, before or in the middle of an answer, never freezes the loading view.</summary>
public sealed class StalledServerTests : IDisposable
{
    private const float ReadTimeout = 0.5f;

    private readonly PipelineHost _host = new() { ReadTimeout = ReadTimeout };
    private readonly GameContent _content;
    private readonly GameContent _next;
    private readonly ScriptedServer _server;
    private string _silent = "";
    private long _silentSince;

    public StalledServerTests()
    {
        _content = _host.NewContent();
        _next = _content.Next("ui.assetbundle");
        _host.Install(_content);
        _server = new ScriptedServer(AnswerAsync);
        _host.WriteServerSettings($$"""{ "check": { "webUrl": "{{_server.BaseUrl}}", "configUrl": "{{_server.BaseUrl}}config/" } }""");
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData("check", "读取CheckUrl失败:Read timeout", null)]
    [InlineData("files list", "更新下载错误:Read timeout", "1")]
    [InlineData("file", "更新下载错误:Read timeout", "1")]
    public void A_silent_server_ends_in_the_error_tip_within_the_read_timeout(string silent, string error, string? resVersion)
    {
        _silent = silent;

        var waited = StartUntil(() => _host.Notifications.Error != null);

        Assert.StartsWith(error, _host.Notifications.Error);
        // The accepted range is 0.45 to 1.5 seconds. The lower slack is there because the client's
        // timeout may begin slightly before the server stamps the request.
        Assert.InRange(waited, ReadTimeout - 0.05, ReadTimeout + 1);
        Assert.False(GameManager.Started);
        Assert.True(GameObject.Find("Canvas/Windows/LoadingPanel")!.Transform.Find("Tip")!.GameObject.ActiveSelf);
        // A start that fails at the check has no version recorded yet; the later failures must
        // leave the installed 1 in place, although newer content was on offer.
        Assert.Equal(resVersion, _host.Recorded("ResVersion"));
    }

    [Fact]
    public void A_silent_configuration_server_is_a_failed_refresh_and_the_start_goes_on()
    {
        _silent = "config";
        // Named by the dev server, fetched from the silent one.
        _host.PublishConfig(new Dictionary<string, string> { ["items.json"] = "{}" });

        // Waiting for the error as well ends a failed start at once, so the assertion below
        // reports it instead of the ten-second limit.
        var waited = StartUntil(() => GameManager.Started || _host.Notifications.Error != null);

        Assert.True(GameManager.Started);
        Assert.InRange(waited, ReadTimeout - 0.05, ReadTimeout + 1);
        Assert.Equal(1, _host.LogCount("[-] 更新配置文件失败"));
    }

    // Seconds from the moment the server fell silent to the condition.
    private double StartUntil(Func<bool> condition)
    {
        _host.Start();
        // Replaced after Start and before the first step; the other cases keep the check address
        // they start with.
        if (_silent == "check")
            AppConst.CheckUrl = _server.BaseUrl + "check";
        RealTime.StepUntil(condition, () => _host.Engine.Step(),
            () => "the start neither failed nor finished; " + RealTime.LastLines(_host.Engine.Logs), TimeSpan.FromSeconds(10));
        // Zero means the silent request never arrived, and the elapsed time would then be
        // meaningless.
        Assert.NotEqual(0, Interlocked.Read(ref _silentSince));
        return Stopwatch.GetElapsedTime(Interlocked.Read(ref _silentSince)).TotalSeconds;
    }

    private async Task AnswerAsync(string path, Stream connection, CancellationToken cancellation)
    {
        // Order matters: "file" is the fallback for whatever the three prefixes don't match.
        var kind = path.StartsWith("/check", StringComparison.Ordinal) ? "check"
            : path.StartsWith("/config/", StringComparison.Ordinal) ? "config"
            : path.StartsWith("/" + _next.FilesListName, StringComparison.Ordinal) ? "files list"
            : "file";
        // Stamped before anything is answered; a repeated request of the same kind moves the stamp
        // forward.
        if (kind == _silent)
            Interlocked.Exchange(ref _silentSince, Stopwatch.GetTimestamp());
        switch (kind)
        {
            // When not chosen to be silent, these two kinds fall through to the 404 below.
            case "check" or "config" when kind == _silent:
                await ScriptedServer.Stall(cancellation);
                break;
            case "files list" when kind == _silent:
                await ScriptedServer.Stall(cancellation);
                break;
            case "files list":
                await ScriptedServer.Answer(connection, Encoding.UTF8.GetBytes(_next.FilesListText(_server.BaseUrl)), cancellation);
                break;
            case "file":
                // Drops the leading slash and everything from the last '@', so "/ui.assetbundle@x"
                // gives "ui.assetbundle"; escapes are undone only after the cut.
                var name = Uri.UnescapeDataString(path[1..path.LastIndexOf('@')]);
                var body = _next.Files[name];
                if (kind == _silent)
                    await ScriptedServer.AnswerHalfThenStall(connection, body, cancellation);
                else
                    await ScriptedServer.Answer(connection, body, cancellation);
                break;
            default:
                await ScriptedServer.Answer(connection, [], cancellation, 404);
                break;
        }
    }
}
