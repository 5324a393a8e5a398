using Corvane.EndToEnd.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>
/// Copies of the sample whose scripts do not compile, run headless until started: the start cannot complete,
/// so the player says where and why in one line on standard error and exits with 1 instead of waiting.
/// </summary>
public sealed class BrokenScriptTests(SampleBuild builds) : IClassFixture<SampleBuild>, IDisposable
{
    // Bounds a hang: a broken start ends in about a second.
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(10);

    private readonly string _device = Directory.CreateTempSubdirectory("corvane-diag-").FullName;

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Theory]
    [InlineData("LoginPanel.lua")]
    [InlineData("Main.lua")]
    public void ASyntaxErrorEndsTheStartWithOneLineNamingFileLineAndMessage(string script)
    {
        const int brokenAt = 3;
        var source = builds.CopyOfSample("broken-" + script, copy =>
        {
            var lines = File.ReadAllLines(Path.Combine(copy, "lua", script)).ToList();
            lines.Insert(brokenAt - 1, "local broken = = 1");
            File.WriteAllLines(Path.Combine(copy, "lua", script), lines);
        });
        var content = builds.Build(source, "Android", resVersion: 1);

        var result = PlayerProcess.Run(["--headless", "--until-started", "--reset-device", "--content", content, "--device", _device], timeout: StartBound);

        Assert.Equal(1, result.ExitCode);
        var report = Assert.Single(result.Error.Split('\n'), line => line.StartsWith("corvane: ", StringComparison.Ordinal)).TrimEnd('\r');
        // Lua shortens long chunk names from the front; the folder, the file name and the line stay.
        Assert.Matches($@"^corvane: {script.Replace(".", @"\.")}:{brokenAt}: unexpected symbol near '='$", report);
    }
}
