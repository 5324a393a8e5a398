/*
 * Builds the fixture's sources through SourceFixture.Build and checks the files that come out:
 * files list, bundles, manifest, package, expansion archive, configuration package and CDN folder.
 * Paths are taken from the build result, and the tests compare the products with each other, so a
 * digest in the list must match the file on disk. Tests that load bundles create a TestHost before
 * they touch AssetBundle, and those that act as a device also install the package into a
 * DeviceProfile kept under the fixture's root.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Assets.Web;
using Corvane.Engine.Rendering;
using Corvane.Engine.Device;
using Corvane.Engine.Testing;
using Corvane.TestSupport;

namespace Corvane.Content.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    private readonly SourceFixture _source = new();

    public void Dispose() => _source.Dispose();

    /// <summary>
    /// Lowercase hex, because the result is compared as text with the digests in the files list,
    /// the manifest and the package name.
    /// </summary>
    private static string Md5(string path) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));

    /// <summary>
    /// Names come in archive order, so an Assert.Equal on the result also fixes the order of the
    /// entries, while Assert.Contains ignores it.
    /// </summary>
    private static string[] ZipNames(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        return [.. zip.Entries.Select(e => e.FullName)];
    }

    [Fact]
    public void The_files_list_names_every_platform_file_with_its_digest_and_size()
    {
        var result = SourceFixture.Build(_source.Options(extra: ["--download-base", "http://cdn.example/v7/"]));

        var lines = File.ReadAllText(result.FilesList).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The header line is build time in Unix seconds, the version and the download base,
        // separated by '|'. Only the download base is set here; the other two come from the
        // fixture's options.
        Assert.Equal("1700000000|7|http://cdn.example/v7/", lines[0]);
        var names = lines[1..].Select(line => line.Split('|')[0]).ToArray();
        // The order is ordinal, so capitals sort before lowercase and "Lua64/main.lua" precedes
        // "shared.assetbundle". Config.txt lies in the same folder but is not listed; it is
        // checked on its own below.
        Assert.Equal(
            ["Android", "Configs/game.settings.json", "Configs/items.json", "Configs/maps/map1.json", "Lua32/game/Game.lua", "Lua32/main.lua",
             "Lua64/game/Game.lua", "Lua64/main.lua", "shared.assetbundle", "ui.assetbundle"],
            names);
        foreach (var line in lines[1..])
        {
            // A file line reads name|md5|size, with the size as decimal text in bytes.
            var (name, md5, size) = (line.Split('|')[0], line.Split('|')[1], line.Split('|')[2]);
            var path = Path.Combine(result.PlatformDirectory, name);
            Assert.Equal(Md5(path), md5);
            Assert.Equal(new FileInfo(path).Length.ToString(), size);
        }
        Assert.Equal("1.00", File.ReadAllText(Path.Combine(result.PlatformDirectory, "Config.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(_source.SourcePath("lua/main.lua"))), File.ReadAllBytes(Path.Combine(result.PlatformDirectory, "Lua32/main.lua")));
    }

    [Fact]
    public void Bundles_hold_their_assets_by_kind_and_the_manifest_their_dependencies()
    {
        var result = SourceFixture.Build(_source.Options());

        var shared = BundleFile.Parse(File.ReadAllBytes(Path.Combine(result.PlatformDirectory, "shared.assetbundle")), "shared");
        // An asset is identified by name and kind together: icon appears once as Sprite and once
        // as Texture2D. Entries are expected in ordinal order of name, then kind.
        Assert.Equal(
            ["FrameEmojiData/EmojiData", "UI-Default/Shader", "backdrop/Texture2D", "click/AudioClip", "greeting/TextAsset", "icon/Sprite", "icon/Texture2D"],
            shared.Entries.Select(e => e.Name + "/" + e.Kind));
        var ui = BundleFile.Parse(File.ReadAllBytes(Path.Combine(result.PlatformDirectory, "ui.assetbundle")), "ui");
        Assert.Equal(["BagPanel/GameObject", "Gray/Material", "Label/Material", "Variants/ShaderVariantCollection"], ui.Entries.Select(e => e.Name + "/" + e.Kind));

        using var host = new TestHost();
        // The manifest is an asset inside a bundle of its own, whose file carries the platform's
        // name and no extension.
        var manifest = AssetBundle.LoadFromFile(Path.Combine(result.PlatformDirectory, "Android"))!
            .LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        Assert.Equal(["shared.assetbundle", "ui.assetbundle"], manifest.GetAllAssetBundles());
        Assert.Equal(["shared.assetbundle"], manifest.GetAllDependencies("ui.assetbundle"));
        // The bundle hash is the MD5 of the whole bundle file, the same digest the files list
        // gives for it.
        Assert.Equal(Md5(Path.Combine(result.PlatformDirectory, "ui.assetbundle")), manifest.GetAssetBundleHash("ui.assetbundle").ToString());
    }

    [Fact]
    public void The_android_package_installs_on_a_device_and_its_bundles_load_from_the_archive()
    {
        var result = SourceFixture.Build(_source.Options());

        Assert.Contains("assets/Android/ui.assetbundle", ZipNames(result.PackageArchive));
        Assert.Contains("assets/Android/Config.txt", ZipNames(result.PackageArchive));
        Assert.Contains("assets/Android/Android_files.txt", ZipNames(result.PackageArchive));
        using var host = new TestHost();
        var device = new DeviceProfile(Path.Combine(_source.Root, "device"));
        device.Install(result.PackageArchive);

        // The part after "!" is a path inside the archive, so the bundle is read from the
        // installed package without being unpacked first.
        var bundle = AssetBundle.LoadFromFile(device.PackageArchive + "!assets/Android/shared.assetbundle");
        // Text outside ASCII also shows that the encoding survives the build and the load.
        Assert.Equal("你好", bundle!.LoadAsset<TextAsset>("greeting")!.Text);
    }

    [Fact]
    public void Bundles_fetched_from_the_installed_package_in_manifest_order_resolve_their_references()
    {
        var result = SourceFixture.Build(_source.Options());
        using var host = new TestHost();
        var device = new DeviceProfile(Path.Combine(_source.Root, "device"));
        device.Install(result.PackageArchive);
        Application.ApplyProfile(device);
        // Read after ApplyProfile, so that the path leads to the installed package of this device.
        var content = Application.StreamingAssetsPath + "/Android/";
        var manifest = AssetBundle.LoadFromFile(Path.Combine(result.PlatformDirectory, "Android"))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        // Dependencies come first: shared is loaded before ui, whose material refers to a shader
        // and a texture in it. Each request is finished before the next one starts.
        foreach (var name in manifest.GetAllDependencies("ui.assetbundle").Append("ui.assetbundle"))
        {
            var request = BundleWebRequest.Get(content + name, manifest.GetAssetBundleHash(name), 0);
            RealTime.StepUntil(host, () => request.IsDone);
            Assert.NotNull(request.AssetBundle);
        }

        var ui = AssetBundle.FindLoaded("ui")!;
        var gray = ui.LoadAsset<Material>("Gray")!;
        Assert.Equal("Test/UI-Default", gray.Shader.Name);
        // Same, not Equal: the material must point to the very texture object of the loaded shared
        // bundle, not to a second copy.
        Assert.Same(AssetBundle.FindLoaded("shared")!.LoadAsset<Texture2D>("backdrop"), gray.MainTexture);
        Assert.Equal(2, ui.LoadAsset<ShaderVariantCollection>("Variants")!.ShaderCount);
        // One cached file for each of the two bundles fetched, shared and ui.
        Assert.Equal(2, Directory.EnumerateFiles(Path.Combine(device.RootDirectory, "cache", "bundles")).Count());
    }

    [Fact]
    public void The_ios_package_also_comes_unpacked_as_the_app_content_folder()
    {
        var result = SourceFixture.Build(_source.Options("iOS"));

        Assert.Contains("assets/iOS/iOS_files.txt", ZipNames(result.PackageArchive));
        var unpacked = Path.Combine(result.PlatformDirectory, "package", "Data", "Raw", "iOS");
        Assert.Equal(File.ReadAllBytes(result.FilesList), File.ReadAllBytes(Path.Combine(unpacked, "iOS_files.txt")));
        Assert.True(File.Exists(Path.Combine(unpacked, "Lua64", "main.lua")));
        // File.Exists is false for a directory, so this proves that "iOS" here is the manifest
        // bundle and not a folder.
        Assert.True(File.Exists(Path.Combine(result.PlatformDirectory, "iOS")));
    }

    [Fact]
    public void The_expansion_archive_holds_the_platform_folder_and_the_package_only_the_versions()
    {
        var result = SourceFixture.Build(_source.Options(extra: ["--obb", "--package-id", "com.example.game", "--version-code", "3"]));

        // The name is built as main.<version code>.<package id>.obb, here from 3 and
        // com.example.game.
        Assert.Equal(Path.Combine(result.PlatformDirectory, "obb", "main.3.com.example.game.obb"), result.ExpansionArchive);
        var names = ZipNames(result.ExpansionArchive!);
        // Names in the expansion archive are relative to the platform folder, without the
        // "assets/Android/" prefix used in the package.
        Assert.Contains("Android_files.txt", names);
        Assert.Contains("Lua32/main.lua", names);
        Assert.Contains("ui.assetbundle", names);
        Assert.Contains("Android", names);
        Assert.Equal(["assets/Android/Android_files.txt", "assets/Android/Config.txt"], ZipNames(result.PackageArchive));
    }

    [Fact]
    public void The_configuration_package_is_named_by_its_md5_and_holds_the_configs()
    {
        var result = SourceFixture.Build(_source.Options());

        Assert.Equal(result.ConfigMd5 + ".zip", Path.GetFileName(result.ConfigPackage));
        // The digest is taken over the finished zip, so any change to its bytes, even to an
        // entry's header, gives the package a new name.
        Assert.Equal(Md5(result.ConfigPackage), result.ConfigMd5);
        Assert.Equal(["game.settings.json", "items.json", "maps/map1.json"], ZipNames(result.ConfigPackage));
    }

    [Fact]
    public void The_cdn_folder_serves_the_list_and_every_file_at_its_download_name()
    {
        var result = SourceFixture.Build(_source.Options());

        Assert.Equal(File.ReadAllBytes(result.FilesList), File.ReadAllBytes(Path.Combine(result.CdnDirectory, "Android_files.txt")));
        foreach (var line in File.ReadAllLines(result.FilesList).Skip(1))
        {
            var fields = line.Split('|');
            // The download name is the listed name, "@" and the md5, so a changed file gets a new
            // address and its folders are kept.
            var served = Path.Combine(result.CdnDirectory, fields[0] + "@" + fields[1]);
            Assert.Equal(File.ReadAllBytes(Path.Combine(result.PlatformDirectory, fields[0])), File.ReadAllBytes(served));
        }
    }

    [Fact]
    public void Two_builds_of_the_same_sources_are_byte_identical()
    {
        var first = SourceFixture.Build(_source.Options(extra: ["--obb"]));
        // The bytes are held in memory because the second build writes to the same output folder.
        var firstFiles = Snapshot(first.PlatformDirectory);
        // The options fix the build time, so a newer source time must leave no trace in the
        // output, such as in the time stamps of zip entries.
        File.SetLastWriteTimeUtc(_source.SourcePath("lua/main.lua"), DateTime.UtcNow.AddHours(1));
        var second = SourceFixture.Build(_source.Options(extra: ["--obb"]) with { ForceResVersion = true });

        // Comparing names first catches a file missing from the second build, which the loop below
        // would pass over.
        Assert.Equal(firstFiles.Keys, Snapshot(second.PlatformDirectory).Keys);
        foreach (var (name, bytes) in Snapshot(second.PlatformDirectory))
            Assert.True(bytes.SequenceEqual(firstFiles[name]), name + " differs between builds");
    }

    [Fact]
    public void Without_a_build_time_the_newest_source_time_is_used()
    {
        var options = _source.Options() with { BuildTime = null };
        var newest = new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The fixture's files are freshly written and thus newer than the chosen date. Setting
        // them all a day before it leaves items.json, set next, as the single newest file; the
        // header must then start with 1714564800.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(_source.Root, "src"), "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, newest.AddDays(-1));
        File.SetLastWriteTimeUtc(_source.SourcePath("configs/items.json"), newest);

        var result = SourceFixture.Build(options);

        Assert.StartsWith(new DateTimeOffset(newest).ToUnixTimeSeconds() + "|7|", File.ReadAllText(result.FilesList));
    }

    [Fact]
    public void A_folder_that_is_not_a_build_is_never_replaced()
    {
        // This is the folder the build would write to, filled with a file that no build made. The
        // build must throw, name the folder and leave the file in place.
        var output = Path.Combine(_source.Output, "Android");
        Directory.CreateDirectory(output);
        File.WriteAllText(Path.Combine(output, "precious.txt"), "keep");

        var e = Assert.Throws<BuildException>(() => SourceFixture.Build(_source.Options()));

        Assert.Equal(output, e.File);
        Assert.Contains("not replacing", e.Message);
        Assert.True(File.Exists(Path.Combine(output, "precious.txt")));
    }

    /// <summary>
    /// Keys are paths relative to the directory, and the contents are read at once, so later
    /// changes on disk do not alter a snapshot.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string directory)
        => Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(directory, f), File.ReadAllBytes);
}
