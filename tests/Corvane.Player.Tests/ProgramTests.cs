/*
 * Starts the player as a separate process through PlayerProcess.Run and checks what a real process
 * shows: the exit code, the error text and the files left behind. Each test gives the player a
 * device folder inside its own temporary directory, which Dispose deletes.
 */
using Corvane.Engine.Raylib;
using Corvane.Player.Tests.Support;
using Corvane.TestSupport.Display;
using Corvane.TestSupport.Processes;

namespace Corvane.Player.Tests;

/// <summary>The built executable, run as a process: exit codes and what a user sees.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly TempDirectory _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void AHeadlessRunOfSomeFramesExitsZero()
    {
        var result = PlayerProcess.Run(["--headless", "--frames", "10", "--device", _temp.Combine("dev")]);

        // The error text is passed as the message, so a failed run shows the player's own report
        // and not just a wrong exit code.
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("Unhandled exception", result.Error);
    }

    [Theory]
    [InlineData(null, DisplayCheck.NoDisplayMessage)]
    [InlineData(":4711", "cannot open the display ':4711': is the X server (or Xvfb) running?")]
    public void WithoutAUsableDisplayTheWindowedPlayerSaysSoInOneLine(string? display, string expected)
    {
        // Without --headless the player needs a window. Both display variables are overridden, so
        // a desktop session on the test machine cannot supply one.
        var result = PlayerProcess.Run(
            ["--frames", "1", "--device", _temp.Combine("dev")],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("corvane: " + expected, result.Error.Trim());
    }

    [Fact]
    public void DesktopIsNoPlatformAndTheCallersFolderStaysEmpty()
    {
        var caller = _temp.Combine("caller");
        Directory.CreateDirectory(caller);

        var result = PlayerProcess.Run(["--platform", "Desktop", "--headless", "--frames", "10", "--device", _temp.Combine("dev")], workingDirectory: caller);

        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("corvane: bad value 'Desktop' for --platform: expected Android or iOS", result.Error.Trim());
        Assert.Empty(Directory.EnumerateFileSystemEntries(caller));
    }

    [DisplayFact]
    public void AWindowedRunWritesTheLastFrameAsPng()
    {
        // The shots folder is not created here; the player has to make it before it can write the
        // image.
        var shot = _temp.Combine("shots", "last.png");

        var result = PlayerProcess.Run(["--frames", "5", "--width", "270", "--height", "480", "--screenshot", shot, "--device", _temp.Combine("dev")]);

        Assert.True(result.ExitCode == 0, result.Error);
        var image = Png.Read(shot);
        Assert.Equal((270, 480), (image.Width, image.Height));
    }
}
