using System.Globalization;
using Corvane.Content;
using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>
/// Builds a game's sources with the real content builder, in the test process and with the command line's
/// options, into a temporary content root; each distinct build is made once per test class and shared.
/// </summary>
public sealed class SampleBuild : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("corvane-sample-").FullName;
    private readonly Dictionary<string, string> _builds = new(StringComparer.Ordinal);

    /// <summary>The sample game's sources, "samples/demo".</summary>
    public static string SampleSource => Repository.Path("samples", "demo");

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
        var options = CommandLine.Parse(
            ["build", source, "--platform", platform, "--res-version", resVersion.ToString(CultureInfo.InvariantCulture), "--out", output]);
        new ContentBuilder(options, TextWriter.Null).Build();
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
}
