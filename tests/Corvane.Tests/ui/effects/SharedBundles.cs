using Corvane.Engine.Assets;
using Corvane.Tests.Resources;

namespace Corvane.Tests.UI.Effects;

/// <summary>
/// The sample game's "sharedshaders" and "sharedmats" bundles, built from its asset files into a device and
/// loaded as primary bundles are, so the effects read the very materials and shader the game ships.
/// </summary>
internal static class SharedBundles
{
    private static readonly string Assets = Path.Combine(FindRepository(), "samples", "demo", "assets");

    public static ResourceFixture Install()
    {
        var fixture = new ResourceFixture();
        var shaders = fixture.Bundle("sharedshaders.assetbundle");
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "sharedshaders"), "*.shader.glsl"))
            shaders.Add(Path.GetFileName(file)[..^".shader.glsl".Length], AssetKind.Shader, File.ReadAllBytes(file));
        var materials = fixture.Bundle("sharedmats.assetbundle", "sharedshaders.assetbundle");
        foreach (var file in Directory.GetFiles(Path.Combine(Assets, "sharedmats"), "*.mat.json"))
            materials.Add(Path.GetFileName(file)[..^".mat.json".Length], AssetKind.Material, File.ReadAllBytes(file));
        fixture.Start();
        fixture.Manager.LoadAssetBundleSync("sharedshaders");
        fixture.Manager.LoadAssetBundleSync("sharedmats");
        return fixture;
    }

    private static string FindRepository()
    {
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "Corvane.sln")))
                return directory.FullName;
        }
        throw new InvalidOperationException("the repository (Corvane.sln) is not above " + AppContext.BaseDirectory);
    }
}
