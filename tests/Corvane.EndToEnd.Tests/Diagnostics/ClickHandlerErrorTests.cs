using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Player.Reporting;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>
/// A copy of the sample whose login button's handler raises, started on a fresh device against the dev server
/// with the game's log switch off, as the sample ships: each click is one report on the player's standard
/// error, with the script's stack, and the game goes on.
/// </summary>
public sealed class ClickHandlerErrorTests(SampleBuild builds) : IClassFixture<SampleBuild>
{
    private const string Failure = "the login button broke";

    [Fact]
    public void EachFailedClickIsOneReportAndTheGameGoesOn()
    {
        var source = builds.CopyOfSample("failing-click", copy =>
        {
            var script = Path.Combine(copy, "lua", "LoginPanel.lua");
            File.WriteAllText(script, File.ReadAllText(script).Replace(
                "function LoginPanel.OnLoginClick()", $"function LoginPanel.OnLoginClick()\n    error(\"{Failure}\")", StringComparison.Ordinal));
        });
        var stderr = new StringWriter { NewLine = "\n" };
        using var diagnostics = new DiagnosticsWriter(stderr);
        using var host = StartCopy(source);
        var panels = AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel)!;
        var pointer = new PointerInjector(host.Engine.Platform, host.StepWithSockets);
        host.StepUntil(() => panels.Current?.GameObject.Name == "LoginPanel");
        var button = panels.Current!.Find("LoginBtn")!.GameObject;

        Corvane.Engine.Diagnostics.AddSink(diagnostics);
        try
        {
            pointer.Click(button);
            Assert.Single(Reports(stderr));
            host.Engine.Step(30);
            pointer.Click(button);
        }
        finally
        {
            Corvane.Engine.Diagnostics.RemoveSink(diagnostics);
        }

        Assert.Equal(2, Reports(stderr).Count);
        var raisedAt = Array.IndexOf(File.ReadAllLines(Path.Combine(source, "lua", "LoginPanel.lua")), $"    error(\"{Failure}\")") + 1;
        Assert.All(Reports(stderr), report => Assert.Matches($@"^corvane: LoginPanel\.lua:{raisedAt}: {Failure}$", report));
        Assert.Contains("stack traceback:", stderr.ToString());
        Assert.Contains($"LoginPanel.lua:{raisedAt}: in function", stderr.ToString());
        // The engine log was off, as the game set it; the second click was heard, and the scripts still answer.
        Assert.False(Log.Enabled);
        Assert.Equal("LoginPanel", panels.Current?.GameObject.Name);
        using var game = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!.GetTable("Game");
        Assert.Equal(true, game!["started"]);
    }

    private static List<string> Reports(StringWriter stderr) =>
        [.. stderr.ToString().Split('\n').Where(line => line.StartsWith(DiagnosticsWriter.LinePrefix, StringComparison.Ordinal))];

    private PipelineHost StartCopy(string source)
    {
        var host = new PipelineHost { LogFlag = false, ChannelAccount = "tester" };
        var build = builds.Build(source, host.SubPath, resVersion: 1);
        SampleBuild.CopyPlatformFolder(build, host.SubPath, host.ServerContent);
        host.Device.Install(Path.Combine(build, host.SubPath, "package", "package.zip"));
        host.Start();
        UiLayers.AddToScene();
        host.RunUntilSettled();
        return host;
    }
}
