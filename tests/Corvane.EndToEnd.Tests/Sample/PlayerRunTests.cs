/*
 * Runs the player as a separate process and judges it from outside, by its exit code and the text
 * it writes. The tests go through Player, which hands their command-line arguments to
 * PlayerProcess.Run under a shared time limit. Content comes from the class fixture's builds,
 * while installs go to a temporary device folder that belongs to one test case.
 */
using Corvane.EndToEnd.Tests.Support;
using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Sample;

/// <summary>
/// The player process over a content build of the sample, as "./corvane run" starts it: the embedded dev
/// server serves the build, a fresh device installs the build's package, and the start reaches the scripts.
/// </summary>
public sealed class PlayerRunTests(SampleBuild builds) : IClassFixture<SampleBuild>, IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// xUnit constructs the class anew for each test case, so the two platforms never install into
    /// the same folder, and Dispose removes it after each case.
    /// </summary>
    private readonly string _device = Directory.CreateTempSubdirectory("corvane-run-").FullName;

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Theory]
    [InlineData("Android")]
    [InlineData("iOS")]
    public void AHeadlessRunUntilStartedServesTheBuildAndExitsZero(string platform)
    {
        var content = builds.Build(SampleBuild.SampleSource, platform, resVersion: 1);

        var result = Player("--platform", platform, "--headless", "--until-started", "--reset-device", "--content", content, "--device", _device);

        Assert.True(result.ExitCode == 0, result.Output + result.Error);
        // The expected text stops before the port, so the test holds whichever port the dev server
        // gets.
        Assert.Contains("Dev server serving " + content + " on http://127.0.0.1:", result.Output);
        Assert.Contains($"[start] install: {Path.Combine(content, platform, "package", "package.zip")} on the fresh device", result.Output);
        Assert.Contains("web check url:http://127.0.0.1:", result.Output);
    }

    [Fact]
    public void AGivenServerIsAskedInsteadAndTheBuildOnlyGivesThePackage()
    {
        var content = builds.Build(SampleBuild.SampleSource, "Android", resVersion: 1);

        // No dev server is expected at port 1, so the run ends with 1, yet the install and the
        // check's address must already be in the output. Without --platform the package is
        // expected under "Android".
        var result = Player("--headless", "--until-started", "--reset-device", "--content", content, "--device", _device, "--server", "http://127.0.0.1:1/check");

        Assert.Equal(1, result.ExitCode);
        Assert.DoesNotContain("Dev server serving", result.Output);
        Assert.Contains("[start] install: " + Path.Combine(content, "Android", "package", "package.zip"), result.Output);
        Assert.Contains("web check url:http://127.0.0.1:1/check?", result.Output);
    }

    [Fact]
    public void AMissingContentFolderStopsTheRunBeforeAnythingStarts()
    {
        var missing = Path.Combine(_device, "no-build");

        var result = Player("--headless", "--frames", "1", "--content", missing, "--device", Path.Combine(_device, "phone"));

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("corvane: content directory not found: " + missing, result.Error.Trim());
        // The phone folder's absence shows that the content check comes before the device folder
        // is created.
        Assert.False(Directory.Exists(Path.Combine(_device, "phone")));
    }

    private static ProcessResult Player(params string[] args) => PlayerProcess.Run(args, timeout: RunTimeout);
}
