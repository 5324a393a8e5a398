/*
 * Loads a small bundle of a texture, sprite, sound and material, then reads and changes those
 * assets from Lua. The constructor fills the bundle, starts the resource manager, loads the bundle
 * synchronously and leaves the manager in the Lua global res. The tests depend on that order:
 * their typed loaders name the bundle 'art' and expect it to be loaded already.
 */
using Corvane.Engine.Assets;
using Corvane.TestSupport.Fixtures;
using Corvane.Tests.Resources;

namespace Corvane.Tests.Script.Binding;

/// <summary>What scripts read of the assets the resource manager's typed loaders hand them.</summary>
public sealed class EngineAssetBindingTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public EngineAssetBindingTests()
    {
        var art = _res.Bundle("art.assetbundle");
        art.Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        // Shares the name "icon" with the texture and refers to it; the asset kind keeps the two
        // apart, so each typed loader finds its own.
        art.Add("icon", AssetKind.Sprite, ResourceFixture.Text("""{ "texture": "icon" }"""));
        // 400 samples at 8000 per second last 0.05 seconds, the Length expected below.
        art.Add("click", AssetKind.AudioClip, WavFile.Mono16(new short[400], frequency: 8000));
        art.Add("Plain", AssetKind.Material, ResourceFixture.Text("""{ "shader": "UI/Default" }"""));
        _res.Start().LoadAssetBundleSync("art");
        _res.Lua.DoString("res = Corvane.LuaHelper.GetResManager()");
    }

    public void Dispose() => _res.Dispose();

    private object? Eval(string expression) => _res.Lua.GetLuaState()!.DoString("return " + expression)?[0];

    // The red-over-blue image is 4 pixels wide and 2 high.
    [Theory]
    [InlineData("res:LoadTextureSyncFromBundle('art', 'icon').Width", 4.0)]
    [InlineData("res:LoadTextureSyncFromBundle('art', 'icon').Height", 2.0)]
    [InlineData("res:LoadSpriteSyncFromBundle('art', 'icon').Rect.Width", 4.0)]
    [InlineData("res:LoadSpriteSyncFromBundle('art', 'icon').Texture.Height", 2.0)]
    [InlineData("res:LoadSpriteSyncFromBundle('art', 'icon').PixelsPerUnit", 100.0)]
    [InlineData("res:LoadSpriteSyncFromBundle('art', 'icon').Name", "icon")]
    [InlineData("res:LoadAudioClipSyncFromBundle('art', 'click').Samples", 400.0)]
    [InlineData("res:LoadAudioClipSyncFromBundle('art', 'click').Frequency", 8000.0)]
    [InlineData("res:LoadAudioClipSyncFromBundle('art', 'click').Length", 0.05)]
    [InlineData("res:LoadMaterialSyncFromBundle('art', 'Plain').Shader.Name", "UI/Default")]
    public void Scripts_read_the_basic_properties_of_loaded_assets(string expression, object expected)
    {
        var value = Eval(expression);

        // Numbers are compared to five decimals because 0.05 held in single precision widens to
        // about 0.0500000007, which is not exactly the double 0.05.
        if (expected is double number)
            Assert.Equal(number, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), 5);
        else
            Assert.Equal(expected, value);
    }

    [Fact]
    public void A_script_reads_and_paints_the_pixels_of_a_loaded_texture()
    {
        // Pixel rows count from the bottom, so y = 1 is the top, red row of this image. The
        // painted pixel (3, 0) is the bottom right corner, away from the one read before.
        _res.Lua.DoString("""
            local texture = res:LoadTextureSyncFromBundle('art', 'icon')
            local top = texture:GetPixel(0, 1)
            top_red, top_blue = top.R, top.B
            texture:SetPixel(3, 0, Engine.Color32.New(0, 255, 0, 255))
            texture.FilterMode = Engine.FilterMode.Point
            painted = texture:GetPixel(3, 0).G
            """);

        Assert.Equal(255.0, Eval("top_red"));
        Assert.Equal(0.0, Eval("top_blue"));
        Assert.Equal(255.0, Eval("painted"));
        // Loading again must return the same texture object, or the filter mode set by the script
        // would be missing.
        Assert.Equal(true, Eval("res:LoadTextureSyncFromBundle('art', 'icon').FilterMode == Engine.FilterMode.Point"));
    }

    [Fact]
    public void A_script_sets_a_materials_colour_and_reads_it_back()
    {
        _res.Lua.DoString("""
            local material = res:LoadMaterialSyncFromBundle('art', 'Plain')
            material.Color = Engine.Color.New(1, 0.5, 0, 1)
            green = material.Color.G
            """);

        // 0.5 is exact in binary floating point, so no tolerance is needed.
        Assert.Equal(0.5, Eval("green"));
    }
}
