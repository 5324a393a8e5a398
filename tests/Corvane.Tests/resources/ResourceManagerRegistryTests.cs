/*
 * Checks how the resource manager registers, shares and releases bundles, mainly through
 * synchronous loads. A test adds bundles to the fixture, starts it, loads and unloads by name,
 * then compares the registered entries, their reference lists and the log. A registered entry may
 * lack a bundle, so the tests look at the entry and its Bundle separately. Name matching, the
 * retarget list, primary bundles, a missing manifest and destruction are covered as well. The
 * order of setup matters: files and the retarget list have to exist before the manager is
 * initialised.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Tests.Resources;

public sealed class ResourceManagerRegistryTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>A and B both depend on C.</summary>
    private ResourceManager SharedDependency(params string[] retargeted)
    {
        // Bundles are declared by full file name, while the tests mostly load them by short name
        // and leave the manager to add the extension.
        _res.Bundle("c.assetbundle");
        _res.Bundle("a.assetbundle", "c.assetbundle");
        _res.Bundle("b.assetbundle", "c.assetbundle");
        return _res.Start(retargeted);
    }

    /// <summary>
    /// "ui" and "ui.assetbundle" lead to the same entry, so the second load is refused as a repeat
    /// and the reference list stays at one. "UI" is a different bundle and loads normally.
    /// </summary>
    [Fact]
    public void A_name_with_or_without_the_extension_is_one_bundle_and_case_tells_names_apart()
    {
        _res.Bundle("ui.assetbundle");
        _res.Bundle("UI.assetbundle");
        // One of the two lives in the data folder, where file names keep their case.
        var manager = _res.Start("UI.assetbundle");

        manager.LoadAssetBundleSync("ui");
        manager.LoadAssetBundleSync("ui.assetbundle");
        manager.LoadAssetBundleSync("UI");

        Assert.Equal(1, _res.Count("LoadAssetBundleDirect 读取错误，重复加载资源:ui.assetbundle"));
        Assert.Equal(["ui.assetbundle"], _res.References("ui.assetbundle"));
        // The "id" asset holds the name its bundle was written under, so this shows which file was
        // really opened.
        Assert.Equal("UI.assetbundle", ResourceFixture.IdOf(_res.Entry("UI.assetbundle")));
    }

    /// <summary>
    /// The data folder holds a copy of the bundle in all three cases, so the list alone decides. A
    /// listed name counts only if it equals the full file name, case included: "UI.assetbundle" and
    /// "ui" both leave the package version in use.
    /// </summary>
    [Theory]
    [InlineData("ui.assetbundle", true)]
    [InlineData("UI.assetbundle", false)]
    [InlineData("ui", false)]
    public void A_name_in_the_retarget_list_is_read_from_the_data_folder_and_any_other_from_the_package(string listed, bool fromData)
    {
        _res.Bundle("ui.assetbundle");
        // Install is used instead of Start because the list must be replaced before the manager is
        // initialised.
        _res.Install();
        var writer = new Engine.Assets.Format.BundleWriter("ui.assetbundle");
        // A different "id" text makes the data copy distinguishable from the packaged one, whose
        // text is the bundle name.
        writer.Add("id", AssetKind.TextAsset, ResourceFixture.Text("from data"));
        ResourceFixture.WriteData("ui.assetbundle", writer.ToArray());
        AppDataUtil.SetDic(AppConst.RetargetFile, AppConst.RetargetKey, new Dictionary<string, bool> { [listed] = true });
        AppDataUtil.SaveData(AppConst.RetargetFile, true);
        _res.Manager.Initialize();

        _res.Manager.LoadAssetBundleSync("ui");

        var entry = _res.Entry("ui.assetbundle")!;
        Assert.Equal(fromData ? "from data" : "ui.assetbundle", ResourceFixture.IdOf(entry));
        Assert.Equal((fromData ? AppConst.AppDataPath : AppConst.AppContentPath) + "ui.assetbundle", entry.Bundle!.Source);
    }

    [Fact]
    public void The_manifest_bundle_is_read_through_the_retarget_list_too()
    {
        _res.Bundle("ui.assetbundle", []);
        // Retargeting "Android" leaves the manifest bundle out of the package, so a manager that
        // ignored the list would find no manifest.
        _res.Start("Android");

        Assert.StartsWith(AppConst.AppDataPath!, _res.Manager.Registered("Android")!.Bundle!.Source, StringComparison.Ordinal);
        Assert.Empty(_res.Manager.GetAllDependencies("ui.assetbundle"));
        Assert.Equal(0, _res.Count("AssetBundleManifest Load failed"));
    }

    /// <summary>
    /// The dependency's list goes from [a, b] to [b] and then, with the last user gone, the entry
    /// itself disappears.
    /// </summary>
    [Fact]
    public void A_shared_dependency_holds_one_entry_per_user_and_goes_with_the_last()
    {
        var manager = SharedDependency();

        manager.LoadAssetBundleSync("a");
        manager.LoadAssetBundleSync("b");
        Assert.Equal(["a.assetbundle", "b.assetbundle"], _res.References("c.assetbundle"));
        // Holding the bundle object itself lets the test see it being unloaded after the registry
        // has dropped the entry.
        var c = _res.Entry("c.assetbundle")!.Bundle!;

        manager.UnloadAssetBundle("a");
        Assert.Null(manager.Registered("a.assetbundle"));
        Assert.Equal(["b.assetbundle"], _res.References("c.assetbundle"));
        Assert.True(c.IsAlive);

        manager.UnloadAssetBundle("b");
        Assert.Null(manager.Registered("b.assetbundle"));
        Assert.Null(manager.Registered("c.assetbundle"));
        Assert.False(c.IsAlive);
        // The manifest bundle is loaded during initialisation and is not released with the others.
        Assert.Equal(["Android"], AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name));
    }

    /// <summary>
    /// Being registered is enough for a referencing load to be refused, even if the bundle came in
    /// as a dependency. No entry is added under its own name, so its lifetime still depends on "a".
    /// </summary>
    [Fact]
    public void A_bundle_loaded_only_as_a_dependency_refuses_a_referencing_load_of_its_own()
    {
        var manager = SharedDependency();
        manager.LoadAssetBundleSync("a");

        manager.LoadAssetBundleSync("c");

        Assert.Equal(1, _res.Count("LoadAssetBundleDirect 读取错误，重复加载资源:c.assetbundle"));
        Assert.Equal(["a.assetbundle"], _res.References("c.assetbundle"));
    }

    [Fact]
    public void Unloading_what_is_not_loaded_only_warns()
    {
        var manager = SharedDependency();

        manager.UnloadAssetBundle("a", true);

        Assert.Equal(1, _res.Count("UnloadAssetBundleDirect failed, invalid asset bundle:a.assetbundle"));
        Assert.Equal(LogLevel.Warning, _res.Host.Host.LogEntries.Single(e => e.Text.StartsWith("UnloadAssetBundleDirect", StringComparison.Ordinal)).Level);
    }

    /// <summary>
    /// The entry goes in both cases. The flag only settles the fate of assets already read: without
    /// force the texture survives its bundle, with force it is destroyed too.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_unload_keeps_or_destroys_the_assets_already_read(bool force, bool assetsAlive)
    {
        _res.Bundle("icons.assetbundle").Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        var manager = _res.Start();
        manager.LoadAssetBundleSync("icons");
        var texture = manager.LoadTextureSyncFromBundle("icons", "icon")!;

        manager.UnloadAssetBundle("icons", force);

        Assert.Null(manager.Registered("icons.assetbundle"));
        Assert.Equal(assetsAlive, texture.IsAlive);
    }

    /// <summary>
    /// Unloading the primary "a" empties its reference list and removes its mark from "c", yet the
    /// bundle stays open. "c" goes from [a, b] to [b] and vanishes with "b", so being primary does
    /// not protect dependencies.
    /// </summary>
    [Fact]
    public void A_primary_bundle_stays_loaded_while_its_dependencies_follow_the_usual_rule()
    {
        var manager = SharedDependency();
        manager.InitPrimaryBundles(["a"], null);
        manager.LoadAssetBundleSync("b");

        manager.UnloadAssetBundle("a");
        manager.UnloadAssetBundle("b");

        Assert.Empty(_res.References("a.assetbundle"));
        Assert.NotNull(_res.Entry("a.assetbundle")!.Bundle);
        Assert.Null(manager.Registered("b.assetbundle"));
        Assert.Null(manager.Registered("c.assetbundle"));
    }

    /// <summary>
    /// After the second call "a" unloads like an ordinary bundle. "c" stays, but only because "b"
    /// uses it: unloading "c" directly has no entry of its own to remove.
    /// </summary>
    [Fact]
    public void A_second_primary_list_forgets_the_first()
    {
        var manager = SharedDependency();
        manager.InitPrimaryBundles(["a", "c"], null);
        manager.InitPrimaryBundles(["b"], null);

        manager.UnloadAssetBundle("a");
        manager.UnloadAssetBundle("c");

        Assert.Null(manager.Registered("a.assetbundle"));
        Assert.Equal(["b.assetbundle"], _res.References("c.assetbundle"));
        // The refusal comes from the first list: loading "a" had already brought in "c" as a
        // dependency.
        Assert.Equal(1, _res.Count("LoadAssetBundleDirect 读取错误，重复加载资源:c.assetbundle"));
    }

    [Fact]
    public void Primary_bundles_load_even_past_a_failure_warm_up_the_first_ones_variants_and_then_call_the_script()
    {
        var shared = _res.Bundle("sharedshaders.assetbundle");
        shared.Add("Warm", AssetKind.Shader, ResourceFixture.Shader("Test/Warm"));
        // The variant refers to its shader by bundle and asset name, "sharedshaders/Warm", not by
        // the name "Test/Warm" declared inside the shader.
        shared.Add("Variants", AssetKind.ShaderVariantCollection, ResourceFixture.Text("""{ "variants": [ { "shader": "sharedshaders/Warm" } ] }"""));
        _res.Bundle("emojis.assetbundle");
        var manager = _res.Start();
        _res.Lua.DoString("calls = 0");
        // Adds one per call plus one per argument, so a total of 1 means exactly one call with no
        // arguments.
        var done = _res.Function("function(...) calls = calls + 1 + select('#', ...) end");

        manager.InitPrimaryBundles(["sharedshaders", "missing", "emojis"], done);

        Assert.True(manager.LoadAssetSyncFromBundle<ShaderVariantCollection>("sharedshaders", "Variants")!.IsWarmedUp);
        Assert.Equal(1.0, _res.Lua.GetLuaState()!.DoString("return calls")![0]);
        Assert.False(done.IsAlive);
        // The failed bundle still gets an entry, with no bundle in it. Since its name is on the
        // primary list, the unload below does not remove that entry.
        Assert.Null(_res.Entry("missing.assetbundle")!.Bundle);
        manager.UnloadAssetBundle("missing");
        Assert.NotNull(manager.Registered("missing.assetbundle"));
        Assert.Equal(["emojis.assetbundle"], _res.References("emojis.assetbundle"));
    }

    /// <summary>
    /// The function is released even though it is not called, so ownership passes to the manager
    /// whatever the outcome.
    /// </summary>
    [Fact]
    public void An_empty_primary_list_is_refused_without_calling_the_script()
    {
        var manager = SharedDependency();
        var done = _res.Function("function() called = true end");

        manager.InitPrimaryBundles([], done);

        Assert.Equal(1, _res.Count("InitPrimaryBundles failed, 'abNames' is null or empty"));
        Assert.False(done.IsAlive);
        Assert.Null(_res.Lua.GetLuaState()!.DoString("return called")![0]);
    }

    /// <summary>
    /// A load that finds no file still returns an entry and takes a reference. Callers therefore
    /// have to check Bundle, not just the entry; a read through such an entry logs and gives null.
    /// </summary>
    [Fact]
    public void A_missing_file_gives_an_entry_without_a_bundle_whose_reads_fail()
    {
        _res.Bundle("real.assetbundle");
        var manager = _res.Start();

        var entry = manager.LoadAssetBundleDirect("ghost.assetbundle", true);

        Assert.NotNull(entry);
        Assert.Null(entry!.Bundle);
        Assert.Equal(["ghost.assetbundle"], _res.References("ghost.assetbundle"));
        Assert.Null(manager.LoadTextureSyncFromBundle("ghost", "icon"));
        Assert.Equal(1, _res.Count("LoadAsset Exception, invalid bundle. -> icon"));
    }

    [Fact]
    public void Without_a_manifest_every_load_is_refused_with_one_line()
    {
        // No package is installed, so initialisation finds no manifest.
        _res.Host.Device.Install();
        _res.Manager.Initialize();
        Assert.Equal(1, _res.Count("AssetBundleManifest Load failed,\n"));
        var heard = 0;

        _res.Manager.LoadAssetBundleSync("ui");
        _res.Manager.LoadAssetAsync<Texture>("ui", "icon", _ => heard++);
        _res.Manager.LoadAssetBundleAsync("ui", _ => heard++);
        _res.Host.Host.Step(3);

        // One line for each of the three loads. They stop before an entry or a request is created,
        // which is why the callbacks stay silent.
        Assert.Equal(3, _res.Count("LoadAssetBundle failed, AssetBundleManifest is not loaded, abName:ui.assetbundle"));
        Assert.Equal(0, heard);
        Assert.Null(_res.Manager.Registered("ui.assetbundle"));
        Assert.False(_res.Manager.HasRequests("ui.assetbundle"));
    }

    /// <summary>
    /// The first call already registered "Android", so loading it again is refused and the manager
    /// ends up without a manifest. The old entry keeps its bundle, but loads are turned away from
    /// then on.
    /// </summary>
    [Fact]
    public void A_second_initialize_fails_on_the_taken_manifest_name_and_loads_are_refused_after()
    {
        var manager = SharedDependency();

        manager.Initialize();
        manager.LoadAssetBundleSync("a");

        Assert.Equal(1, _res.Count("AssetBundleManifest Load failed,\n"));
        Assert.Equal(1, _res.Count("LoadAssetBundle failed, AssetBundleManifest is not loaded, abName:a.assetbundle"));
        Assert.NotNull(manager.Registered("Android")!.Bundle);
    }

    [Fact]
    public void UnloadAsset_destroys_one_asset_and_refuses_null()
    {
        _res.Bundle("icons.assetbundle").Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        var manager = _res.Start();
        manager.LoadAssetBundleSync("icons");
        var texture = manager.LoadTextureSyncFromBundle("icons", "icon")!;

        manager.UnloadAsset(texture);
        manager.UnloadAsset(null);

        Assert.False(texture.IsAlive);
        // Destroying the asset leaves the bundle usable: the next read produces a live texture
        // again.
        Assert.True(manager.LoadTextureSyncFromBundle("icons", "icon")!.IsAlive);
        Assert.Equal(1, _res.Count("unload failed, obj is null"));
    }

    /// <summary>
    /// A game object template is not a single asset, so the manager logs its name and leaves it
    /// alive instead of letting an exception reach the caller.
    /// </summary>
    [Fact]
    public void UnloadAsset_of_a_template_is_reported_instead_of_thrown()
    {
        _res.Bundle("ui.assetbundle").Add("BagPanel", AssetKind.GameObject, ResourceFixture.Text("""{ "name": "BagPanel" }"""));
        var manager = _res.Start();
        var template = manager.LoadGameObjectSync("ui", "BagPanel")!;

        manager.UnloadAsset(template);

        Assert.True(template.IsAlive);
        Assert.Equal(1, _res.Count("unload failed, 'BagPanel' is not a single asset"));
    }

    [Fact]
    public void Destruction_unloads_every_bundle_with_its_assets_between_two_lines()
    {
        _res.Bundle("icons.assetbundle").Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        var manager = _res.Start();
        manager.LoadAssetBundleSync("icons");
        var texture = manager.LoadTextureSyncFromBundle("icons", "icon")!;

        EngineObject.DestroyImmediate(manager);

        var before = _res.Logs.ToList().IndexOf("[+++] before ResourceManager remove all loadRequest and bundles.");
        var after = _res.Logs.ToList().IndexOf("[+++] after ResourceManager remove all loadRequest and bundles.");
        // IndexOf gives -1 for a line that was not logged, so the range check fails if either line
        // is missing as well as when they are in the wrong order.
        Assert.InRange(before, 0, after - 1);
        Assert.False(texture.IsAlive);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
