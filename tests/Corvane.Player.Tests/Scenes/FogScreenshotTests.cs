using Corvane.Engine.Rendering;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using static Corvane.Player.Tests.Support.ScreenCapture;

namespace Corvane.Player.Tests.Scenes;

/// <summary>
/// The fog of war over the sample's village map in a real window, with the sample's own fog shaders: a
/// round hole cleared in the fog shows the map through a soft edge, and the hole opens wider as the fade
/// runs, until the shown picture is the blurred one.
/// </summary>
public sealed class FogScreenshotTests : IDisposable
{
    private const int HoleColumn = 8;
    private const int HoleRow = 14;
    private const float HoleRadius = 2.5f;
    private static readonly (byte, byte, byte) FogInk = (13, 15, 23);

    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [DisplayFact]
    public void A_cleared_hole_shows_the_map_through_a_blurred_edge_and_widens_over_the_fade()
    {
        var content = SampleContent.Build(_temp.Combine("build"));
        using var screen = new MapScreen(_temp, content);
        screen.Controller.GenFog(0, new Color(13 / 255f, 15 / 255f, 23 / 255f, 1));
        screen.Step(2);
        var covered = screen.Capture("covered");
        var (centreX, centreY) = MapScreen.CellCentre(HoleColumn, HoleRow);
        var row = new PixelRect(0, centreY, MapScreen.Width, 1);
        covered.Require(covered.Count(row, IsFog) > MapScreen.Width * 8 / 10, "the fog does not cover the map",
            new Expected(row, FogInk));

        screen.Controller.SetFog(HoleCells(), new int[HoleCells().Length]);
        screen.Step(6);
        var early = screen.Capture("early");
        screen.Step(8 * 30);
        var late = screen.Capture("late");

        // At the end of the fade the shown picture is the blurred target, level for level.
        var shown = screen.Renderer.ReadPixels(screen.Fog.Shown!);
        var target = screen.Renderer.ReadPixels(screen.Fog.Target!);
        var worst = shown.Zip(target, (a, b) => Math.Max(Math.Abs(a.A - b.A), Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)))).Max();
        Assert.True(worst <= 1, $"the fade ended {worst} levels short of the blurred picture");

        var earlyOpen = Open(early, centreY);
        var lateOpen = Open(late, centreY);
        late.Require(lateOpen > earlyOpen + MapScreen.Cell * MapScreen.PixelsPerUnit,
            $"the hole shows {earlyOpen} pixels of map across its middle early in the fade and {lateOpen} at its end: it does not widen",
            new Expected(PixelRect.Centred(centreX, centreY, 2 * HoleRadius * MapScreen.Cell * MapScreen.PixelsPerUnit, 4), (90, 140, 80)));
        late.Require(late.Count(new PixelRect(centreX - 3, centreY - 3, 6, 6), p => !IsFog(p)) == 36, "the middle of the hole is still fogged",
            new Expected(new PixelRect(centreX - 3, centreY - 3, 6, 6), (90, 140, 80)));

        // A blurred edge: between the last fully fogged and the first clear pixel lie many partly fogged ones.
        var edge = EdgeWidth(late, centreX, centreY);
        late.Require(edge >= MapScreen.Cell * MapScreen.PixelsPerUnit, $"the hole's edge turns from fog to map within {edge} pixels: not blurred",
            new Expected(new PixelRect(centreX - 150, centreY, 150, 2), FogInk));

    }

    private static int[] HoleCells()
    {
        var cells = new List<int>();
        for (var row = 1; row <= MapScreen.Rows; row++)
        {
            for (var column = 1; column <= MapScreen.Columns; column++)
            {
                var (dx, dy) = (column - HoleColumn, row - HoleRow);
                if (dx * dx + dy * dy <= HoleRadius * HoleRadius)
                    cells.Add((row - 1) * MapScreen.Columns + column);
            }
        }
        return [.. cells];
    }

    // The fog is nearly opaque: what shows through it stays close to its own colour.
    private static bool IsFog((byte R, byte G, byte B) p) => Near(p, FogInk, 24);

    private static int Open(ScreenCapture shot, int y) => shot.Count(new PixelRect(0, y, MapScreen.Width, 1), p => !IsFog(p));

    // Pixels from the hole's middle leftwards that are neither the map at full strength nor fog.
    private static int EdgeWidth(ScreenCapture shot, int centreX, int y)
    {
        var inside = shot.PixelAt(centreX, y);
        var partial = 0;
        for (var x = centreX; x > 0; x--)
        {
            var p = shot.PixelAt(x, y);
            if (IsFog(p))
                break;
            if (Brightness(p) < Brightness(inside) * 0.85f)
                partial++;
        }
        return partial;
    }

    private static float Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;
}
