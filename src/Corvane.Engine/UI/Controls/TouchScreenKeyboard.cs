using Corvane.Engine.Input;

namespace Corvane.Engine.UI;

public enum TouchScreenKeyboardType
{
    Default,
    AsciiCapable,
    NumbersAndPunctuation,
    Url,
    NumberPad,
    PhonePad,
    NamePhonePad,
    EmailAddress,
    Social,
    Search,
}

/// <summary>
/// The emulated on-screen keyboard of the phone. One is open at a time; opening another takes the focus
/// from the first. In the player the desktop keyboard types into it (Return is done, Escape cancels,
/// Backspace deletes); tests drive it by hand with <see cref="Text"/>, <see cref="Done"/> and <see cref="Cancel"/>.
/// </summary>
public sealed class TouchScreenKeyboard
{
    private string _text;
    private TouchScreenKeyboardStatus _status = TouchScreenKeyboardStatus.Visible;

    private TouchScreenKeyboard(string text, TouchScreenKeyboardType type, bool multiline, bool secure, int characterLimit)
    {
        Type = type;
        Multiline = multiline;
        Secure = secure;
        CharacterLimit = characterLimit;
        _text = Limit(text ?? "");
    }

    /// <summary>The open keyboard, if any.</summary>
    public static TouchScreenKeyboard? Current { get; private set; }

    public static bool IsSupported => true;

    /// <summary>Hides the keyboard's own input line (the field shows the text instead).</summary>
    public static bool HideInput { get; set; }

    public static bool Visible => Current is { Active: true };

    public TouchScreenKeyboardType Type { get; }

    public bool Multiline { get; }

    public bool Secure { get; }

    public int CharacterLimit { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            if (_status == TouchScreenKeyboardStatus.Visible)
                _text = Limit(value ?? "");
        }
    }

    public TouchScreenKeyboardStatus Status => _status;

    /// <summary>Open and visible; setting false closes it, which counts as losing the focus.</summary>
    public bool Active
    {
        get => _status == TouchScreenKeyboardStatus.Visible;
        set
        {
            if (!value)
                Close(TouchScreenKeyboardStatus.LostFocus);
        }
    }

    public static TouchScreenKeyboard Open(
        string text,
        TouchScreenKeyboardType keyboardType = TouchScreenKeyboardType.Default,
        bool autocorrection = true,
        bool multiline = false,
        bool secure = false,
        bool alert = false,
        string textPlaceholder = "",
        int characterLimit = 0)
    {
        Current?.Close(TouchScreenKeyboardStatus.LostFocus);
        var keyboard = new TouchScreenKeyboard(text, keyboardType, multiline, secure, characterLimit);
        Current = keyboard;
        return keyboard;
    }

    /// <summary>The done key.</summary>
    public void Done() => Close(TouchScreenKeyboardStatus.Done);

    /// <summary>The back key: closes without taking the text.</summary>
    public void Cancel() => Close(TouchScreenKeyboardStatus.Canceled);

    /// <summary>Something else took the focus (a tap outside, another keyboard).</summary>
    public void LoseFocus() => Close(TouchScreenKeyboardStatus.LostFocus);

    /// <summary>Types what the desktop keyboard produced this frame into the open keyboard (the canvas update calls it).</summary>
    internal static void PumpDeviceInput()
    {
        if (Current is not { Active: true } keyboard)
            return;
        if (Input.Input.GetKeyDown(KeyCode.Escape))
        {
            // On a phone the back key only closes the keyboard: its release must not reach the game.
            Input.Input.TakePress(KeyCode.Escape);
            keyboard.Cancel();
            return;
        }
        var typed = Input.Input.InputString;
        if (typed.Length > 0)
            keyboard.Text = keyboard._text + Printable(typed, keyboard.Multiline);
        if (Input.Input.GetKeyDown(KeyCode.Backspace) && keyboard._text.Length > 0)
            keyboard._text = keyboard._text[..^(char.IsLowSurrogate(keyboard._text[^1]) && keyboard._text.Length > 1 ? 2 : 1)];
        if (Input.Input.GetKeyDown(KeyCode.Return))
        {
            if (keyboard.Multiline && (Input.Input.GetKey(KeyCode.LeftShift) || Input.Input.GetKey(KeyCode.RightShift)))
                keyboard.Text = keyboard._text + "\n";
            else
                keyboard.Done();
        }
    }

    private static string Printable(string typed, bool multiline)
    {
        foreach (var c in typed)
        {
            if (char.IsControl(c) && !(multiline && c == '\n'))
                return string.Concat(typed.Where(ch => !char.IsControl(ch) || (multiline && ch == '\n')));
        }
        return typed;
    }

    private string Limit(string text)
    {
        if (CharacterLimit <= 0 || text.Length <= CharacterLimit)
            return text;
        var cut = CharacterLimit;
        // Never keep half of a surrogate pair.
        if (char.IsHighSurrogate(text[cut - 1]))
            cut--;
        return text[..cut];
    }

    private void Close(TouchScreenKeyboardStatus status)
    {
        if (_status != TouchScreenKeyboardStatus.Visible)
            return;
        _status = status;
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    internal static void Reset()
    {
        Current = null;
        HideInput = false;
    }
}

/// <summary>Visible while typing; how the keyboard closed otherwise.</summary>
public enum TouchScreenKeyboardStatus
{
    Visible,
    Done,
    Canceled,
    LostFocus,
}
