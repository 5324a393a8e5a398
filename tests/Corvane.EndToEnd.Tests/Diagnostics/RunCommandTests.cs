using Corvane.EndToEnd.Tests.Support;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>"./corvane run" with a command line the player refuses answers before it builds or serves anything.</summary>
[Collection(EntryScript.Collection)]
public sealed class RunCommandTests
{
    [Fact]
    public void ABadCommandLineAnswersBeforeTheSampleIsBuiltOrServed()
    {
        var stamp = Path.Combine(DotnetRun.Repository, "build", ".Android.sources");
        var stampBefore = File.Exists(stamp) ? File.GetLastWriteTimeUtc(stamp) : (DateTime?)null;

        var (code, output, error) = EntryScript.Run(TimeSpan.FromMinutes(3), "run", "--headless", "--frames", "ten");

        Assert.Equal(2, code);
        Assert.Equal("corvane: bad value 'ten' for --frames: expected a whole number from 1 to 2147483647 (run with --help for usage)", error.Trim());
        Assert.DoesNotContain("Dev server serving", output);
        Assert.Equal(stampBefore, File.Exists(stamp) ? File.GetLastWriteTimeUtc(stamp) : null);
    }
}
