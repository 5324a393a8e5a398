using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// The console's input line: Return hands the line over and the edit goes on with an empty prompt, where a
/// plain field would end its edit; the toggle key's character never lands in it.
/// </summary>
[NotSceneComponent("the debug console makes its own prompt")]
internal sealed class ConsolePrompt : InputField
{
    public const char ToggleCharacter = '`';

    public event Action<string>? Submitted;

    /// <summary>Puts <paramref name="line"/> in the prompt with the caret at its end, as if typed.</summary>
    public void Recall(string line)
    {
        Text = line;
        CaretPosition = line.Length;
    }

    protected override void LateUpdate()
    {
        if (IsFocused && Keyboard is { } keyboard)
        {
            if (keyboard.Status == TouchScreenKeyboardStatus.Done)
            {
                Submit(keyboard.Text);
                return;
            }
            if (keyboard.Active && keyboard.Text.Contains(ToggleCharacter, StringComparison.Ordinal))
                keyboard.Text = keyboard.Text.Replace(ToggleCharacter.ToString(), "", StringComparison.Ordinal);
        }
        base.LateUpdate();
    }

    private void Submit(string typed)
    {
        Keyboard = TouchScreenKeyboard.Open("", KeyboardType, false, false, false, false, "", CharacterLimit);
        SetTextWithoutNotify("");
        CaretPosition = 0;
        var line = typed.Replace(ToggleCharacter.ToString(), "", StringComparison.Ordinal).Trim();
        if (line.Length > 0)
            Submitted?.Invoke(line);
    }
}
