using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Support;

/// <summary>A content build of the sample game (samples/demo) made by the real content builder, as "./corvane run" makes it.</summary>
public static class SampleContent
{
    /// <summary>Builds the sample for <paramref name="platform"/> into <paramref name="output"/> (the builder's --out) and returns it.</summary>
    public static string Build(string output, string platform = "Android")
    {
        var result = BuilderProcess.Run(["build", Repository.Path("samples", "demo"), "--platform", platform, "--res-version", "1", "--out", output]);
        if (result.ExitCode != 0)
            throw new InvalidOperationException($"the content builder failed ({result.ExitCode}):\n{result.Output}\n{result.Error}");
        return output;
    }
}
