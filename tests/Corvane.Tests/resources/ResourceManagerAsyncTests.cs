/*
 * Drives the resource manager's callback-based loads against real bundle files and checks who is
 * served, in what order and with which references. A test registers bundles, starts the manager,
 * queues requests and then steps frames until the expected callbacks have arrived. Callbacks write
 * short text entries to a shared list, so one comparison covers order, result and silence.
 * Refusals are recognised by their exact log lines, and bundle lifetime by the reference entries.
 * Bundles must be added before the fixture starts, because that is when the files and the manifest
 * are written.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Tests.Resources;

public sealed class ResourceManagerAsyncTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so neither the device nor the list below
    /// carries over between tests.
    /// </summary>
    private readonly ResourceFixture _res = new();
    private readonly List<string> _heard = [];

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// Turns a callback result into comparable text. Array covariance lets a Sprite[] match the
    /// EngineObject array arm, so sprites "other", a gap and "icon" give "[other,null,icon]" and an
    /// empty array gives "[]". The null arm also keeps the last arm from calling GetType on null.
    /// </summary>
    private static string Describe(object? result) => result switch
    {
        null => "null",
        EngineObject?[] assets => "[" + string.Join(",", assets.Select(a => a?.Name ?? "null")) + "]",
        EngineObject asset => asset.Name,
        _ => result.GetType().Name,
    };

    private Action<object?> Heard(string who) => result => _heard.Add(who + ":" + Describe(result));

    /// <summary>"bag" (sprites "icon" and "other") depends on "common".</summary>
    private ResourceManager Bag(Action<ResourceFixture>? before = null, params string[] retargeted)
    {
        _res.Bundle("common.assetbundle");
        var bag = _res.Bundle("bag.assetbundle", "common.assetbundle");
        bag.Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        // Texture and sprite share the name "icon", so the requested type decides which of them a
        // load returns; the sprite's JSON points at the texture by name.
        bag.Add("icon", AssetKind.Sprite, ResourceFixture.Text("""{ "texture": "icon" }"""));
        bag.Add("other", AssetKind.Texture2D, PngFile.RedOverBlue);
        bag.Add("other", AssetKind.Sprite, ResourceFixture.Text("""{ "texture": "other" }"""));
        // Runs before Start so that a change such as Omit is in place when the package is written.
        before?.Invoke(_res);
        return _res.Start(retargeted);
    }

    /// <summary>
    /// The first request starts the fetch and takes the reference. While it runs, a second request
    /// that wants a reference is turned away with a log line, whereas a FromBundle request joins
    /// the queue.
    /// </summary>
    [Fact]
    public void A_second_referencing_request_is_refused_while_loading_and_a_reading_one_is_served_after_the_first()
    {
        var manager = Bag();

        manager.LoadAssetAsync<Sprite>("bag", "icon", Heard("first"));
        manager.LoadAssetAsync<Sprite>("bag", "other", Heard("refused"));
        manager.LoadAssetAsyncFromBundle<Sprite>("bag", "other", Heard("reader"));
        Assert.Empty(_heard);
        _res.StepUntil(() => _heard.Count == 2);
        // The extra frames give the refused request time to speak up, so the exact list below also
        // proves its silence.
        _res.Host.Host.Step(3);

        Assert.Equal(["first:icon", "reader:other"], _heard);
        Assert.Equal(1, _res.Count("LoadAssetAsync 读取错误，资源正在加载中:bag.assetbundle"));
        // A bundle's own name stands for its direct load, and the same name in the dependency's
        // list marks it as a user. One entry in each shows that the refused request and the reader
        // added none.
        Assert.Equal(["bag.assetbundle"], _res.References("bag.assetbundle"));
        Assert.Equal(["bag.assetbundle"], _res.References("common.assetbundle"));
        Assert.False(manager.HasRequests("bag.assetbundle"));
    }

    [Fact]
    public void For_a_loaded_bundle_a_referencing_request_is_refused_and_a_reading_one_reads_without_a_fetch()
    {
        var manager = Bag();
        manager.LoadAssetBundleSync("bag");

        manager.LoadAssetAsync<Sprite>("bag", "icon", Heard("refused"));
        manager.LoadAssetsAsyncFromBundle<Sprite>("bag", ["other", "absent", "icon"], Heard("reader"));
        // A fixed number of frames is enough here: the bundle is already in memory, so no worker
        // thread has to finish first.
        _res.Host.Host.Step(4);

        Assert.Equal(["reader:[other,null,icon]"], _heard);
        Assert.Equal(1, _res.Count("LoadAssetAsync 读取错误，重复加载资源:bag.assetbundle"));
        Assert.Equal(["bag.assetbundle"], _res.References("bag.assetbundle"));
    }

    /// <summary>
    /// Passing false as the fourth argument makes this a reading request, which needs a bundle that
    /// is loaded or loading. On refusal the manager still disposes of the script function it was
    /// handed, so the caller must not use it afterwards.
    /// </summary>
    [Fact]
    public void A_reading_request_for_a_bundle_neither_loaded_nor_loading_is_refused_and_its_function_released()
    {
        var manager = Bag();
        var func = _res.Function("function() end");

        manager.LoadAssetAsync<Sprite>("bag.assetbundle", "icon", null, false, func, Heard("refused"));
        _res.Host.Host.Step(3);

        Assert.Empty(_heard);
        Assert.False(func.IsAlive);
        Assert.Equal(1, _res.Count("LoadAssetAsync 读取错误，资源未完全加载:bag.assetbundle"));
        Assert.False(manager.HasRequests("bag.assetbundle"));
    }

    [Fact]
    public void A_dependency_shared_by_two_bundles_loading_together_is_fetched_once()
    {
        _res.Bundle("d.assetbundle");
        _res.Bundle("x.assetbundle", "d.assetbundle");
        _res.Bundle("y.assetbundle", "d.assetbundle");
        var manager = _res.Start();

        manager.LoadAssetBundleAsync("x", Heard("x"));
        manager.LoadAssetBundleAsync("y", Heard("y"));
        _res.StepUntil(() => _heard.Count == 2);

        // The results are sorted because the two loads may finish in either order. A bundle-only
        // load has no asset to hand over, hence the null.
        Assert.Equal(["x:null", "y:null"], _heard.Order());
        Assert.Equal(["x.assetbundle", "y.assetbundle"], _res.References("d.assetbundle"));
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == "d.assetbundle");
        Assert.DoesNotContain(_res.Logs, l => l.Contains("already loaded", StringComparison.Ordinal) || l.StartsWith("OnLoadAssetBundleFromCache", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plural_request_with_no_names_hears_an_empty_array()
    {
        var manager = Bag();

        manager.LoadAssetsAsync<Texture>("bag", [], Heard("none"));
        _res.StepUntil(() => _heard.Count == 1);

        Assert.Equal(["none:[]"], _heard);
        // The reference is taken for the bundle, not for its assets, so a request without names
        // still holds one.
        Assert.Equal(["bag.assetbundle"], _res.References("bag.assetbundle"));
    }

    [Fact]
    public void A_bundle_only_load_calls_the_script_with_nil_then_the_host_once_the_reference_is_taken()
    {
        var manager = Bag();
        _res.Lua.DoString("heard = nil");
        // Counting with select tells one nil argument ("1:nil") from no argument at all ("0:nil").
        var func = _res.Function("function(...) heard = select('#', ...) .. ':' .. tostring((...)) end");
        string? scriptHeardFirst = null;
        string[]? referencesWhenCalled = null;

        // Reading the script's variable inside the host callback proves the order: had the host
        // been called first, the variable would still be nil. The references are captured here
        // too, since checking them later would not show when they were taken.
        manager.LoadAssetBundleAsync("bag", func, result =>
        {
            scriptHeardFirst = (string?)_res.Lua.GetLuaState()!.DoString("return heard")![0];
            referencesWhenCalled = _res.References("common.assetbundle");
        });
        _res.StepUntil(() => referencesWhenCalled != null);

        Assert.Equal("1:nil", scriptHeardFirst);
        Assert.Equal(["bag.assetbundle"], referencesWhenCalled!);
        Assert.False(func.IsAlive);
    }

    [Fact]
    public void Scripts_load_typed_assets_and_hear_them_on_a_later_frame()
    {
        var manager = Bag();
        using var load = _res.Function("""
            function(rm)
              panel = { calls = 0 }
              function panel:OnLoaded(sprite) self.calls = self.calls + 1 self.sprite = sprite end
              rm:LoadSpriteAsync('bag', 'icon', function(sprite) panel:OnLoaded(sprite) end)
              rm:LoadTextureAsyncFromBundle('bag', 'other', function(texture) panel.texture = texture end)
              return panel.calls
            end
            """);

        // The call returns 0 because neither callback runs inside it. Lua numbers arrive as
        // doubles, hence 0.0.
        Assert.Equal(0.0, load.Invoke(manager)![0]);
        // The texture request was queued second, so its arrival means the sprite callback has had
        // its turn.
        _res.StepUntil(() => _res.Lua.GetLuaState()!.DoString("return panel.texture")![0] != null);

        var results = _res.Lua.GetLuaState()!.DoString("return panel.calls, panel.sprite, panel.texture")!;
        Assert.Equal(1.0, results[0]);
        Assert.Equal("icon", Assert.IsType<Sprite>(results[1]).Name);
        Assert.Equal("other", Assert.IsType<Texture2D>(results[2]).Name);
    }

    /// <summary>
    /// The manifest names "common" but its file is missing, so the fetch for "bag" breaks. Both
    /// queued requests are answered with null instead of being left waiting, and "bag" keeps its
    /// own reference while "common" never gets an entry.
    /// </summary>
    [Fact]
    public void A_failed_dependency_fetch_makes_every_queued_request_hear_null_and_keeps_the_references_taken()
    {
        var manager = Bag(res => res.Omit("common.assetbundle"));

        manager.LoadAssetAsync<Sprite>("bag", "icon", Heard("first"));
        manager.LoadAssetAsyncFromBundle<Sprite>("bag", "other", Heard("reader"));
        _res.StepUntil(() => _heard.Count == 2);

        Assert.Equal(["first:null", "reader:null"], _heard);
        Assert.Equal(1, _res.Count("OnLoadAssetBundleFromCache Exception: url:" + AppConst.AppContentUrl + "common.assetbundle\n"));
        Assert.Equal(1, _res.Count("OnLoadAsset failed, broken bundle:bag.assetbundle"));
        Assert.Equal(1, _res.Count("IncreaseAssetBundleRef Exception, not found AssetBundleInfo dependency:bag.assetbundle"));
        Assert.Equal(["bag.assetbundle"], _res.References("bag.assetbundle"));
        Assert.Null(manager.Registered("common.assetbundle"));
        Assert.False(manager.HasRequests("bag.assetbundle"));
    }

    [Fact]
    public void A_retargeted_bundle_is_fetched_from_the_data_folder()
    {
        var manager = Bag(null, "bag.assetbundle");

        manager.LoadAssetAsync<Sprite>("bag", "icon", Heard("first"));
        _res.StepUntil(() => _heard.Count == 1);

        Assert.Equal(["first:icon"], _heard);
        // Asynchronous loads record the URL form of the location. Only the listed bundle moves to
        // the data folder; its dependency still comes from the package.
        Assert.Equal(AppConst.AppDataUrl + "bag.assetbundle", _res.Entry("bag.assetbundle")!.Bundle!.Source);
        Assert.Equal(AppConst.AppContentUrl + "common.assetbundle", _res.Entry("common.assetbundle")!.Bundle!.Source);
    }

    /// <summary>
    /// The first unload drops the bundle's reference and releases "common", but the waiting reader
    /// keeps "bag" itself registered. The second unload then removes it although its reference list
    /// is already empty.
    /// </summary>
    [Fact]
    public void An_unload_while_requests_wait_keeps_the_bundle_but_not_its_reference_and_a_later_unload_removes_it()
    {
        var manager = Bag();
        manager.LoadAssetBundleSync("bag");

        manager.LoadAssetAsyncFromBundle<Sprite>("bag", "icon", Heard("reader"));
        manager.UnloadAssetBundle("bag");

        Assert.Equal(1, _res.Count("UnloadAssetBundleInternal failed, some requests remain to be loaded. abName:bag.assetbundle refName:bag.assetbundle"));
        Assert.Empty(_res.References("bag.assetbundle"));
        Assert.Null(manager.Registered("common.assetbundle"));
        _res.StepUntil(() => _heard.Count == 1);
        Assert.Equal(["reader:icon"], _heard);

        manager.UnloadAssetBundle("bag");
        Assert.Null(manager.Registered("bag.assetbundle"));
    }

    [Fact]
    public void A_callback_that_loads_the_same_bundle_again_starts_a_new_queue_that_is_served_too()
    {
        var manager = Bag();

        manager.LoadAssetBundleAsync("bag", _ =>
        {
            _heard.Add("bundle");
            // By now the reference is taken, so a reading request is accepted even though it is
            // made from inside the callback.
            manager.LoadAssetAsyncFromBundle<Sprite>("bag", "icon", Heard("again"));
        });
        manager.LoadAssetAsyncFromBundle<Sprite>("bag", "other", Heard("queued"));
        _res.StepUntil(() => _heard.Count == 3);
        _res.Host.Host.Step(3);

        Assert.Equal("bundle", _heard[0]);
        // Sorted because the new request and the one already queued may be served in either order.
        Assert.Equal(["again:icon", "queued:other"], _heard.Skip(1).Order());
        Assert.False(manager.HasRequests("bag.assetbundle"));
    }

    /// <summary>
    /// The bundle has no entry until its fetch ends, so the synchronous load is not refused as a
    /// duplicate. Both loads count, which leaves the bundle's name in its list twice.
    /// </summary>
    [Fact]
    public void A_synchronous_load_during_the_fetch_wins_and_its_entry_serves_the_queue()
    {
        var manager = Bag();

        manager.LoadAssetAsync<Sprite>("bag", "icon", Heard("first"));
        manager.LoadAssetBundleSync("bag");
        // Captured before the fetch ends, so the identity check below shows that the late result
        // did not replace the entry.
        var common = _res.Entry("common.assetbundle");
        _res.StepUntil(() => _heard.Count == 1);

        Assert.Equal(["first:icon"], _heard);
        Assert.Same(common, _res.Entry("common.assetbundle"));
        Assert.Equal(["bag.assetbundle", "bag.assetbundle"], _res.References("bag.assetbundle"));
    }

    [Fact]
    public void A_script_error_in_one_callback_is_reported_and_the_rest_of_the_queue_is_served()
    {
        var manager = Bag();
        _res.Lua.DoString("heard = {}");

        // Only this request passes true and takes the reference; it has to come first, because the
        // two readers after it need a load in progress.
        manager.LoadAssetAsync<Sprite>("bag.assetbundle", "icon", null, true, _res.Function("function() error('first callback broke') end"), Heard("host"));
        manager.LoadAssetAsync<Sprite>("bag.assetbundle", "other", null, false, _res.Function("function(s) heard[#heard + 1] = s.Name end"), null);
        manager.LoadAssetAsync<Sprite>("bag.assetbundle", "icon", null, false, _res.Function("function(s) heard[#heard + 1] = s.Name end"), null);
        // Counted while the three requests are out of the pool, so the rise of three below
        // includes the one whose script failed.
        var pooled = Pool.Count<LoadAssetRequest>();
        _res.StepUntil(() => !manager.HasRequests("bag.assetbundle"));
        _res.Host.Host.Step(2);

        Assert.Equal("other,icon", _res.Lua.GetLuaState()!.DoString("return table.concat(heard, ',')")![0]);
        Assert.Equal(["host:icon"], _heard);
        Assert.Single(_res.Logs, l => l.Contains("first callback broke", StringComparison.Ordinal));
        Assert.Equal(pooled + 3, Pool.Count<LoadAssetRequest>());
        // An unload is held back while requests wait, so its success shows that the error left
        // nothing in the queue.
        manager.UnloadAssetBundle("bag");
        Assert.Null(manager.Registered("bag.assetbundle"));
        Assert.Null(manager.Registered("common.assetbundle"));
    }

    [Fact]
    public void Destruction_returns_queued_requests_to_the_pool_without_calling_them()
    {
        var manager = Bag();
        manager.LoadAssetAsync<Sprite>("bag", "icon", Heard("first"));
        manager.LoadAssetAsyncFromBundle<Sprite>("bag", "other", Heard("reader"));
        var pooled = Pool.Count<LoadAssetRequest>();

        EngineObject.DestroyImmediate(manager);
        // The frames give the interrupted fetch a chance to finish, which would expose a late
        // callback or a bundle left loaded.
        _res.Host.Host.Step(30);

        Assert.Empty(_heard);
        Assert.Equal(pooled + 2, Pool.Count<LoadAssetRequest>());
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
