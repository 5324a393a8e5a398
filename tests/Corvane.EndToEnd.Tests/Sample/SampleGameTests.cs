/*
 * Starts the sample inside the test process through PipelineHost and checks the result in the
 * host, the scripts and the files on disk. The start tests share one order: build, copy the
 * platform folder to the server content, install a package on the device, then StartAndSettle; the
 * managers and script tables are read only after that. ScriptField reads the state the Lua side
 * reached, and IsScriptError picks script failures out of the engine log. ListedFiles parses a
 * build's files list, both for the update test and for the test that compares the list with the
 * build's files without starting a host.
 */
using System.Text;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;

namespace Corvane.EndToEnd.Tests.Sample;

/// <summary>
/// The sample game of samples/demo, built by the real content builder, started on a fresh device through
/// the dev server: extraction, configuration refresh, update, "Main" and "Game.OnInitOK".
/// </summary>
public sealed class SampleGameTests(SampleBuild builds) : IClassFixture<SampleBuild>
{
    [Theory]
    [InlineData(RuntimePlatform.Android, 64)]
    [InlineData(RuntimePlatform.Android, 32)]
    [InlineData(RuntimePlatform.IPhonePlayer, 64)]
    public void TheBuiltSampleStartsOnAFreshDeviceUpToGameOnInitOK(RuntimePlatform platform, int bits)
    {
        // The host turns the platform into SubPath, the folder name used for building, serving and
        // installing alike, so the three cannot drift apart.
        using var host = new PipelineHost(platform, bits);
        var build = builds.Build(SampleBuild.SampleSource, host.SubPath, resVersion: 1);
        SampleBuild.CopyPlatformFolder(build, host.SubPath, host.ServerContent);
        // The installed package and the served content come from the same build, so this start
        // covers a device that is already at the served version.
        host.Device.Install(Path.Combine(build, host.SubPath, "package", "package.zip"));

        host.StartAndSettle();

        Assert.Null(host.Notifications.Error);
        Assert.True(GameManager.Started);
        Assert.Equal(true, ScriptField("Game", "started"));
        Assert.Equal(true, ScriptField("Network", "started"));
        Assert.DoesNotContain(host.Engine.LogEntries, IsScriptError);
        // The scripts read their configuration from the data folder the pipeline filled.
        Assert.Equal("Corvane Demo", ScriptField("Game", "title"));
        // Single also requires the build to hold exactly one file in its config folder. That
        // file's name without its extension is what the start must have recorded under ConfigKey.
        var configPackage = Path.GetFileNameWithoutExtension(Directory.GetFiles(Path.Combine(build, host.SubPath, "config")).Single());
        Assert.Equal(configPackage, AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey));
    }

    [Fact]
    public void TheScriptsDeclareThePrimaryBundlesAndEverySharedAssetTheHostReadsIsThere()
    {
        using var host = new PipelineHost();
        var build = builds.Build(SampleBuild.SampleSource, host.SubPath, resVersion: 1);
        SampleBuild.CopyPlatformFolder(build, host.SubPath, host.ServerContent);
        host.Device.Install(Path.Combine(build, host.SubPath, "package", "package.zip"));

        host.StartAndSettle();

        Assert.Equal(true, ScriptField("Game", "bundlesReady"));
        var resources = AppFacade.Me.GetManager<ResourceManager>(ManagerName.Resource)!;
        // The pattern fails both for a material that is missing from the bundle and for one that
        // loaded without its shader.
        foreach (var name in (string[])["Gray", "Fog", "FogBlur", "FogLerp", "Stencil1", "Stencil2", "StencilMasked"])
            Assert.True(resources.LoadAssetSyncFromBundle<Material>("sharedmats", name) is { Shader: not null }, "material " + name);
        foreach (var name in (string[])["Spine-Skeleton", "Spine-Skeleton-Grayscale", "MyShader-UI-UIGradient"])
            Assert.True(resources.LoadAssetSyncFromBundle<Shader>("sharedshaders", name) is not null, "shader " + name);
        // A missing collection makes the expression null, which Assert.True rejects just as it
        // rejects false, so this line covers presence and warm-up together.
        Assert.True(resources.LoadAssetSyncFromBundle<ShaderVariantCollection>("sharedshaders", "Variants")?.IsWarmedUp);
        Assert.NotNull(resources.LoadAssetSyncFromBundle<Sprite>("emojis", "heart_2"));
        Assert.DoesNotContain(host.Engine.LogEntries, IsScriptError);
    }

    [Fact]
    public void AnOlderInstalledBuildIsUpdatedToTheServedBuildFileByFile()
    {
        using var host = new PipelineHost();
        // The appended text is a Lua comment: it changes the file's digest but not what the script
        // does, so the older build differs from the current one in this script's content alone.
        var olderSource = builds.CopyOfSample("older", source => File.AppendAllText(Path.Combine(source, "lua", "Game.lua"), "\n-- an older revision\n"));
        var older = builds.Build(olderSource, host.SubPath, resVersion: 1);
        var current = builds.Build(SampleBuild.SampleSource, host.SubPath, resVersion: 2);
        // The older package goes on the device and the current build on the server; with the two
        // swapped, the start would not be an update to version 2.
        host.Device.Install(Path.Combine(older, host.SubPath, "package", "package.zip"));
        SampleBuild.CopyPlatformFolder(current, host.SubPath, host.ServerContent);

        host.StartAndSettle();

        Assert.Null(host.Notifications.Error);
        // The exact list proves that unchanged files are not fetched again, and that this host
        // takes the script from the Lua64 folder.
        Assert.Equal(["Lua64/Game.lua"], host.UpdatedFiles);
        Assert.Equal("2", host.Recorded("ResVersion"));
        var listed = ListedFiles(current, host.SubPath).Single(f => f.Name == "Lua64/Game.lua");
        // DataPath and the listed name are joined as plain strings, so DataPath has to end with a
        // separator. Hashing the file on the device shows that the new content was written, not
        // just that the version was recorded.
        Assert.Equal(listed.Md5, GameContent.Md5(File.ReadAllBytes(host.DataPath + listed.Name)));
        Assert.Equal(true, ScriptField("Game", "started"));
    }

    [Theory]
    [InlineData("Android")]
    [InlineData("iOS")]
    public void EveryFileOfTheBuildersListHasItsDigestAndSizeAndIsServedUnderIt(string platform)
    {
        var build = builds.Build(SampleBuild.SampleSource, platform, resVersion: 1);
        var folder = Path.Combine(build, platform);
        var lines = FilesList.SplitLines(File.ReadAllText(Path.Combine(folder, FilesList.FileName(platform))));

        Assert.Equal(ListHeaderStatus.Valid, FilesList.ParseRemoteHeader(lines[0], out var header));
        Assert.Equal(1, header.Version);
        var files = ListedFiles(build, platform);
        // The header is the one line taken off the count: a header, three file lines and a
        // trailing blank give four non-blank lines, and 4 - 1 = 3 files.
        Assert.Equal(files.Count, lines.Count(l => l.Trim().Length > 0) - 1);
        // The first argument is the required subset, so a build may list more files than these,
        // but not fewer.
        Assert.Superset(
            new HashSet<string> { platform, "sharedshaders.assetbundle", "sharedmats.assetbundle", "emojis.assetbundle", "Lua64/Main.lua", "Lua32/Main.lua", "Configs/game.json" },
            files.Select(f => f.Name).ToHashSet());
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, file.Name));
            Assert.True(GameContent.Md5(bytes) == file.Md5, $"{file.Name}: listed {file.Md5}, file {GameContent.Md5(bytes)}");
            Assert.Equal(bytes.Length, file.Size);
            // Each file also lies in the cdn folder under its name, "@" and its digest, so
            // Lua64/Main.lua is looked up there as Lua64/Main.lua@ followed by the listed digest,
            // and must be byte for byte the same.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, "cdn", file.Name + "@" + file.Md5)));
        }
    }

    /// <summary>Every file line as the asset update reads it, configuration files and both script widths included.</summary>
    private static List<DownloadFile> ListedFiles(string build, string platform)
    {
        var text = File.ReadAllText(Path.Combine(build, platform, FilesList.FileName(platform)), Encoding.UTF8);
        var lines = FilesList.SplitLines(text);
        var files = new List<DownloadFile>();
        // The first line is the header, which has its own format and would fail the three-field
        // check below.
        foreach (var line in lines.Skip(1))
        {
            var trimmed = line.Trim();
            if (trimmed.Length == 0)
                continue;
            // A file line reads name|digest|size, with the size in bytes as a plain invariant
            // number.
            var fields = trimmed.Split('|');
            Assert.True(fields.Length == 3, "not a file line: " + trimmed);
            files.Add(new DownloadFile(fields[0], fields[1], long.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture)));
        }
        // The parsing above is the test's own, so the same lines also go through the update's
        // parser, once per script width; a line it refuses fails the test and is named in the
        // message.
        Assert.True(FilesList.TryParseFiles(lines, 64, out _, out var invalid), "the update refuses the line " + invalid);
        Assert.True(FilesList.TryParseFiles(lines, 32, out _, out invalid), "the update refuses the line " + invalid);
        return files;
    }

    // Script failures and the sample's own error lines carry the script stack.
    private static bool IsScriptError(LogEntry entry) =>
        entry.Level == LogLevel.Error && entry.Text.Contains("stack traceback", StringComparison.Ordinal);

    private static object? ScriptField(string table, string field)
    {
        // The table is disposed once the field is read. A missing Lua manager or table throws with
        // the table's name, so it can't be mistaken for a field with the wrong value.
        using var script = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)?.GetTable(table)
            ?? throw new InvalidOperationException($"the scripts define no table {table}");
        return script[field];
    }
}
