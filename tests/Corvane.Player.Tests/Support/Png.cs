using StbImageSharp;

namespace Corvane.Player.Tests.Support;

/// <summary>Reads a PNG back as RGBA pixels, rows from the top.</summary>
public static class Png
{
    public static ImageResult Read(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }

    public static (byte R, byte G, byte B) PixelAt(ImageResult image, int x, int yFromTop)
    {
        var i = (yFromTop * image.Width + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
