using Corvane.Engine.Input;

namespace Corvane.Engine.Platform;

/// <summary>What the loop needs from a window system: screen size, input, presenting frames.</summary>
public interface IPlatformBackend : IDisposable
{
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    bool CloseRequested { get; }

    /// <summary>Whether the window has the input focus (on a phone: the game is in front); a platform that cannot tell is always focused.</summary>
    bool IsFocused => true;

    /// <summary>Writes this frame's held keys, buttons, pointer and touches into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the frame and swaps; a windowed backend also holds the target frame rate here.</summary>
    void Present();

    void SetTargetFrameRate(int fps);

    void SaveScreenshot(string pngPath);
}
