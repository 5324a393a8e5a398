using System.Globalization;
using Corvane.Bench.Measuring;
using Corvane.Content;
using Corvane.Engine;

namespace Corvane.Bench.Map;

/// <summary>
/// A 256 × 256 map with 3 full layers drawn in a window beside raw Raylib-cs drawing the same quads, and
/// SetFog turning 1000 cells with the sample's fog materials (<see cref="MapDrawComparison"/>, in a child
/// process). Figures are medians of the runs.
/// </summary>
internal static class MapSuite
{
    public static int Run()
    {
        using var scratch = new ScratchDirectory("map");
        var content = scratch.Combine("content");
        new ContentBuilder(new BuildOptions
        {
            SourceDirectory = Repository.SampleGame,
            Platform = RuntimePlatform.Android,
            ResVersion = 1,
            OutputDirectory = content,
        }, TextWriter.Null).Build();
        var result = MapDrawComparison.MeasureInChildProcess(content);
        Console.WriteLine($"{MapScene.Cells} x {MapScene.Cells} cells, {MapScene.Layers} layers, {MapScene.Quads} quads a frame in a "
            + $"{MapDrawComparison.Width} x {MapDrawComparison.Height} window; SetFog turns {MapDrawComparison.FogCells} cells a call (upload, copy and blur submitted)");
        if (result.Failure is not null)
            Console.WriteLine(result.Failure);
        Console.WriteLine($"map draw_ms={Ms(result.DrawMs)} raw_draw_ms={Ms(result.RawDrawMs)} setfog_ms={Ms(result.SetFogMs)}");
        return result.Failure is null ? 0 : 1;
    }

    private static string Ms(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
