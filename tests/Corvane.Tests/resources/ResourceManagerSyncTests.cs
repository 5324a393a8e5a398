/*
 * Checks the manager's synchronous loads, which return the asset directly or null after logging
 * the reason. Two families are compared: the plain methods load the bundle and take a reference,
 * while the FromBundle ones read from a bundle that must already be loaded. The tests cover single
 * and plural reads, bad arguments and the same calls made from Lua. Results are checked together
 * with log lines and reference entries, since null alone does not tell why a load failed.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Audio;
using Corvane.Engine.Rendering;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Tests.Resources;

public sealed class ResourceManagerSyncTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>"bag" (icons: texture and sprite "icon", texture "other") depends on "common".</summary>
    private ResourceManager Bag()
    {
        _res.Bundle("common.assetbundle");
        var bag = _res.Bundle("bag.assetbundle", "common.assetbundle");
        bag.Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        bag.Add("icon", AssetKind.Sprite, ResourceFixture.Text("""{ "texture": "icon" }"""));
        bag.Add("other", AssetKind.Texture2D, PngFile.RedOverBlue);
        bag.Add("other", AssetKind.Sprite, ResourceFixture.Text("""{ "texture": "other" }"""));
        return _res.Start();
    }

    /// <summary>
    /// The second plain load fails although its asset exists, because it would take a second
    /// reference to a registered bundle. The failure is logged twice, once for the bundle and once
    /// for the asset; the reading variant then gets the same sprite.
    /// </summary>
    [Fact]
    public void A_plain_load_brings_the_bundle_with_its_dependencies_and_a_second_one_is_refused()
    {
        var manager = Bag();

        var icon = manager.LoadSpriteSync("bag", "icon");
        var refused = manager.LoadSpriteSync("bag", "other");
        var read = manager.LoadSpriteSyncFromBundle("bag", "other");

        Assert.Equal("icon", icon!.Name);
        Assert.Null(refused);
        Assert.Equal("other", read!.Name);
        Assert.Equal(["bag.assetbundle"], _res.References("common.assetbundle"));
        Assert.Equal(["bag.assetbundle"], _res.References("bag.assetbundle"));
        Assert.Equal(1, _res.Count("LoadAssetBundleDirect 读取错误，重复加载资源:bag.assetbundle"));
        Assert.Equal(1, _res.Count("LoadAssetDirect failed, abName:bag.assetbundle"));
    }

    /// <summary>
    /// The result is null, not an array holding null: the missing bundle is noticed before any name
    /// is looked up.
    /// </summary>
    [Fact]
    public void A_reading_load_of_an_unloaded_bundle_loads_nothing()
    {
        var manager = Bag();

        Assert.Null(manager.LoadSpritesSyncFromBundle("bag", ["icon"]));

        Assert.Equal(1, _res.Count("LoadAssetBundleDirect 读取错误，资源未完全加载:bag.assetbundle"));
        Assert.Equal(1, _res.Count("LoadAssetsDirect failed, abName:bag.assetbundle"));
        Assert.Null(manager.Registered("bag.assetbundle"));
    }

    [Fact]
    public void A_plural_read_keeps_order_with_null_where_a_name_is_absent_or_of_another_kind()
    {
        var manager = Bag();
        manager.LoadAssetBundleSync("bag");

        // "id" exists in the bundle as a text asset, so it fails on kind, while "absent" fails on
        // name. Both leave null in their own place and the positions still match the request.
        var sprites = manager.LoadSpritesSyncFromBundle("bag", ["other", "absent", "id", "icon"])!;

        Assert.Equal(["other", null, null, "icon"], sprites.Select(s => s?.Name));
    }

    [Fact]
    public void A_plural_plain_load_with_no_names_gives_an_empty_array_and_still_takes_the_reference()
    {
        var manager = Bag();

        // An empty array is a valid request, unlike a null one: the bundle is loaded and
        // referenced, and the result is empty.
        var textures = manager.LoadTexturesSync("bag", []);

        Assert.Empty(textures!);
        Assert.Equal(["bag.assetbundle"], _res.References("bag.assetbundle"));
    }

    /// <summary>
    /// Names are checked before the bundle is touched, so a bad asset name does not leave "bag"
    /// loaded behind it.
    /// </summary>
    [Theory]
    [InlineData(null, "icon", "'abName' is null or empty")]
    [InlineData("", "icon", "'abName' is null or empty")]
    [InlineData("bag", null, "'assetName' is null or empty")]
    [InlineData("bag", "", "'assetName' is null or empty")]
    public void A_single_read_with_a_missing_name_logs_and_loads_nothing(string? abName, string? assetName, string error)
    {
        var manager = Bag();

        Assert.Null(manager.LoadSpriteSync(abName!, assetName!));

        Assert.Equal(1, _res.Count(error));
        Assert.Null(manager.Registered("bag.assetbundle"));
    }

    [Fact]
    public void A_plural_read_without_an_array_logs_and_loads_nothing()
    {
        var manager = Bag();

        Assert.Null(manager.LoadSpritesSync("bag", null!));

        Assert.Equal(1, _res.Count("'assetNames' is either null or invalid length"));
        Assert.Null(manager.Registered("bag.assetbundle"));
    }

    /// <summary>
    /// The last row asks for a shader called "icon", which exists only as a texture and a sprite;
    /// the script gets nil and the expected type is null.
    /// </summary>
    [Theory]
    [InlineData("LoadGameObjectSyncFromBundle", "BagPanel", typeof(GameObject))]
    [InlineData("LoadSpriteSyncFromBundle", "icon", typeof(Sprite))]
    [InlineData("LoadTextureSyncFromBundle", "icon", typeof(Texture2D))]
    [InlineData("LoadAudioClipSyncFromBundle", "click", typeof(AudioClip))]
    [InlineData("LoadMaterialSyncFromBundle", "Plain", typeof(Material))]
    [InlineData("LoadShaderSyncFromBundle", "Warm", typeof(Shader))]
    [InlineData("LoadShaderSyncFromBundle", "icon", null)]
    public void Scripts_read_each_kind_from_a_loaded_bundle(string method, string assetName, Type? kind)
    {
        var kinds = _res.Bundle("kinds.assetbundle");
        kinds.Add("BagPanel", AssetKind.GameObject, ResourceFixture.Text("""{ "name": "BagPanel" }"""));
        kinds.Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        kinds.Add("icon", AssetKind.Sprite, ResourceFixture.Text("""{ "texture": "icon" }"""));
        kinds.Add("click", AssetKind.AudioClip, WavFile.Mono16(new short[8]));
        kinds.Add("Plain", AssetKind.Material, ResourceFixture.Text("""{ "shader": "UI/Default" }"""));
        kinds.Add("Warm", AssetKind.Shader, ResourceFixture.Shader("Test/SyncWarm"));
        var manager = _res.Start();
        manager.LoadAssetBundleSync("kinds");
        // The method name is written into the Lua source, so each row goes through the script
        // binding and not through a C# call.
        using var read = _res.Function($"function(rm) return rm:{method}('kinds', '{assetName}') end");

        var asset = read.Invoke(manager)![0];

        Assert.Equal(kind, asset?.GetType());
    }

    [Fact]
    public void Scripts_get_plural_reads_as_one_based_tables()
    {
        var manager = Bag();
        manager.LoadAssetBundleSync("bag");
        using var read = _res.Function("""
            function(rm, names)
              local sprites = rm:LoadSpritesSyncFromBundle('bag', names)
              return #sprites, sprites[1], sprites[2]
            end
            """);

        // The C# array reaches the script as the list of names, and the returned sprites can be
        // measured with # and indexed from 1.
        var results = read.Invoke(manager, new[] { "other", "icon" })!;

        Assert.Equal(2.0, results[0]);
        // Skips the leading count, leaving the two sprites in the order they were asked for.
        Assert.Equal(["other", "icon"], results.Skip(1).Select(r => ((Sprite)r!).Name));
    }
}
