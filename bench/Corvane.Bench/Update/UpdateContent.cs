using Corvane.Content;
using Corvane.Engine;

namespace Corvane.Bench.Update;

/// <summary>
/// Two builds of the sample game by the real content builder: the installed one (resource version 1) and the
/// served one (version 2), which adds script files of a fixed size the device has never had. The update
/// between them fetches exactly those files, in its 64-bit script folder.
/// </summary>
internal sealed class UpdateContent
{
    public const int Files = 300;
    public const int FileBytes = 100 * 1024;
    private const string Folder = "benchdata";

    private UpdateContent(string installed, string served)
    {
        Installed = installed;
        Served = served;
    }

    /// <summary>The content root whose package a fresh device installs.</summary>
    public string Installed { get; }

    /// <summary>The content root the dev server serves.</summary>
    public string Served { get; }

    /// <summary>The names the update fetches, as the files list gives them.</summary>
    public static IEnumerable<string> FetchedNames => Enumerable.Range(0, Files).Select(i => $"Lua64/{Folder}/{FileName(i)}");

    public static string FileName(int index) => $"blob_{index:000}.lua";

    /// <summary>Both builds under <paramref name="root"/>; the served one's added files hold <paramref name="fileBytes"/> bytes each.</summary>
    public static UpdateContent Build(string root, int fileBytes = FileBytes)
    {
        var sources = Path.Combine(root, "sources");
        Measuring.Repository.CopySampleGame(sources);
        var installed = Build(sources, 1, Path.Combine(root, "installed"));
        WriteScripts(Path.Combine(sources, "lua", Folder), fileBytes);
        var served = Build(sources, 2, Path.Combine(root, "served"));
        return new UpdateContent(installed, served);
    }

    private static string Build(string sources, long version, string output)
    {
        new ContentBuilder(new BuildOptions
        {
            SourceDirectory = sources,
            Platform = RuntimePlatform.Android,
            ResVersion = version,
            OutputDirectory = output,
        }, TextWriter.Null).Build();
        return output;
    }

    // Scripts nobody requires: comment lines of digits, each file its own.
    private static void WriteScripts(string folder, int fileBytes)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(4321);
        var line = new byte[64];
        for (var i = 0; i < Files; i++)
        {
            using var file = File.Create(Path.Combine(folder, FileName(i)));
            for (var written = 0; written < fileBytes; written += line.Length)
            {
                line[0] = (byte)'-';
                line[1] = (byte)'-';
                for (var c = 2; c < line.Length - 1; c++)
                    line[c] = (byte)('0' + random.Next(10));
                line[^1] = (byte)'\n';
                file.Write(line, 0, Math.Min(line.Length, fileBytes - written));
            }
        }
    }
}
