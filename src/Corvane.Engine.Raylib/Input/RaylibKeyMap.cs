/*
 * Pairs the engine's key codes with Raylib's so the keyboard can be polled by walking one list.
 * RaylibPlatform turns Keys into two parallel arrays through ToRaylib and reads both by the same
 * index on each poll. That conversion runs in a static initializer, so an enum member without an
 * arm here fails on first use of the platform, not when the key is pressed.
 */
using Corvane.Engine.Input;
using Raylib_cs;

namespace Corvane.Engine.Raylib.Input;

/// <summary>The Raylib key behind each engine key code.</summary>
public static class RaylibKeyMap
{
    /// <summary>Every engine key except <see cref="KeyCode.None"/>, in enum order.</summary>
    public static IReadOnlyList<KeyCode> Keys { get; } = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    /// <summary>
    /// The range arms need both enums to number digits, letters and function keys consecutively: F5
    /// is 4 past F1, so it gives KeyboardKey.F1 + 4. None reaches the throw.
    /// </summary>
    public static KeyboardKey ToRaylib(KeyCode key) => key switch
    {
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.Insert => KeyboardKey.Insert,
        KeyCode.Home => KeyboardKey.Home,
        KeyCode.End => KeyboardKey.End,
        KeyCode.PageUp => KeyboardKey.PageUp,
        KeyCode.PageDown => KeyboardKey.PageDown,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        KeyCode.BackQuote => KeyboardKey.Grave,
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "no Raylib key for this key code"),
    };
}
