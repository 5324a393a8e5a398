using Corvane.Engine.Input;

namespace Corvane.Engine.Platform;

/// <summary>
/// A backend with no window: input comes from what tests (or tools) queue, frames are counted, never
/// waited for. Held keys and buttons stay held until released.
/// </summary>
public sealed class HeadlessPlatform(int screenWidth = 720, int screenHeight = 1280) : IPlatformBackend
{
    private readonly List<Action<InputState>> _pendingInput = [];
    private readonly Dictionary<KeyCode, bool> _keys = [];
    private readonly bool[] _buttons = new bool[InputState.MouseButtonCount];

    public int ScreenWidth { get; set; } = screenWidth;

    public int ScreenHeight { get; set; } = screenHeight;

    public bool CloseRequested { get; set; }

    public bool IsFocused { get; set; } = true;

    public int TargetFrameRate { get; private set; } = -1;

    public int PresentedFrames { get; private set; }

    public System.Numerics.Vector2 MousePosition { get; set; }

    public void PressKey(KeyCode key) => _keys[key] = true;

    public void ReleaseKey(KeyCode key) => _keys[key] = false;

    public void SetMouseButton(int button, bool held) => _buttons[button] = held;

    /// <summary>Adds something to the next frame's input only (touches, typed text, scrolling).</summary>
    public void QueueForNextFrame(Action<InputState> write) => _pendingInput.Add(write);

    public void PollInput(InputState input)
    {
        foreach (var (key, held) in _keys)
            input.SetKey(key, held);
        for (var i = 0; i < _buttons.Length; i++)
            input.SetMouseButton(i, _buttons[i]);
        input.MousePosition = MousePosition;
        foreach (var write in _pendingInput)
            write(input);
        _pendingInput.Clear();
    }

    public void Present() => PresentedFrames++;

    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;

    public void SaveScreenshot(string pngPath)
        => throw new NotSupportedException("The headless platform has no pixels to save; take screenshots with a windowed backend");

    public void Dispose()
    {
    }
}
