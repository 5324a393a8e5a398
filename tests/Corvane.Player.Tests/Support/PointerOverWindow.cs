using System.Numerics;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// A window whose mouse is the test's: everything else (drawing, presenting, the screen size) is the
/// window's own, while the pointer position and the primary button come from <see cref="Press"/> and
/// <see cref="Release"/>, so a click lands on the frame the window really drew.
/// </summary>
public sealed class PointerOverWindow(IPlatformBackend window) : IPlatformBackend
{
    private Vector2 _position;
    private bool _held;

    public int ScreenWidth => window.ScreenWidth;

    public int ScreenHeight => window.ScreenHeight;

    public bool CloseRequested => window.CloseRequested;

    /// <summary>Holds the primary button down at a screen point (pixels, origin bottom left) from the next frame on.</summary>
    public void Press(Vector2 position) => (_position, _held) = (position, true);

    public void Release() => _held = false;

    public void PollInput(InputState input)
    {
        window.PollInput(input);
        input.MousePosition = _position;
        input.SetMouseButton(0, _held);
    }

    public void Present() => window.Present();

    public void SetTargetFrameRate(int fps) => window.SetTargetFrameRate(fps);

    public void SaveScreenshot(string pngPath) => window.SaveScreenshot(pngPath);

    // The window belongs to the test assembly's window thread, which closes it.
    public void Dispose()
    {
    }
}
