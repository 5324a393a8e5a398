/*
 * Attaches a StartWatch to an in-process test host, restarts the host and sends an error through
 * the facade. The text must then turn up in the diagnostics sink, which Dispose removes because
 * sinks are registered for the whole process.
 */
using Corvane.Engine;
using Corvane.Engine.Scenes;
using Corvane.Engine.Testing;
using Corvane.Player.Startup;

namespace Corvane.Player.Tests.Startup;

/// <summary>The host's restart empties the notification controller; the start's watch still hears the next start's errors.</summary>
public sealed class StartWatchRestartTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly CaptureLogSink _diagnostics = new();

    public StartWatchRestartTests()
    {
        SceneManager.Register(0, "Empty.scene.json", () => """{ "objects": [] }""");
        Diagnostics.AddSink(_diagnostics);
    }

    public void Dispose()
    {
        Diagnostics.RemoveSink(_diagnostics);
        _host.Dispose();
    }

    [Fact]
    public void An_error_of_the_start_after_a_restart_reaches_the_diagnostics()
    {
        var watch = StartWatch.Attach(quitOnceSettled: false);
        _host.Step();

        Util.Shutdown();
        // The step after Shutdown lets the restart take place, so the error below belongs to the
        // new start and not to the closed one.
        _host.Step();
        AppFacade.Me.SendMessageCommand(NotiConst.Error, "更新下载错误:HTTP/1.1 503 Service Unavailable");

        Assert.Contains("更新下载错误:HTTP/1.1 503 Service Unavailable", _diagnostics.Lines);
        watch.Detach();
    }
}
