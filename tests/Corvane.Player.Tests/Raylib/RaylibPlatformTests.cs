/*
 * Opens real Raylib windows to check how RaylibPlatform puts a frame together and saves it. A
 * frame is presented first and then written to a PNG, which is read back after the platform has
 * been disposed.
 */
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Player.Tests.Support;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Corvane.Player.Tests.Raylib;

public sealed class RaylibPlatformTests : IDisposable
{
    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [DisplayFact]
    public void TheScreenshotHoldsTheClearedFrameWithTheRenderPassOnTop()
    {
        var shot = _temp.Combine("nested", "frame.png");
        using (var platform = new RaylibPlatform(160, 120) { RenderPass = new TopLeftSquare() })
        {
            Assert.Equal((160, 120), (platform.ScreenWidth, platform.ScreenHeight));
            platform.Present();
            platform.SaveScreenshot(shot);
        }

        var image = Png.Read(shot);
        Assert.Equal((160, 120), (image.Width, image.Height));
        var slate = RaylibPlatform.ClearColor;
        // Pixel (120, 90) lies outside the 20 by 20 square and must keep the clear colour; (5, 5)
        // lies inside it, so red there shows the pass was drawn after the clear.
        Assert.Equal((slate.R, slate.G, slate.B), Png.PixelAt(image, 120, 90));
        Assert.Equal(((byte)255, (byte)0, (byte)0), Png.PixelAt(image, 5, 5));
    }

    [DisplayFact]
    public void AScreenshotMustBeAPng()
    {
        using var platform = new RaylibPlatform(64, 64);

        Assert.Throws<ArgumentException>(() => platform.SaveScreenshot(_temp.Combine("frame.bmp")));
    }

    private sealed class TopLeftSquare : IRaylibRenderPass
    {
        public void Render(int screenWidth, int screenHeight) => Rl.DrawRectangle(0, 0, 20, 20, new Color(255, 0, 0, 255));
    }
}
