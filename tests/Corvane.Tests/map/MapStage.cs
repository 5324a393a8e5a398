using System.Numerics;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.TileMaps;
using Corvane.Scripting;
using Corvane.Tests.Resources;

namespace Corvane.Tests.Map;

/// <summary>
/// A host with the resource and Lua managers, the bundles "sharedshaders" and "sharedmats" (the three fog
/// materials) loaded unless told otherwise, the recording backend, a camera, and an 8 × 4 map of 32-pixel
/// cells with a four-tile set, its root and its controller.
/// </summary>
internal sealed class MapStage : IDisposable
{
    public const int Width = 8;
    public const int Height = 4;

    public MapStage(bool withSharedMaterials = true)
    {
        var shaders = Resources.Bundle("sharedshaders.assetbundle");
        shaders.Add("Fog", AssetKind.Shader, Shader("Fog", "Default"));
        shaders.Add("FogBlur", AssetKind.Shader, Shader("FogBlur", "Horizontal", "Vertical"));
        shaders.Add("FogLerp", AssetKind.Shader, Shader("FogLerp", "Default"));
        var materials = Resources.Bundle("sharedmats.assetbundle", "sharedshaders.assetbundle");
        foreach (var name in (string[])["Fog", "FogBlur", "FogLerp"])
            materials.Add(name, AssetKind.Material, ResourceFixture.Text($$"""{ "shader": "sharedshaders/{{name}}" }"""));
        Resources.Start();
        if (withSharedMaterials)
            Resources.Manager.LoadAssetBundleSync("sharedmats");
        Graphics.Use(Resources.Host.Host.Loop, Backend);

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        Map = new GameObject("Map");
        Map.AddComponent<Grid>().CellSize = new Vector3(0.32f, 0.32f, 0);
        Root = Map.AddComponent<TileMapRoot>();
        (Root.Width, Root.Height, Root.TileWidth, Root.TileHeight) = (Width, Height, 32, 32);
        var sheet = new Texture2D(128, 32) { Name = "sheet" };
        var set = new TileSet("set", 32, 32);
        for (var id = 0; id < 4; id++)
            set.Add(id, sheet, new Vector4(id * 32, 0, 32, 32));
        Root.AddTileSet(1, set);
        Controller = Map.AddComponent<TileMapController>();
    }

    public ResourceFixture Resources { get; } = new();

    public HeadlessRenderBackend Backend { get; } = new();

    public GameObject Map { get; }

    public TileMapRoot Root { get; }

    public TileMapController Controller { get; }

    public IReadOnlyList<string> Logs => Resources.Logs;

    public TileFog Fog => Root.Fog!;

    public void Step(int frames = 1) => Resources.Host.Host.Step(frames);

    /// <summary>Steps whole frames of the test clock until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Engine.Testing.TestHost.SecondsPerFrame - 0.001f));

    public int Count(string text) => Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    public Tile Tile(int number) => Root.TileSet!.Tiles[number - 1];

    /// <summary>The layer's tile number (1-based) at column and row (both from 1), or 0 for none.</summary>
    public int TileAt(int layer, int column, int row)
    {
        Assert.True(Root.GetTileByLayer(layer, out var tiles));
        return tiles.GetTile(Grid.CellOf(column - 1, row - 1)) is { } tile ? tile.Id + 1 : 0;
    }

    /// <summary>Runs a chunk with the controller as the global "map".</summary>
    public void Run(string chunk)
    {
        var state = Resources.Lua.GetLuaState()!;
        using (var globals = state.GetTable("_G")!)
            globals["map"] = Controller;
        state.DoString(chunk);
    }

    public void Dispose() => Resources.Dispose();

    /// <summary>A shader file with the named passes, each drawing white.</summary>
    internal static byte[] Shader(string name, params string[] passes)
    {
        var text = new StringBuilder($"@shader {name}\n");
        foreach (var pass in passes)
            text.Append($"@pass {pass}\n@vertex\n#version 330\nvoid main() {{ gl_Position = vec4(0.0); }}\n@fragment\n#version 330\nout vec4 c;\nvoid main() {{ c = vec4(1.0); }}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }
}
