using System.Diagnostics;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>
/// Builds a game's sources with the real content builder, run the way "./corvane content build" runs it,
/// into a temporary content root; each distinct build is made once per test class and shared.
/// </summary>
public sealed class SampleBuild : IDisposable
{
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(3);

    private readonly string _root = Directory.CreateTempSubdirectory("corvane-sample-").FullName;
    private readonly Dictionary<string, string> _builds = new(StringComparer.Ordinal);

    public static string Repository { get; } = FindRepository();

    /// <summary>The sample game's sources, "samples/demo".</summary>
    public static string SampleSource => Path.Combine(Repository, "samples", "demo");

    /// <summary>
    /// The content root (the builder's --out) of a build of <paramref name="source"/>; its platform folder is
    /// "&lt;root&gt;/&lt;platform&gt;/". The same arguments give the same, already made, build.
    /// </summary>
    public string Build(string source, string platform, long resVersion)
    {
        var key = $"{source}|{platform}|{resVersion}";
        if (_builds.TryGetValue(key, out var built))
            return built;
        var output = Path.Combine(_root, "build" + _builds.Count);
        Run(["build", source, "--platform", platform, "--res-version", resVersion.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", output]);
        _builds[key] = output;
        return output;
    }

    /// <summary>A copy of the sample's sources in which <paramref name="alter"/> may change files before a build.</summary>
    public string CopyOfSample(string name, Action<string> alter)
    {
        var copy = Path.Combine(_root, name);
        if (Directory.Exists(copy))
            return copy;
        foreach (var file in Directory.EnumerateFiles(SampleSource, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(SampleSource, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        alter(copy);
        return copy;
    }

    /// <summary>Puts a build's platform folder where a dev server's content folder expects it.</summary>
    public static void CopyPlatformFolder(string buildRoot, string platform, string serverContent)
    {
        var from = Path.Combine(buildRoot, platform);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(serverContent, platform, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static void Run(IReadOnlyList<string> builderArgs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Repository,
        };
        foreach (var arg in (string[])["run", "-c", "Release", "--project", Path.Combine(Repository, "tools", "Corvane.Content"), "--"])
            start.ArgumentList.Add(arg);
        foreach (var arg in builderArgs)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_NOLOGO"] = "1";
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the content builder");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(BuildTimeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the content builder did not finish within " + BuildTimeout);
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the content builder failed ({process.ExitCode}):\n{output.Result}\n{error.Result}");
    }

    private static string FindRepository()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Corvane.sln")))
                return directory.FullName;
        }
        throw new InvalidOperationException("the repository (Corvane.sln) is not above " + AppContext.BaseDirectory);
    }
}
