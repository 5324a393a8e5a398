using System.IO.Compression;
using System.Text;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine.Assets.Format;
using Corvane.TestSupport.Processes;

namespace Corvane.EndToEnd.Tests.Diagnostics;

/// <summary>
/// The login panel's template naming a component type nobody registers: the builder refuses the source, and
/// a player that meets such a template in a package all the same says which bundle, asset and object.
/// </summary>
public sealed class BrokenTemplateTests(SampleBuild builds) : IClassFixture<SampleBuild>, IDisposable
{
    private const string Template = "assets/login/LoginPanel.prefab.json";
    private const string Reason = "object 'LoginPanel': component type 'Imagee' is not registered";

    // Bounds a hang: the panel's template is read within seconds of the start.
    private static readonly TimeSpan ReportBound = TimeSpan.FromSeconds(30);

    private readonly string _temp = Directory.CreateTempSubdirectory("corvane-diag-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void TheBuilderRefusesTheSourceInOneLineNamingFileObjectAndReason()
    {
        var source = builds.CopyOfSample("unknown-component", copy =>
        {
            var path = Path.Combine(copy, Template);
            File.WriteAllText(path, Misspelt(File.ReadAllText(path)));
        });

        // The one build run as a process: the exit code and the error line are the command's own.
        var result = BuilderProcess.Run(["build", source, "--platform", "Android", "--res-version", "1", "--out", Path.Combine(_temp, "build")]);

        Assert.Equal(1, result.ExitCode);
        Assert.Equal($"error: {Path.Combine(source, Template)}: {Reason}", result.Error.Trim());
    }

    [Fact]
    public async Task APlayerMeetingItSaysWhichBundleAssetAndObject()
    {
        var content = builds.Build(SampleBuild.SampleSource, "Android", resVersion: 1);
        var package = Path.Combine(_temp, "package.zip");
        File.Copy(Path.Combine(content, "Android", "package", "package.zip"), package);
        MisspellTheLoginTemplate(package);

        var report = await PlayerErrors.FirstLineAsync(
            ["--headless", "--reset-device", "--content", content, "--package", package, "--device", Path.Combine(_temp, "device")], "corvane: ", ReportBound);

        Assert.Equal(
            $"corvane: Failed to load asset 'LoginPanel' (GameObject) from bundle 'login.assetbundle': login.assetbundle/LoginPanel: {Reason}",
            report);
    }

    private static string Misspelt(string template)
    {
        const string image = "\"type\": \"Image\"";
        var at = template.IndexOf(image, StringComparison.Ordinal);
        return template[..at] + "\"type\": \"Imagee\"" + template[(at + image.Length)..];
    }

    // The bundle is written again with the engine's own writer, as a builder without the check would.
    private static void MisspellTheLoginTemplate(string package)
    {
        const string entryName = "assets/Android/login.assetbundle";
        using var zip = ZipFile.Open(package, ZipArchiveMode.Update);
        var entry = zip.GetEntry(entryName)!;
        byte[] original;
        using (var stream = entry.Open())
        using (var copy = new MemoryStream())
        {
            stream.CopyTo(copy);
            original = copy.ToArray();
        }
        var bundle = BundleFile.Parse(original, entryName);
        var writer = new BundleWriter(bundle.Name);
        foreach (var asset in bundle.Entries)
        {
            var payload = bundle.Payload(asset).ToArray();
            writer.Add(asset.Name, asset.Kind, asset.Name == "LoginPanel" ? Encoding.UTF8.GetBytes(Misspelt(Encoding.UTF8.GetString(payload))) : payload);
        }
        entry.Delete();
        using var replaced = zip.CreateEntry(entryName).Open();
        writer.Write(replaced);
    }
}
