using System.Numerics;
using System.Text;

namespace Corvane.Engine.Input;

/// <summary>
/// This frame's input. A backend reports what is held now, or (for mouse buttons) every press and release
/// in order; presses and releases are derived from the previous frame. Screen positions are in pixels
/// with the origin at the bottom-left.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;

    private static readonly int s_keyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _held = new bool[s_keyCount];
    private readonly bool[] _down = new bool[s_keyCount];
    private readonly bool[] _up = new bool[s_keyCount];
    private readonly bool[] _taken = new bool[s_keyCount];
    private readonly bool[] _mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] _mouseDown = new bool[MouseButtonCount];
    private readonly bool[] _mouseUp = new bool[MouseButtonCount];
    private readonly Queue<bool>[] _mousePending = [new(8), new(8), new(8)];
    private readonly bool[] _mouseLatest = new bool[MouseButtonCount];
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
        for (var button = 0; button < MouseButtonCount; button++)
            ApplyPending(button);
    }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (_held[i] == held)
            return;
        _held[i] = held;
        if (held)
        {
            _down[i] = true;
            _taken[i] = false;
        }
        else
            _up[i] = true;
    }

    /// <summary>Reports whether a mouse button is held now; a change from the last report is a press or a release.</summary>
    public void SetMouseButton(int button, bool held)
    {
        CheckButton(button);
        if (_mouseLatest[button] != held)
            QueueMouseButton(button, held);
    }

    /// <summary>
    /// Reports one press or release, in the order the window saw them. A frame shows at most a press and
    /// then a release per button; a later change waits for the next frame, so a tap shorter than a frame
    /// is still a press and a release, and nothing is lost or reordered.
    /// </summary>
    public void QueueMouseButton(int button, bool pressed)
    {
        CheckButton(button);
        _mouseLatest[button] = pressed;
        _mousePending[button].Enqueue(pressed);
        ApplyPending(button);
    }

    private void ApplyPending(int button)
    {
        var pending = _mousePending[button];
        while (pending.TryPeek(out var pressed))
        {
            // After this frame's release, a new press (and what follows) belongs to the next frame.
            if (pressed != _mouseHeld[button] && _mouseUp[button])
                return;
            pending.Dequeue();
            if (pressed == _mouseHeld[button])
                continue;
            _mouseHeld[button] = pressed;
            if (pressed)
                _mouseDown[button] = true;
            else
                _mouseUp[button] = true;
        }
    }

    private static void CheckButton(int button)
    {
        if ((uint)button >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 to 2");
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void AddText(string text) => _typed.Append(text);

    // A code no key has (a script may pass any number) is a key never pressed.
    public bool GetKey(KeyCode key) => (uint)key < (uint)s_keyCount && _held[(int)key];

    public bool GetKeyDown(KeyCode key) => (uint)key < (uint)s_keyCount && _down[(int)key];

    public bool GetKeyUp(KeyCode key) => (uint)key < (uint)s_keyCount && _up[(int)key];

    /// <summary>
    /// Marks the key's current press as the host's own (the on-screen keyboard took it): down to its
    /// release it is not the game's. The next press is the game's again.
    /// </summary>
    public void TakePress(KeyCode key)
    {
        if ((uint)key < (uint)s_keyCount)
            _taken[(int)key] = true;
    }

    /// <summary>A release the game hears: the key came up this frame and no host control took its press.</summary>
    public bool GetGameKeyUp(KeyCode key) => GetKeyUp(key) && !_taken[(int)key];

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
