using System.Globalization;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using Corvane.TestSupport.Processes;
using static Corvane.Player.Tests.Support.SampleWindow;
using static Corvane.Player.Tests.Support.ScreenCapture;

namespace Corvane.Player.Tests.Scenes;

/// <summary>
/// The player process in a real window over a build of the sample game, from a fresh device: once the
/// start is through, the scripts open the login window, whose title and login button the last frame shows.
/// Places come from the login template (canvas units from the centre, y up) at the window's scale.
/// </summary>
public sealed class LoginWindowScreenshotTests : IDisposable
{
    private const int ColourTolerance = 10;
    // At 30 frames a second: the start from a fresh device, the primary bundles and the window's load.
    private const int Frames = 300;

    private static readonly (byte, byte, byte) Background = Hex("#102A43");
    private static readonly (byte, byte, byte) TitleInk = Hex("#F2C14E");
    private static readonly (byte, byte, byte) ButtonFace = Hex("#4CC38A");

    private static readonly PixelRect TitleBox = At(0, 400, 640, 120);
    private static readonly PixelRect ButtonBox = At(0, -200, 320, 96);

    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [DisplayFact]
    public void The_first_frames_after_the_start_show_the_login_window_with_its_title_and_button()
    {
        var content = SampleContent.Build(_temp.Combine("build"));
        var screenshot = _temp.Combine("login.png");

        var run = PlayerProcess.Run(["--content", content, "--device", _temp.Combine("device"), "--reset-device",
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", screenshot]);

        Assert.True(run.ExitCode == PlayerRunner.ExitClean, run.Output + run.Error);
        var shot = new ScreenCapture(screenshot, Png.Read(screenshot));
        var corner = new PixelRect(8, 8, 24, 24);
        shot.Require(shot.Count(corner, p => Near(p, Background, ColourTolerance)) == 24 * 24,
            "the login window's background is not on screen", new Expected(corner, Background));

        var titleInk = shot.Count(TitleBox, p => Near(p, TitleInk, 40));
        shot.Require(titleInk > TitleBox.Width * TitleBox.Height / 50, $"the title's ink covers {titleInk} pixels of its box: not drawn",
            new Expected(TitleBox, TitleInk));

        // The face beside the label is the button's colour; the label in its middle stands out from it.
        var face = new PixelRect(ButtonBox.X + 6, ButtonBox.Y + 6, 40, ButtonBox.Height - 12);
        shot.Require(shot.Count(face, p => Near(p, ButtonFace, ColourTolerance)) == face.Width * face.Height,
            "the login button's face is not drawn", new Expected(face, ButtonFace));
        var label = PixelRect.Centred(ButtonBox.X + ButtonBox.Width / 2f, ButtonBox.Y + ButtonBox.Height / 2f, 90, 50);
        var labelInk = shot.Ink(label, ButtonFace).Count(inked => inked);
        shot.Require(labelInk > label.Width * label.Height / 20, $"the button's label covers {labelInk} pixels: not drawn",
            new Expected(label, Hex("#0E151C")));
    }
}
