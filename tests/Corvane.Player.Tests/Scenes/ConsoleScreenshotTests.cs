using System.Globalization;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using Corvane.TestSupport.Processes;
using static Corvane.Player.Tests.Support.SampleWindow;
using static Corvane.Player.Tests.Support.ScreenCapture;

namespace Corvane.Player.Tests.Scenes;

/// <summary>
/// The player process in a real window over a build of the sample game: once the login window is up, a
/// developer's file opens the debug console, empties it and writes a few lines. The last frame shows the
/// console's dark backdrop over the login window (its button still faintly there), its bar, and the lines
/// at the bottom of the log. Places are canvas units (720×1280 reference) at the window's scale.
/// </summary>
public sealed class ConsoleScreenshotTests : IDisposable
{

    // The backdrop (0.05, 0.07, 0.09) at 92% over the login background and over its button's face.
    private static readonly (byte, byte, byte) OverBackground = (13, 20, 26);
    private static readonly (byte, byte, byte) OverButton = (18, 32, 32);
    private static readonly (byte, byte, byte) Bar = Hex("#1B2027");
    private static readonly (byte, byte, byte) InfoInk = Hex("#D8DEE6");
    private static readonly (byte, byte, byte) TitleInk = Hex("#F2C14E");

    private static readonly PixelRect TitleBox = At(0, 400, 640, 120);
    private static readonly PixelRect ButtonFace = At(-130, -200, 40, 70);
    private static readonly PixelRect BarEnd = new(Width - 40, 8, 30, 32);
    // The log's lowest rows: above the prompt (64 units) and the log's margin (8), a few rows of 24.
    private static readonly PixelRect NewestRows = new(10, Height - (int)((72 + 4 * 24) * Scale), 300, (int)(4 * 24 * Scale));

    private const string OpenConsole = """
        while Engine.GameObject.Find("LoginPanel") == nil do coroutine.step() end
        coroutine.step(10)
        DebugConsole.Show()
        DebugConsole.Clear()
        DebugConsole.Log("the console over the login window")
        print("a script's print line")
        DebugConsole.Log("three lines at the bottom")
        coroutine.step(5)
        """;

    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [DisplayFact]
    public void The_open_console_covers_the_login_window_with_its_backdrop_bar_and_newest_lines()
    {
        var content = SampleContent.Build(_temp.Combine("build"));
        var screenshot = _temp.Combine("console.png");
        var steps = _temp.Combine("open-console.lua");
        File.WriteAllText(steps, OpenConsole);

        var run = PlayerProcess.Run(["--content", content, "--device", _temp.Combine("device"), "--reset-device",
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            "--after-start", steps, "--screenshot", screenshot]);

        Assert.True(run.ExitCode == PlayerRunner.ExitClean, run.Output + run.Error);
        Assert.Contains("[lua] a script's print line", run.Output, StringComparison.Ordinal);
        var shot = new ScreenCapture(screenshot, Png.Read(screenshot));

        var beside = new PixelRect(Width / 2 + 150, Height / 2 - 60, 40, 40);
        shot.Require(shot.Count(beside, p => Near(p, OverBackground, 4)) == beside.Width * beside.Height,
            "the backdrop does not cover the login background", new Expected(beside, OverBackground));
        shot.Require(shot.Count(ButtonFace, p => Near(p, OverButton, 4)) == ButtonFace.Width * ButtonFace.Height,
            "the login button does not show faintly beneath the backdrop", new Expected(ButtonFace, OverButton));
        var title = shot.Count(TitleBox, p => Near(p, TitleInk, 60));
        shot.Require(title == 0, $"{title} pixels of the login title show through the console", new Expected(TitleBox, OverBackground));
        shot.Require(shot.Count(BarEnd, p => Near(p, Bar, 4)) == BarEnd.Width * BarEnd.Height,
            "the console's bar is not at the top", new Expected(BarEnd, Bar));
        var ink = shot.Count(NewestRows, p => Near(p, InfoInk, 60));
        shot.Require(ink > NewestRows.Width * NewestRows.Height / 40, $"the newest lines show {ink} pixels of text",
            new Expected(NewestRows, InfoInk));
    }
}
