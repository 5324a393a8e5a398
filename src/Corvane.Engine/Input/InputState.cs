using System.Numerics;
using System.Text;

namespace Corvane.Engine.Input;

/// <summary>
/// This frame's input. A backend reports what is held now; presses and releases are derived from the
/// previous frame. Screen positions are in pixels with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;

    private static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _held = new bool[s_keyCount];
    private readonly bool[] _down = new bool[s_keyCount];
    private readonly bool[] _up = new bool[s_keyCount];
    private readonly bool[] _mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] _mouseDown = new bool[MouseButtonCount];
    private readonly bool[] _mouseUp = new bool[MouseButtonCount];
    private readonly List<Touch> _touches = [];
    private readonly StringBuilder _typed = new();
    private string _typedText = "";

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseScrollDelta { get; set; }

    public int TouchCount => _touches.Count;

    /// <summary>Characters typed this frame.</summary>
    public string InputString
    {
        get
        {
            if (_typed.Length > 0 && _typedText.Length != _typed.Length)
                _typedText = _typed.ToString();
            return _typed.Length == 0 ? "" : _typedText;
        }
    }

    /// <summary>Clears what only lasts one frame; the loop calls it before the backend polls.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        _touches.Clear();
        _typed.Clear();
        _typedText = "";
        MouseScrollDelta = Vector2.Zero;
    }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (_held[i] == held)
            return;
        _held[i] = held;
        if (held)
            _down[i] = true;
        else
            _up[i] = true;
    }

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 to 2");
        if (_mouseHeld[button] == held)
            return;
        _mouseHeld[button] = held;
        if (held)
            _mouseDown[button] = true;
        else
            _mouseUp[button] = true;
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void AddText(string text) => _typed.Append(text);

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _down[(int)key];

    public bool GetKeyUp(KeyCode key) => _up[(int)key];

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && _mouseUp[button];

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{_touches.Count} touches this frame");
        return _touches[index];
    }
}
