/*
 * Checks loading images into textures and writing pixels, with the rule that row zero is the
 * bottom row. Input that does not fit is refused: LoadImage returns false, while FromImage and
 * SetPixels throw.
 */
using Corvane.Engine.Rendering;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Engine.Tests.Rendering.Textures;

public sealed class Texture2DTests
{
    /// <summary>
    /// Rows are listed from the top: red and green above, blue and half-transparent white below.
    /// </summary>
    private static readonly byte[] s_png = PngFile.Rows([PngFile.Red, PngFile.Green], [PngFile.Blue, new Rgba(255, 255, 255, 128)]);

    [Fact]
    public void Png_bytes_load_with_row_zero_at_the_bottom_and_move_the_version()
    {
        var texture = new Texture2D(8, 8);
        var version = texture.Version;

        Assert.True(texture.LoadImage(s_png));

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Blue is in the last row of the file and so becomes y 0. Texture2D(8, 8) took on the
        // image's size of 2 by 2.
        Assert.Equal(new Color32(0, 0, 255, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255, 128), texture.GetPixel(1, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 255, 0, 255), texture.GetPixel(1, 1));
        Assert.NotEqual(version, texture.Version);
    }

    [Fact]
    public void Bytes_that_are_no_image_leave_the_texture_unchanged()
    {
        var texture = new Texture2D(3, 1);
        // A marker pixel, to show that a failed load keeps the contents as well as the size.
        texture.SetPixel(2, 0, Color32.White);

        Assert.False(texture.LoadImage([1, 2, 3, 4]));
        Assert.Equal((3, 1, Color32.White), (texture.Width, texture.Height, texture.GetPixel(2, 0)));
        Assert.Throws<InvalidDataException>(() => Texture2D.FromImage([0], "broken"));
    }

    [Fact]
    public void Pixel_blocks_write_inside_and_refuse_to_leave_the_texture()
    {
        var texture = new Texture2D(4, 4);
        var red = new Color32(255, 0, 0, 255);

        // The block starts at x 1, y 2 and covers x 1 to 2 and y 2 to 3, so (2, 3) is its far
        // corner.
        texture.SetPixels(1, 2, 2, 2, [red, red, red, red]);

        Assert.Equal(red, texture.GetPixel(2, 3));
        Assert.Equal(default, texture.GetPixel(0, 0));
        // The block would reach 3 + 2 = 5 in a texture 4 wide. The next call passes one pixel
        // where the whole texture needs 16.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixels(3, 3, 2, 2, [red, red, red, red]));
        Assert.Throws<ArgumentException>(() => texture.SetPixels([red]));
    }
}
