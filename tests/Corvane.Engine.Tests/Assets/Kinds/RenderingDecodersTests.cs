/*
 * Checks that shaders, materials, shader variant collections and fonts decode from bundle bytes
 * into working engine objects. Most tests call LoadShared, which writes one bundle through the
 * fixture, loads it and leaves the test to ask for an asset by name. xUnit builds a new instance
 * of the class for each test, so each one gets its own host and fixture files, and Dispose
 * releases both. The warm-up test also swaps in a recording backend to see which passes reach it.
 */
using System.Numerics;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Engine.Tests.Assets.Kinds;

public sealed class RenderingDecodersTests : IDisposable
{
    /// <summary>
    /// The shader's own name, "Test/Gray", differs on purpose from the asset name "Gray" it is
    /// stored under. The two pass names are what the pass count and the precompile order are
    /// checked against.
    /// </summary>
    private static readonly string s_shaderText = ShaderSource.Plain("Test/Gray", "First", "Second");

    private readonly TestHost _host = new();
    private readonly BundleFixtures _files = new();

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Builds on the fixture's sample bundle, which supplies the "icon" texture used below. A
    /// reference such as "sharedshaders/Gray" is the bundle's file name without its extension, a
    /// slash and the asset name, while "UI/Default" resolves to a built-in shader that no bundle
    /// holds.
    /// </summary>
    private AssetBundle LoadShared()
    {
        var writer = BundleFixtures.Sample("sharedshaders.assetbundle");
        writer.Add("Gray", AssetKind.Shader, BundleFixtures.Text(s_shaderText));
        writer.Add("GrayMat", AssetKind.Material, BundleFixtures.Text("""
            { "shader": "sharedshaders/Gray", "renderQueue": 2000,
              "properties": { "_Amount": 0.25, "_MainTex": "sharedshaders/icon", "_Color": { "color": [1, 0, 0, 1] }, "_Offset": { "vector": [1, 2, 3, 4] } } }
            """));
        writer.Add("Plain", AssetKind.Material, BundleFixtures.Text("""{ "shader": "UI/Default" }"""));
        writer.Add("Mask", AssetKind.Material, BundleFixtures.Text("""
            { "shader": "UI/Default", "stencil": { "compare": "Always", "ref": 1, "pass": "Replace", "colorWrite": false } }
            """));
        // Three variants over two distinct shaders: Gray is listed twice, with and without a
        // keyword, so the variant count and the shader count differ.
        writer.Add("Variants", AssetKind.ShaderVariantCollection, BundleFixtures.Text("""
            { "variants": [ { "shader": "sharedshaders/Gray", "keywords": ["GRAY_ON"] }, { "shader": "sharedshaders/Gray" }, { "shader": "UI/Default" } ] }
            """));
        // Names a shader the bundle does not contain, so that loading this material fails.
        writer.Add("Lost", AssetKind.Material, BundleFixtures.Text("""{ "shader": "sharedshaders/Absent" }"""));
        return AssetBundle.LoadFromFile(_files.Write(writer))!;
    }

    [Fact]
    public void A_shader_loads_and_becomes_findable_by_its_own_name()
    {
        var shader = LoadShared().LoadAsset<Shader>("Gray")!;

        Assert.Equal("Test/Gray", shader.Name);
        Assert.Equal(2, shader.PassCount);
        // Find goes by the name inside the shader text; the asset name is used for the bundle
        // lookup alone.
        Assert.Same(shader, Shader.Find("Test/Gray"));
    }

    [Fact]
    public void A_material_carries_its_stencil_state_and_one_without_keeps_the_test_off()
    {
        var bundle = LoadShared();

        Assert.Equal(
            new StencilState(CompareFunction.Always, Reference: 1, PassOp: StencilOp.Replace, ColorWrite: false),
            bundle.LoadAsset<Material>("Mask")!.Stencil);
        Assert.False(bundle.LoadAsset<Material>("Plain")!.Stencil.Enabled);
    }

    [Fact]
    public void A_material_gets_its_shader_queue_and_properties()
    {
        var bundle = LoadShared();

        var material = bundle.LoadAsset<Material>("GrayMat")!;

        // Loading the shader again must give the very instance the material resolved, which shows
        // that a reference and a direct load share one object. The same holds for the texture
        // below.
        Assert.Same(bundle.LoadAsset<Shader>("Gray"), material.Shader);
        Assert.Equal(2000, material.RenderQueue);
        Assert.Equal(0.25f, material.GetFloat("_Amount"));
        Assert.Same(bundle.LoadAsset<Texture2D>("icon"), material.MainTexture);
        Assert.Equal(new Color(1, 0, 0, 1), material.Color);
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_Offset"));
        Assert.Same(BuiltinShaders.UiDefault, bundle.LoadAsset<Material>("Plain")!.Shader);
        // An unresolved shader fails the whole material: the load returns null, and a log line
        // names both the asset and the reference it could not find.
        Assert.Null(bundle.LoadAsset<Material>("Lost"));
        Assert.Contains(_host.Logs, line => line.Contains("'Lost'") && line.Contains("sharedshaders/Absent"));
    }

    [Fact]
    public void Warming_up_hands_each_pass_of_each_listed_shader_to_a_precompiling_backend()
    {
        var backend = new PrecompilingBackend();
        // The backend has to be in use before WarmUp runs, because the passes go to the backend
        // that is current then.
        Graphics.Use(_host.Loop, backend);
        var variants = LoadShared().LoadAsset<ShaderVariantCollection>("Variants")!;

        Assert.Equal(3, variants.VariantCount);
        Assert.Equal(2, variants.ShaderCount);
        Assert.Equal(["GRAY_ON"], variants.Variants[0].Keywords);
        Assert.False(variants.IsWarmedUp);
        variants.WarmUp();

        Assert.True(variants.IsWarmedUp);
        // Gray appears in two variants but its passes are handed over once, so the list holds 2 +
        // 1 = 3 passes and not 5, in the order the shaders are first listed.
        Assert.Equal(["First", "Second", "Default"], backend.Precompiled.Select(p => p.Name));
    }

    [Fact]
    public void A_font_decodes_from_truetype_bytes()
    {
        // Reads a font installed on the system, so the test needs that file at this path;
        // ReadAllBytes throws if it is absent.
        var path = Path.Combine("/usr/share/fonts/truetype/wqy", Font.DefaultFontFile);
        var writer = new BundleWriter("fonts.assetbundle");
        writer.Add("MicroHei", AssetKind.Font, File.ReadAllBytes(path));

        var font = AssetBundle.LoadFromFile(_files.Write(writer))!.LoadAsset<Font>("MicroHei")!;

        // The font takes the name of its bundle entry, not that of the file its bytes came from.
        Assert.Equal("MicroHei", font.Name);
        Assert.True(font.HasCharacter('你'));
    }

    /// <summary>
    /// Adds the precompiling interface to a headless backend and records the passes in call order.
    /// Rendering calls are forwarded unchanged, so the loop can draw with it as usual.
    /// </summary>
    private sealed class PrecompilingBackend : IRenderBackend, IShaderPrecompiler
    {
        private readonly HeadlessRenderBackend _inner = new();

        public List<ShaderPass> Precompiled { get; } = [];

        public void Precompile(ShaderPass pass) => Precompiled.Add(pass);

        public void BeginFrame(int screenWidth, int screenHeight) => _inner.BeginFrame(screenWidth, screenHeight);

        public void SetTarget(RenderTexture? target, TargetClear clear) => _inner.SetTarget(target, clear);

        public void Draw(DrawBatch batch, in Matrix4x4 viewProjection, in RenderSortKey key) => _inner.Draw(batch, viewProjection, key);

        public void Blit(Texture source, RenderTexture? destination, Material material, int pass) => _inner.Blit(source, destination, material, pass);

        public void EndFrame() => _inner.EndFrame();

        public void Dispose() => _inner.Dispose();
    }
}
