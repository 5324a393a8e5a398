using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Runtimes.TileMaps;

namespace Corvane.Runtimes.Tests.TileMaps;

/// <summary>
/// A map of 32×32-pixel cells at the origin with one layer, an orthographic camera and the recording
/// backend. The sheet is 64×32 texels holding tiles 0 and 1 side by side.
/// </summary>
internal sealed class MapStage : IDisposable
{
    public MapStage()
    {
        Graphics.Use(Host.Loop, Backend);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Transform.Position = new Vector3(0, 0, -10);
        Map = new GameObject("Map");
        Grid = Map.AddComponent<Grid>();
        Grid.CellSize = new Vector3(0.32f, 0.32f, 0);
        Sheet = new Texture2D(64, 32) { Name = "sheet" };
        Set = new TileSet("set", 32, 32);
        Set.Add(0, Sheet, new Vector4(0, 0, 32, 32));
        Set.Add(1, Sheet, new Vector4(32, 0, 32, 32));
        var layerObject = new GameObject("0");
        layerObject.Transform.SetParent(Map.Transform, false);
        layerObject.Transform.LocalPosition = new Vector3(0, -0.32f, 0);
        Layer = layerObject.AddComponent<TileLayer>();
        Renderer = layerObject.AddComponent<TileLayerRenderer>();
    }

    public TestHost Host { get; } = new(800, 600);

    public HeadlessRenderBackend Backend { get; } = new();

    public GameObject Map { get; }

    public Grid Grid { get; }

    public Texture2D Sheet { get; }

    public TileSet Set { get; }

    public TileLayer Layer { get; }

    public TileLayerRenderer Renderer { get; }

    public Tile Tile(int id) => Set.FindById(id)!;

    /// <summary>The layer's draws of the frame just stepped, in order.</summary>
    public List<RecordedCall> Draws()
    {
        Host.Step();
        return [.. Backend.Draws];
    }

    /// <summary>World positions of quad <paramref name="quad"/> of a draw, in corner order top-left, top-right, bottom-right, bottom-left.</summary>
    public static Vector3[] Corners(RecordedCall draw, int quad)
        => [.. Enumerable.Range(quad * 4, 4).Select(i => Vector3.Transform(draw.Batch!.Vertices[i].Position, draw.Batch.LocalToWorld))];

    public static Vector2[] Uvs(RecordedCall draw, int quad)
        => [.. Enumerable.Range(quad * 4, 4).Select(i => draw.Batch!.Vertices[i].Uv0)];

    public void Dispose() => Host.Dispose();
}
