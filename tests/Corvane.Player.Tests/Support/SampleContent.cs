using System.Globalization;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests.Support;

/// <summary>A content build of the sample game (samples/demo) made by the real content builder, as "./corvane run" makes it.</summary>
public static class SampleContent
{
    /// <summary>
    /// Builds the sample (or the game sources at <paramref name="source"/>) for <paramref name="platform"/> into
    /// <paramref name="output"/> (the builder's --out) and returns it.
    /// </summary>
    public static string Build(string output, string platform = "Android", string? source = null, int resVersion = 1, string? downloadBase = null)
    {
        var result = BuilderProcess.Run(["build", source ?? SampleSource(), "--platform", platform,
            "--res-version", resVersion.ToString(CultureInfo.InvariantCulture), "--out", output,
            .. downloadBase is null ? (string[])[] : ["--download-base", downloadBase]]);
        if (result.ExitCode != 0)
            throw new InvalidOperationException($"the content builder failed ({result.ExitCode}):\n{result.Output}\n{result.Error}");
        return output;
    }

    /// <summary>The sample game's sources, samples/demo.</summary>
    public static string SampleSource() => Repository.Path("samples", "demo");
}
