using System.Diagnostics;
using System.Globalization;

namespace Corvane.Player.Tests.Support;

/// <summary>A content build of the sample game (samples/demo) made by the real content builder, as "./corvane run" makes it.</summary>
public static class SampleContent
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Builds the sample (or the game sources at <paramref name="source"/>) for <paramref name="platform"/> into
    /// <paramref name="output"/> (the builder's --out) and returns it.
    /// </summary>
    public static string Build(string output, string platform = "Android", string? source = null, int resVersion = 1, string? downloadBase = null)
    {
        var repository = Repository();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = repository,
        };
        foreach (var arg in (string[])["run", "-c", "Release", "--project", Path.Combine(repository, "tools", "Corvane.Content"), "--",
                     "build", source ?? SampleSource(), "--platform", platform, "--res-version", resVersion.ToString(CultureInfo.InvariantCulture),
                     "--out", output, .. downloadBase is null ? (string[])[] : ["--download-base", downloadBase]])
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_NOLOGO"] = "1";

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the content builder");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(BuildTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the content builder did not finish within {BuildTimeout}");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the content builder failed ({process.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return output;
    }

    /// <summary>The sample game's sources, samples/demo.</summary>
    public static string SampleSource() => Path.Combine(Repository(), "samples", "demo");

    /// <summary>The repository's root folder, the one holding Corvane.sln.</summary>
    public static string Repository()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Corvane.sln")))
                return directory.FullName;
        }
        throw new InvalidOperationException("the tests do not run inside the repository: no Corvane.sln above " + AppContext.BaseDirectory);
    }
}
