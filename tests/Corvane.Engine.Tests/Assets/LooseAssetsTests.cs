/*
 * Checks what happens to assets that outlive their bundle, called loose here, once Unload(false)
 * has let them go. LooseAssets must free the backend resource of a loose asset nobody references
 * and leave referenced ones alone. Each test puts a Resource on a texture as its backend handle
 * and later reads its Disposed flag, because holding the texture itself would keep it alive. The
 * helpers marked NoInlining matter for the same reason: loads done in a test's own frame could
 * leave a hidden reference behind.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Engine.Tests.Assets;

public sealed class LooseAssetsTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly BundleFixtures _files = new();

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    /// <summary>Stands in for a backend's GPU resource.</summary>
    private sealed class Resource : IDisposable
    {
        /// <summary>
        /// Can be read after the texture is gone, since the resource holds no reference back to it.
        /// </summary>
        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// Both entries carry the same image, so whether a texture survives depends on who references
    /// it and not on its content.
    /// </summary>
    private AssetBundle TwoTextures()
    {
        var writer = new BundleWriter("pair.assetbundle");
        writer.Add("held", AssetKind.Texture2D, PngFile.RedOverBlue);
        writer.Add("dropped", AssetKind.Texture2D, PngFile.RedOverBlue);
        return AssetBundle.LoadFromFile(_files.Write(writer))!;
    }

    // Reads and checks the textures in frames of their own, so nothing in the test's frame keeps one alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Resource Drawn(AssetBundle bundle, string name, List<Texture>? holder = null)
    {
        // Returns the resource and not the texture. Unless a holder list is passed, the bundle is
        // then the last owner the test knows of, and unloading it leaves the texture unreferenced.
        var resource = new Resource();
        var texture = bundle.LoadAsset<Texture2D>(name)!;
        texture.BackendHandle = resource;
        holder?.Add(texture);
        return resource;
    }

    /// <summary>
    /// Checks the identity of the handle as well as the texture's life, so a held texture whose
    /// resource was dropped or replaced would fail too.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool AliveWith(List<Texture> holder, Resource resource) =>
        holder[0].IsAlive && ReferenceEquals(holder[0].BackendHandle, resource);

    [Fact]
    public void Assets_nothing_references_lose_their_backend_resources_and_held_ones_keep_them()
    {
        var bundle = TwoTextures();
        var holder = new List<Texture>();
        var heldResource = Drawn(bundle, "held", holder);
        var droppedResource = Drawn(bundle, "dropped");
        bundle.Unload(false);

        // One asset is freed, the dropped texture; the list still references the other.
        Assert.Equal(1, LooseAssets.UnloadUnreferenced());
        Assert.True(droppedResource.Disposed);
        Assert.False(heldResource.Disposed);
        Assert.True(AliveWith(holder, heldResource));

        // Clearing the list gives up the last reference, so the same call now frees the second
        // texture and no loose asset is left.
        holder.Clear();
        Assert.Equal(1, LooseAssets.UnloadUnreferenced());
        Assert.True(heldResource.Disposed);
        Assert.Equal(0, LooseAssets.Count);
    }

    /// <summary>Reads and draws every texture of a new bundle of <paramref name="count"/>, then unloads it keeping them.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<Resource> LooseTextures(string bundleName, int count)
    {
        var writer = new BundleWriter(bundleName);
        for (var i = 0; i < count; i++)
            writer.Add("t" + i, AssetKind.Texture2D, PngFile.RedOverBlue);
        var bundle = AssetBundle.LoadFromFile(_files.Write(writer))!;
        // ToList makes the lazy Select run here. Without it the textures would be loaded when the
        // result is first enumerated, after the bundle is unloaded.
        var resources = Enumerable.Range(0, count).Select(i => Drawn(bundle, "t" + i)).ToList();
        bundle.Unload(false);
        return resources;
    }

    [Fact]
    public void Without_a_request_the_resources_of_collected_assets_come_back_as_more_assets_turn_loose()
    {
        // The list holds resources, not textures, so the collection below can take all 64 textures
        // of the first bundle.
        var first = LooseTextures("first.assetbundle", 64);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // UnloadUnreferenced is not called in this test. Turning another 64 assets loose is what
        // makes the tracker sweep out the collected ones, so the final count is 64 and not 128.
        LooseTextures("second.assetbundle", 64);

        Assert.All(first, r => Assert.True(r.Disposed));
        Assert.Equal(64, LooseAssets.Count);
    }

    [Fact]
    public void Assets_unloaded_with_their_bundle_or_destroyed_are_not_kept_loose()
    {
        var bundle = TwoTextures();
        bundle.LoadAsset<Texture2D>("held");
        // Unload(true) destroys the asset together with its bundle, so it never becomes loose. The
        // same bundle can then be loaded again below.
        bundle.Unload(true);
        Assert.Equal(0, LooseAssets.Count);

        var again = TwoTextures();
        var destroyed = again.LoadAsset<Texture2D>("held")!;
        again.Unload(false);
        // This texture did turn loose first; destroying it takes it off the tracker, so the
        // request finds nothing left to free.
        EngineObject.DestroyImmediate(destroyed);

        Assert.Equal(0, LooseAssets.UnloadUnreferenced());
        Assert.Equal(0, LooseAssets.Count);
    }

    /// <summary>Reads the panel template and draws the texture it shows; nothing of it stays on this frame.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Resource PanelShowing(string bundleName)
    {
        // The name serves as the file name and as the prefix of the texture reference, so the two
        // have to agree. In the raw string below, double braces insert the value and single ones
        // are plain JSON.
        var writer = new BundleWriter(bundleName + ".assetbundle");
        writer.Add("icons", AssetKind.Texture2D, PngFile.RedOverBlue);
        writer.Add("Panel", AssetKind.GameObject, BundleFixtures.Text(
            $$"""{ "name": "Panel", "components": [ { "type": "RawImage", "texture": "{{bundleName}}/icons" } ] }"""));
        var bundle = AssetBundle.LoadFromFile(_files.Write(writer))!;
        var template = bundle.LoadAsset<GameObject>("Panel")!;
        var resource = new Resource();
        template.GetComponent<UI.RawImage>()!.Texture!.BackendHandle = resource;
        bundle.Unload(false);
        return resource;
    }

    [Fact]
    public void A_template_of_an_unloaded_bundle_goes_once_nothing_holds_it_and_frees_what_it_showed()
    {
        var shown = PanelShowing("bag");
        // A frame, as in a game: graphics queued for a refill are let go of when the UI update ran.
        _host.Step();

        // Two assets go in one call: the template and the texture that only its RawImage
        // referenced.
        Assert.Equal(2, LooseAssets.UnloadUnreferenced());
        Assert.True(shown.Disposed);
        Assert.Equal(0, LooseAssets.Count);
    }

    [Fact]
    public void A_held_template_of_an_unloaded_bundle_still_makes_copies_that_show_its_texture()
    {
        var writer = new BundleWriter("map.assetbundle");
        writer.Add("tiles", AssetKind.Texture2D, PngFile.RedOverBlue);
        writer.Add("Panel", AssetKind.GameObject, BundleFixtures.Text(
            """{ "name": "Panel", "components": [ { "type": "RawImage", "texture": "map/tiles" } ] }"""));
        var bundle = AssetBundle.LoadFromFile(_files.Write(writer))!;
        var template = bundle.LoadAsset<GameObject>("Panel")!;
        bundle.Unload(false);

        // Nothing is freed: the template is used again below, so it stays referenced, and it
        // reaches the texture through its RawImage. The copy can therefore still show it although
        // the bundle is gone.
        Assert.Equal(0, LooseAssets.UnloadUnreferenced());
        var copy = GameObject.Instantiate(template);

        Assert.True(copy.IsAlive && copy.ActiveInHierarchy);
        Assert.True(copy.GetComponent<UI.RawImage>()!.Texture is { IsAlive: true, Width: 4, Height: 2 });
    }
}
