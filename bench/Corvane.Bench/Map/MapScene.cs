/*
 * Builds a fixed, fully covered tile map whose quad count is known in advance, so that a measured
 * frame can be checked against it. The constructor sets up the camera, then the tile set, then the
 * map size and its layers, and leaves the root and controller exposed for later fog calls.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.TileMaps;

namespace Corvane.Bench.Map;

/// <summary>
/// A map of <see cref="Cells"/> × <see cref="Cells"/> cells of 32 pixels with <see cref="Layers"/> full layers
/// built through the script controller, and an orthographic camera that sees all of it.
/// </summary>
internal sealed class MapScene
{
    public const int Cells = 256;
    public const int Layers = 3;
    public const int Quads = Cells * Cells * Layers;

    private const int TileKinds = 4;

    public MapScene()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the view's height in world units: 256 cells of 0.32 make 81.92, so 40.96. The map's
        // corner below uses the same half to centre it on the camera.
        camera.OrthographicSize = Cells * 0.32f / 2f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var map = new GameObject("Map");
        map.AddComponent<Grid>();
        Root = map.AddComponent<TileMapRoot>();
        Root.AddTileSet(1, TileSet());
        Controller = map.AddComponent<TileMapController>();
        var half = Cells * 0.32f / 2f;
        Controller.SetTileMap(-half, half, 32, 32, Cells, Cells);
        for (var layer = 0; layer < Layers; layer++)
        {
            Controller.GenTileMap(layer, 0);
            // Values run from 1 to 4, never 0, as the quad count needs every cell filled. Layer 0
            // starts 1, 4, 3, 2, the next row starts at 2, and each layer shifts by one, so
            // neighbours and stacked tiles differ.
            Controller.SetLayerAllTiles(layer, Cells, [.. Enumerable.Range(0, Cells * Cells).Select(i => 1 + (i * 7 + i / Cells + layer) % TileKinds)]);
        }
    }

    public TileMapRoot Root { get; }

    public TileMapController Controller { get; }

    // Four flat-coloured 32-pixel tiles side by side.
    private static TileSet TileSet()
    {
        var sheet = new Texture2D(32 * TileKinds, 32) { Name = "bench tiles" };
        // The column within the 128-pixel row picks the tile: pixel 168 is column 40, so tile 1.
        // The last two tiles are translucent.
        for (var i = 0; i < sheet.Pixels.Length; i++)
            sheet.Pixels[i] = (i % sheet.Width / 32) switch
            {
                0 => new Color32(70, 150, 70, 255),
                1 => new Color32(170, 130, 80, 255),
                2 => new Color32(50, 100, 190, 160),
                _ => new Color32(225, 205, 140, 120),
            };
        sheet.Apply();
        var set = new TileSet("bench", 32, 32);
        for (var id = 0; id < TileKinds; id++)
            set.Add(id, sheet, new Vector4(id * 32, 0, 32, 32));
        return set;
    }
}
