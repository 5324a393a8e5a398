using System.Text;
using Corvane.Content;
using Corvane.Engine;

namespace Corvane.Bench.Startup;

/// <summary>
/// The sample game built by the real content builder with its expansion archive, its sources topped up with
/// filler bundles so that unpacking the archive takes long enough to measure. Each filler file is half noise
/// (like compressed textures) and half text (like templates and scripts).
/// </summary>
internal sealed class ExpansionContent
{
    private const int FillerBundles = 8;
    private const int FilesPerBundle = 16;
    private const int FileBytes = 256 * 1024;

    private ExpansionContent(string contentDirectory, string archive)
    {
        ContentDirectory = contentDirectory;
        Archive = archive;
    }

    /// <summary>The content root a dev server serves and a fresh device installs from.</summary>
    public string ContentDirectory { get; }

    public string Archive { get; }

    public long ArchiveBytes => new FileInfo(Archive).Length;

    public static ExpansionContent Build(string root)
    {
        var sources = Path.Combine(root, "sources");
        Measuring.Repository.CopySampleGame(sources);
        WriteFiller(Path.Combine(sources, "assets"));
        var output = Path.Combine(root, "content");
        var result = new ContentBuilder(new BuildOptions
        {
            SourceDirectory = sources,
            Platform = RuntimePlatform.Android,
            ResVersion = 1,
            ExpansionArchive = true,
            OutputDirectory = output,
        }, TextWriter.Null).Build();
        return new ExpansionContent(output, result.ExpansionArchive ?? throw new InvalidOperationException("the build made no expansion archive"));
    }

    private static void WriteFiller(string assets)
    {
        var random = new Random(1234);
        var text = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Range(0, FileBytes / 32).Select(i => $"local item{i:00000} = {{ id = {i} }}\n")));
        var noise = new byte[FileBytes / 2];
        for (var b = 0; b < FillerBundles; b++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(assets, $"benchfill{b}")).FullName;
            for (var f = 0; f < FilesPerBundle; f++)
            {
                random.NextBytes(noise);
                using var file = File.Create(Path.Combine(folder, $"blob{f:00}.bytes"));
                file.Write(noise);
                file.Write(text, 0, FileBytes - noise.Length);
            }
        }
    }
}
