namespace Corvane.Player.Tests.Support;

/// <summary>
/// The window the sample's screenshot tests open: three quarters of the 720 × 1280 reference canvas, so the
/// scaler's factor is 0.75 and it fits a 1280 × 1024 display.
/// </summary>
public static class SampleWindow
{
    public const int Width = 540;
    public const int Height = 960;
    public const float Scale = Width / 720f;

    /// <summary>A rectangle given in canvas units from the window's centre, y up, as templates place things.</summary>
    public static PixelRect At(float x, float y, float width, float height) =>
        PixelRect.Centred(Width / 2f + x * Scale, Height / 2f - y * Scale, width * Scale, height * Scale);
}
