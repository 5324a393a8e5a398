/*
 * Checks which files a second build touches when it runs into the folder of the first. Each test
 * builds the fixture's source, edits or deletes a source file, builds again, and then reads the
 * list of written paths or looks at the folders on disk. The first build has to come before the
 * edit, since it supplies the state that the second is compared with. The last test also passes
 * one bundle cache through its builds to see which folders are scanned again.
 */
namespace Corvane.Content.Tests;

/// <summary>A rebuild into a folder that holds the previous build writes only the outputs the edit changed.</summary>
public sealed class IncrementalBuildTests : IDisposable
{
    private readonly SourceFixture _source = new();

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// The fixture's options ask for version 7, and asking for 7 twice would be refused as not
    /// above the held one. Null lets each build take the next number.
    /// </summary>
    private BuildResult Build() => SourceFixture.Build(_source.Options() with { ResVersion = null });

    [Fact]
    public void A_script_edit_rewrites_the_script_its_download_and_the_lists_and_nothing_else()
    {
        Build();
        _source.Write("lua/game/Game.lua", "Game = { changed = true }\n");

        var second = Build();

        // The cdn copies carry the MD5 of their content in their names, so this must hash exactly
        // the bytes written above.
        var md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("Game = { changed = true }\n"u8.ToArray()));
        Assert.Equal(
            ["Android_files.txt", "Lua32/game/Game.lua", "Lua64/game/Game.lua", "cdn/Android_files.txt", $"cdn/Lua32/game/Game.lua@{md5}",
             $"cdn/Lua64/game/Game.lua@{md5}", "package/package.zip"],
            second.Written.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_asset_edit_rewrites_its_bundle_and_the_manifest_but_no_other_bundle()
    {
        Build();
        _source.Write("assets/ui/Label.mat.json", """{ "shader": "UI/Default", "renderQueue": 3100 }""");

        var written = Build().Written;

        Assert.Contains("ui.assetbundle", written);
        Assert.Contains("Android", written);
        Assert.DoesNotContain("shared.assetbundle", written);
    }

    [Fact]
    public void Outputs_of_a_removed_source_are_removed()
    {
        var first = Build();
        File.Delete(_source.SourcePath("lua/game/Game.lua"));

        var second = Build();

        Assert.False(File.Exists(Path.Combine(second.PlatformDirectory, "Lua64", "game", "Game.lua")));
        Assert.False(Directory.Exists(Path.Combine(second.PlatformDirectory, "Lua64", "game")));
        Assert.Empty(Directory.EnumerateFiles(first.CdnDirectory, "Game.lua@*", SearchOption.AllDirectories));
        Assert.DoesNotContain("Game.lua", File.ReadAllText(second.FilesList), StringComparison.Ordinal);
    }

    [Fact]
    public void With_a_cache_a_rebuild_scans_only_the_changed_bundle_folder_and_still_checks_references_into_it()
    {
        var cache = new Corvane.Content.Sources.BundleCache();
        BuildResult Cached() => new ContentBuilder(_source.Options() with { ResVersion = null }, TextWriter.Null, cache).Build();
        Cached();
        // The fixture has two bundle folders, shared and ui, and an empty cache scans both.
        Assert.Equal(2, cache.Scanned);

        _source.Write("assets/ui/Label.mat.json", """{ "shader": "UI/Default", "renderQueue": 3100 }""");
        var second = Cached();

        // The count is for the latest build alone; a running total would be 3 here.
        Assert.Equal(1, cache.Scanned);
        Assert.Contains("ui.assetbundle", second.Written);
        // "ui" is kept as scanned, yet its template's reference to the removed sprite stops the build.
        File.Delete(_source.SourcePath("assets/shared/icon.png"));
        File.Delete(_source.SourcePath("assets/shared/icon.png.json"));
        var e = Assert.Throws<BuildException>(Cached);
        Assert.Equal(1, cache.Scanned);
        Assert.Contains("shared/icon", e.Message, StringComparison.Ordinal);
    }
}
