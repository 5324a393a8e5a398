/*
 * Checks which strings parse as HTML colours, by hex digits or by name, and that other input, null
 * included, returns false instead of throwing.
 */
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Tests.Rendering.Colors;

public sealed class ColorUtilityTests
{
    [Theory]
    [InlineData("#ff000080", 255, 0, 0, 128)]
    [InlineData("#0F0", 0, 255, 0, 255)]
    [InlineData("#00ff00", 0, 255, 0, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Yellow", 255, 255, 0, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color color));
        // Compared as bytes, so float channels need no tolerance. A short form doubles each digit:
        // "#0F0" gives green 0xFF, and a missing alpha gives 255.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), (Color32)color);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#gg0000")]
    [InlineData("nocolour")]
    [InlineData(null)]
    public void Non_colours_do_not_parse(string? text) => Assert.False(ColorUtility.TryParseHtmlString(text, out Color _));
}
