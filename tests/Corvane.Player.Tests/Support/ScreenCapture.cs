using Corvane.Engine.Platform;
using Raylib_cs;
using StbImageSharp;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Player.Tests.Support;

/// <summary>A rectangle of a capture in pixels, rows from the top.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Centred(float centreX, float centreY, float width, float height) =>
        new((int)MathF.Round(centreX - width / 2), (int)MathF.Round(centreY - height / 2), (int)MathF.Round(width), (int)MathF.Round(height));
}

/// <summary>A region a check expects in one colour; painted into the expectation when the check fails.</summary>
public readonly record struct Expected(PixelRect Region, (byte R, byte G, byte B) Colour);

/// <summary>
/// One screenshot read back, with the region measurements the screenshot tests use. A failed check
/// writes the capture and the expectation side by side and names the file in the failure.
/// </summary>
public sealed class ScreenCapture(string path, ImageResult image)
{
    /// <summary>Saves the window's frame as shown now to <paramref name="pngPath"/> and reads it back.</summary>
    public static ScreenCapture Take(IPlatformBackend window, string pngPath)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.SaveScreenshot(pngPath);
        return new ScreenCapture(pngPath, Png.Read(pngPath));
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public (byte R, byte G, byte B) PixelAt(int x, int y) => Png.PixelAt(image, x, y);

    public static (byte R, byte G, byte B) Hex(string rgb) => (Convert.ToByte(rgb[1..3], 16), Convert.ToByte(rgb[3..5], 16), Convert.ToByte(rgb[5..7], 16));

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>The first and last column of <paramref name="row"/> whose pixel matches; null when none does.</summary>
    public (int First, int Last)? Extent(int row, Func<(byte R, byte G, byte B), bool> match)
    {
        int first = -1, last = -1;
        for (var x = 0; x < Width; x++)
        {
            if (!match(PixelAt(x, row)))
                continue;
            if (first < 0) first = x;
            last = x;
        }
        return first < 0 ? null : (first, last);
    }

    /// <summary>Per pixel of <paramref name="region"/>, row by row: whether it stands out from <paramref name="background"/>.</summary>
    public bool[] Ink(PixelRect region, (byte R, byte G, byte B) background, int threshold = 60)
    {
        var mask = new bool[region.Width * region.Height];
        for (var y = 0; y < region.Height; y++)
            for (var x = 0; x < region.Width; x++)
                mask[y * region.Width + x] = !Near(PixelAt(region.X + x, region.Y + y), background, threshold);
        return mask;
    }

    public int Count(PixelRect region, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = region.Y; y < region.Y + region.Height; y++)
            for (var x = region.X; x < region.X + region.Width; x++)
                count += match(PixelAt(x, y)) ? 1 : 0;
        return count;
    }

    public void Require(bool condition, string failure, params Expected[] expected)
    {
        if (!condition)
            Assert.Fail($"{failure}; capture (left) and expectation (right): {WriteSideBySide(expected)}");
    }

    private string WriteSideBySide(Expected[] expected)
    {
        var report = Path.Combine(Path.GetTempPath(), "corvane-screenshots", $"{Path.GetFileNameWithoutExtension(path)}-{Guid.NewGuid():N}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(report)!);
        var capture = Rl.LoadImage(path);
        var sheet = Rl.GenImageColor(Width * 2, Height, Color.Black);
        try
        {
            var whole = new Rectangle(0, 0, Width, Height);
            Rl.ImageDraw(ref sheet, capture, whole, whole, Color.White);
            Rl.ImageDraw(ref sheet, capture, whole, new Rectangle(Width, 0, Width, Height), Color.White);
            foreach (var (region, (r, g, b)) in expected)
            {
                Rl.ImageDrawRectangle(ref sheet, Width + region.X, region.Y, region.Width, region.Height, new Color(r, g, b, (byte)255));
                Rl.ImageDrawRectangleLines(ref sheet, new Rectangle(Width + region.X - 1, region.Y - 1, region.Width + 2, region.Height + 2), 1, Color.Magenta);
            }
            Rl.ExportImage(sheet, report);
        }
        finally
        {
            Rl.UnloadImage(sheet);
            Rl.UnloadImage(capture);
        }
        return report;
    }
}
