/*
 * Fills an RGBA buffer from an index and encodes it as PNG in memory, so the same index gives the
 * same pixels.
 */
using StbImageWriteSharp;

namespace Corvane.Bench.Bundles;

/// <summary>Small RGBA icons drawn in code: a diagonal gradient in a hue of their own, ringed by a border.</summary>
internal static class SpriteImages
{
    public const int Size = 32;

    public static byte[] Png(int index)
    {
        var pixels = new byte[Size * Size * 4];
        // Index 5 gives 9, 229 and 243.
        var (r, g, b) = ((index * 53) % 256, (index * 97) % 256, (index * 151) % 256);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var at = (y * Size + x) * 4;
                var border = x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                // x + y runs from 0 to 62, so shade covers 0 to 255; averaging it with a channel
                // stays within a byte.
                var shade = (x + y) * 255 / (2 * Size - 2);
                pixels[at] = border ? (byte)255 : (byte)((r + shade) / 2);
                pixels[at + 1] = border ? (byte)255 : (byte)((g + shade) / 2);
                pixels[at + 2] = border ? (byte)255 : (byte)((b + 255 - shade) / 2);
                pixels[at + 3] = 255;
            }
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(pixels, Size, Size, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
