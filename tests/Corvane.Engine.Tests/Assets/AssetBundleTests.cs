/*
 * Runs the life of an AssetBundle on real files: loading from a path or an archive entry, reading
 * assets by name and kind, the asynchronous forms, and unloading. BundleFixtures writes the files
 * into a temporary folder, and the TestHost supplies the frames and collects the logs that failed
 * loads are checked by. Loaded bundles are kept in a static list, so a name stays taken until its
 * bundle is unloaded.
 */
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.TestSupport;

namespace Corvane.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly BundleFixtures _files = new();

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    [Fact]
    public void A_bundle_loads_from_a_plain_path_and_lists_its_assets()
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write(BundleFixtures.Sample()));

        Assert.NotNull(bundle);
        Assert.Equal("sample.assetbundle", bundle.Name);
        // Four assets give three names, because the texture and the sprite share "icon". Names are
        // case-sensitive, as the lookup of "Table" shows.
        Assert.Equal(["icon", "readme", "table"], bundle.GetAllAssetNames());
        Assert.True(bundle.Contains("table"));
        Assert.False(bundle.Contains("Table"));
        Assert.Same(bundle, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));
        Assert.Equal("hello bundle", bundle.LoadAsset<TextAsset>("readme")!.Text);
    }

    [Fact]
    public void A_bundle_loads_from_an_entry_of_the_package_archive()
    {
        var archive = Path.Combine(_files.Directory, "base.apk");
        // The block closes the archive before the load, since a zip's directory is only written on
        // closing.
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            using var entry = zip.CreateEntry("assets/Android/sample.assetbundle").Open();
            entry.Write(BundleFixtures.Sample().ToArray());
        }

        // The part before the "!" is the archive on disk and the part after it is the entry
        // inside.
        var bundle = AssetBundle.LoadFromFile(archive + "!assets/Android/sample.assetbundle");

        Assert.NotNull(bundle);
        Assert.Equal("hello bundle", bundle.LoadAsset<TextAsset>("readme")!.Text);
        Assert.Null(AssetBundle.LoadFromFile(archive + "!assets/Android/other.assetbundle"));
        Assert.Contains(_host.Logs, line => line.Contains("other.assetbundle") && line.Contains("not in the archive"));
    }

    [Theory]
    [InlineData("missing.assetbundle", "no such file")]
    [InlineData("garbage.assetbundle", "not a readable asset bundle")]
    public void Unusable_files_log_an_error_and_give_no_bundle(string fileName, string reason)
    {
        var path = Path.Combine(_files.Directory, fileName);
        // Only the garbage case gets a file; the other path is left empty on purpose.
        if (fileName.StartsWith("garbage"))
            File.WriteAllText(path, "not a bundle");

        Assert.Null(AssetBundle.LoadFromFile(path));

        // Exactly one error is expected, and it has to name both the file and the reason.
        var entry = Assert.Single(_host.LogEntries, e => e.Level == LogLevel.Error);
        Assert.Contains(reason, entry.Text);
        Assert.Contains(fileName, entry.Text);
    }

    [Fact]
    public void Loading_a_loaded_bundle_again_fails_until_it_is_unloaded()
    {
        var path = _files.Write(BundleFixtures.Sample());
        var first = AssetBundle.LoadFromFile(path)!;
        // The same bundle under another file name. The load is refused because the name stored
        // inside, not the path, identifies a bundle.
        var copy = _files.Write(BundleFixtures.Sample(), "copy-of-sample");

        Assert.Null(AssetBundle.LoadFromFile(copy));
        Assert.Contains(_host.Logs, line => line.Contains("'sample.assetbundle'") && line.Contains("already loaded"));

        // Unloading frees the name even when the assets are kept, so the copy can load afterwards.
        first.Unload(false);
        Assert.False(first.IsAlive);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.NotNull(AssetBundle.LoadFromFile(copy));
    }

    [Fact]
    public void Loading_off_the_main_thread_fails_loudly()
    {
        var path = _files.Write(BundleFixtures.Sample());

        Exception? failure = null;
        // The exception is caught on the worker, because one that escapes a thread ends the
        // process. Join makes sure the result is there before it is checked.
        var worker = new Thread(() => failure = Record.Exception(() => AssetBundle.LoadFromFile(path)));
        worker.Start();
        worker.Join();

        Assert.Contains("main thread", Assert.IsType<InvalidOperationException>(failure).Message);
    }

    [Fact]
    [SuppressMessage("Usage", "CA2263", Justification = "Checks the overload that takes the kind as a type.")]
    public void Reads_pick_the_asset_by_name_and_kind()
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write(BundleFixtures.Sample()))!;

        var texture = bundle.LoadAsset<Texture2D>("icon")!;
        var sprite = bundle.LoadAsset<Sprite>("icon")!;

        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));
        // The sprite names its texture by asset name and gets the object already read, not a
        // second copy.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new UI.Rect(0, 0, 2, 2), sprite.Rect);
        Assert.Equal(new System.Numerics.Vector2(0, 1), sprite.Pivot);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), sprite.Border);
        // Asking for the base type Texture finds the Texture2D, and the sprite of the same name is
        // passed over.
        Assert.Same(texture, bundle.LoadAsset(name: "icon", typeof(Texture)));
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("icon"));
        // A name that exists under another kind gives null, just like a name that does not exist.
        Assert.Null(bundle.LoadAsset<Texture2D>("readme"));
        Assert.Null(bundle.LoadAsset<TextAsset>("nothing"));
        Assert.Equal(["readme", "table"], bundle.LoadAllAssets<TextAsset>().Select(a => a.Name));
        // EngineObject matches each kind, so both assets called "icon" are counted.
        Assert.Equal(4, bundle.LoadAllAssets<EngineObject>().Length);
    }

    [Fact]
    public void An_asynchronous_read_completes_on_a_later_frame()
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write(BundleFixtures.Sample()))!;

        var found = bundle.LoadAssetAsync<TextAsset>("readme");
        var wrongKind = bundle.LoadAssetAsync<Sprite>("readme");
        // The request is still open right after the call, even for a small asset, so callers can
        // rely on it finishing in a later frame.
        Assert.False(found.IsDone);
        _host.Step();

        Assert.True(found.IsDone && wrongKind.IsDone);
        Assert.Equal("hello bundle", ((TextAsset)found.Asset!).Text);
        // A wrong kind still completes the request, with a null asset, so waiting code does not
        // hang.
        Assert.Null(wrongKind.Asset);
    }

    [Fact]
    public void An_asynchronous_bundle_load_completes_on_the_main_thread()
    {
        var request = AssetBundle.LoadFromFileAsync(_files.Write(BundleFixtures.Sample()));
        var missing = AssetBundle.LoadFromFileAsync(Path.Combine(_files.Directory, "missing.assetbundle"));

        // How many frames the load takes is not fixed, so the host is stepped until both requests
        // are done, the failing one included.
        RealTime.StepUntil(_host, () => request.IsDone && missing.IsDone);

        Assert.Equal("sample.assetbundle", request.AssetBundle!.Name);
        Assert.Null(missing.AssetBundle);
        Assert.Contains(_host.Logs, line => line.Contains("missing.assetbundle"));
    }

    [Fact]
    public void Unloading_with_assets_destroys_what_was_read_and_without_keeps_it()
    {
        var path = _files.Write(BundleFixtures.Sample());
        var bundle = AssetBundle.LoadFromFile(path)!;
        var kept = bundle.LoadAsset<Sprite>("icon")!;
        bundle.Unload(false);

        Assert.True(kept.IsAlive && kept.Texture.IsAlive);
        // The bundle object itself is destroyed by Unload(false), although what was read from it
        // lives on.
        Assert.Throws<DestroyedObjectException>(() => bundle.LoadAsset<Sprite>("icon"));

        var again = AssetBundle.LoadFromFile(path)!;
        var fresh = again.LoadAsset<Sprite>("icon")!;
        // The reloaded bundle does not take over assets kept from the first load; it reads new
        // ones.
        Assert.NotSame(kept, fresh);
        again.Unload(true);

        // The texture was only read through its sprite, yet it goes too. The kept sprite belongs
        // to the earlier load and is left alone.
        Assert.False(fresh.IsAlive);
        Assert.False(fresh.Texture.IsAlive);
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void A_single_asset_can_be_unloaded_and_is_read_again_afterwards()
    {
        var bundle = AssetBundle.LoadFromFile(_files.Write(BundleFixtures.Sample()))!;
        var text = bundle.LoadAsset<TextAsset>("readme")!;

        AssetBundle.UnloadAsset(text);

        Assert.False(text.IsAlive);
        // The bundle must forget the destroyed object, or this read would return a dead one.
        var reread = bundle.LoadAsset<TextAsset>("readme")!;
        Assert.True(reread.IsAlive);
        Assert.NotSame(text, reread);
    }

    [Fact]
    public void A_broken_payload_logs_the_asset_and_gives_null()
    {
        var writer = new Engine.Assets.Format.BundleWriter("broken.assetbundle");
        // Three bytes are no image, but the index is sound, so the bundle loads and the failure
        // only appears when the asset is read.
        writer.Add("bad", AssetKind.Texture2D, [1, 2, 3]);
        var bundle = AssetBundle.LoadFromFile(_files.Write(writer))!;

        Assert.Null(bundle.LoadAsset<Texture2D>("bad"));
        Assert.Contains(_host.Logs, line => line.Contains("'bad'") && line.Contains("'broken.assetbundle'"));
    }
}
