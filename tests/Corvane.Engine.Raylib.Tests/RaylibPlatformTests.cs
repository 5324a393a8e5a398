/*
 * Checks the platform on the shared window: its size, its focus, and the frame it saves as a PNG.
 * The main test draws a red square in a render pass, presents, saves, and reads single pixels back
 * from the file. Every test body that touches the platform goes through SharedWindow.Run.
 */
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Raylib.Tests.Support;
using Corvane.Engine.Rendering;
using Corvane.TestSupport.Display;
using Color = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class RaylibPlatformTests(SharedWindow window) : IDisposable
{
    /// <summary>
    /// Each test gets its own directory, which Dispose deletes with whatever was saved in it.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("corvane-raylib-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [DisplayFact]
    public void TheScreenshotHoldsTheClearedFrameWithTheRenderPassOnTop()
    {
        // The "nested" directory does not exist yet, so saving has to create it.
        var shot = Path.Combine(_temp, "nested", "frame.png");
        window.Run(160, 120, platform =>
        {
            platform.RenderPass = new TopLeftSquare();
            Assert.Equal((160, 120), (platform.ScreenWidth, platform.ScreenHeight));
            platform.Present();
            platform.SaveScreenshot(shot);
        });

        var image = Texture2D.FromImage(File.ReadAllBytes(shot));
        Assert.Equal((160, 120), (image.Width, image.Height));
        var slate = RaylibPlatform.ClearColor;
        // The point (120, 90) lies outside the 20 × 20 square and shows the clear colour; (5, 5)
        // lies inside it and must be red.
        Assert.Equal((slate.R, slate.G, slate.B), PixelAt(image, 120, 90));
        Assert.Equal(((byte)255, (byte)0, (byte)0), PixelAt(image, 5, 5));
    }

    [DisplayFact]
    public void AScreenshotMustBeAPng()
    {
        window.Run(64, 64, platform =>
            Assert.Throws<ArgumentException>(() => platform.SaveScreenshot(Path.Combine(_temp, "frame.bmp"))));
    }

    [DisplayFact]
    public void AnOpenWindowHasTheFocus()
    {
        window.Run(64, 64, platform =>
        {
            // One frame is presented before the focus is read.
            platform.Present();
            Assert.True(platform.IsFocused);
        });
    }

    private static (byte R, byte G, byte B) PixelAt(Texture2D image, int x, int yFromTop)
    {
        // GetPixel counts rows from the bottom, so a row from the top is turned over: row 5 of a
        // 120-pixel image becomes 114.
        var pixel = image.GetPixel(x, image.Height - 1 - yFromTop);
        return (pixel.R, pixel.G, pixel.B);
    }

    private sealed class TopLeftSquare : IRaylibRenderPass
    {
        public void Render(int screenWidth, int screenHeight) => Rl.DrawRectangle(0, 0, 20, 20, new Color(255, 0, 0, 255));
    }
}
