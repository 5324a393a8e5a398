/*
 * Checks how an input field edits its text through the on-screen keyboard object. The constructor
 * builds a field with a text label and a placeholder and logs its change and end events into one
 * list. Most tests call OpenKeyboard, set text on the returned keyboard or finish it, and then
 * step a frame in which the field takes over the keyboard's text and status. Done and lost focus
 * keep the typed text; cancel brings the old text back.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui.Controls;

public sealed class InputFieldTests : IDisposable
{
    private readonly TestHost _host = new(800, 600);
    private readonly PointerInjector _pointer;
    private readonly InputField _field;
    private readonly Engine.UI.Text _label;
    private readonly Engine.UI.Text _placeholder;
    private readonly List<string> _events = [];

    public InputFieldTests()
    {
        _pointer = new PointerInjector(_host.Platform, () => _host.Step());
        UiBuilder.EventSystem();
        var canvas = UiBuilder.Canvas();
        _field = UiBuilder.Add<InputField>(canvas.Transform, "field", new Vector2(300, 40));
        _field.GameObject.AddComponent<Image>();
        _label = Label(_field.Transform, "Text");
        _placeholder = Label(_field.Transform, "Placeholder");
        _placeholder.Value = "say something";
        _field.TextComponent = _label;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(t => _events.Add($"changed {t}"));
        _field.OnEndEdit.AddListener(t => _events.Add($"end {t}"));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Engine.UI.Text Label(Transform parent, string name)
    {
        var text = UiBuilder.Add<Engine.UI.Text>(parent, name, new Vector2(280, 30));
        text.Font = Font.Default;
        text.FontSize = 20;
        return text;
    }

    /// <summary>
    /// Taps the field's centre and returns the keyboard now open. Tests set the character limit or
    /// line type before this call, so the settings are in place when the keyboard opens.
    /// </summary>
    private TouchScreenKeyboard OpenKeyboard()
    {
        _pointer.Click(new Vector2(400, 300));
        _host.Step(); // the keyboard opens on the frame after the selection
        Assert.True(_field.IsFocused);
        return Assert.IsType<TouchScreenKeyboard>(TouchScreenKeyboard.Current);
    }

    [Fact]
    public void TypingOnTheKeyboardAndDoneKeepsTheText()
    {
        var keyboard = OpenKeyboard();
        // Focus alone does not hide the placeholder; it goes when there is text.
        Assert.True(_placeholder.Enabled);
        keyboard.Text = "hello";
        _host.Step();
        Assert.Equal("hello", _field.Text);
        Assert.Equal("hello", _label.Value);
        Assert.False(_placeholder.Enabled);

        keyboard.Done();
        _host.Step();
        Assert.False(_field.IsFocused);
        Assert.Equal(TouchScreenKeyboardStatus.Done, keyboard.Status);
        Assert.Null(EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Equal(["changed hello", "end hello"], _events);
    }

    [Fact]
    public void CancelRestoresTheTextFromBeforeTheEdit()
    {
        _field.Text = "before";
        _events.Clear();
        var keyboard = OpenKeyboard();
        Assert.Equal("before", keyboard.Text);
        keyboard.Text = "after";
        _host.Step();
        keyboard.Cancel();
        _host.Step();

        Assert.Equal("before", _field.Text);
        Assert.True(_field.WasCanceled);
        // Restoring the old text is itself reported as a change, before the end event carries the
        // restored text.
        Assert.Equal(["changed after", "changed before", "end before"], _events);
    }

    [Fact]
    public void LosingTheFocusEndsTheEditKeepingWhatWasTyped()
    {
        var keyboard = OpenKeyboard();
        keyboard.Text = "typed";
        _host.Step();
        _pointer.Click(new Vector2(50, 50)); // a tap elsewhere deselects the field

        Assert.False(_field.IsFocused);
        Assert.Equal(TouchScreenKeyboardStatus.LostFocus, keyboard.Status);
        Assert.Equal("typed", _field.Text);
        Assert.Equal("end typed", _events[^1]);
    }

    [Fact]
    public void CharacterLimitAndContentTypeShapeWhatIsTaken()
    {
        _field.CharacterLimit = 4;
        var keyboard = OpenKeyboard();
        Assert.Equal(4, keyboard.CharacterLimit);
        keyboard.Text = "abcdefg";
        Assert.Equal("abcd", keyboard.Text); // the keyboard stops at the limit itself
        _host.Step();
        Assert.Equal("abcd", _field.Text);
        keyboard.Done();
        _host.Step();

        // Lifts the limit: "-1234" has five characters and would not fit the earlier 4.
        _field.CharacterLimit = 0;
        _field.ContentType = ContentType.IntegerNumber;
        _field.Text = "-12a3-4";
        // Setting Text filters too: the letter goes, and a minus counts only at the front, so the
        // second one is dropped.
        Assert.Equal("-1234", _field.Text);
    }

    [Fact]
    public void AValidatorDecidesWhatEachTypedCharacterBecomesAndSeesAPairWhole()
    {
        var seen = new List<string>();
        _field.OnValidateInput = (text, index, added) =>
        {
            // text is what has been accepted so far and index the place for the new character.
            // Once "1" is dropped, b is therefore also offered to "A" at index 1.
            seen.Add($"{text}|{index}|{added}");
            // Null drops the character. The emoji is two UTF-16 units but arrives as one string;
            // its first unit is no ASCII digit, so it passes.
            return char.IsAsciiDigit(added[0]) ? null : added.ToUpperInvariant();
        };
        var keyboard = OpenKeyboard();
        keyboard.Text = "a1b😀";
        _host.Step();

        Assert.Equal("AB😀", _field.Text);
        Assert.Equal("AB😀", keyboard.Text);
        Assert.Equal(["|0|a", "A|1|1", "A|1|b", "AB|2|😀"], seen);
    }

    [Fact]
    public void ACopiedFieldLeavesTheValidatorBehind()
    {
        _field.OnValidateInput = (_, _, _) => "";
        var copy = GameObject.Instantiate(_field.GameObject).GetComponent<InputField>()!;

        // Instantiate does not carry the delegate over, so the copy takes the text as it is.
        copy.Text = "kept";

        Assert.Equal("kept", copy.Text);
    }

    [Fact]
    public void LongSingleLineTextShowsTheEndAroundTheCaret()
    {
        var keyboard = OpenKeyboard();
        var text = string.Concat(Enumerable.Repeat("0123456789", 10));
        keyboard.Text = text;
        _host.Step();

        Assert.Equal(text, _field.Text);
        Assert.Equal(text.Length, _field.CaretPosition);
        Assert.True(_label.Value.Length < text.Length, "the label shows only what fits");
        // The label is the expected ending here: what it shows must be the tail of the 100
        // characters, since the caret sits at the end. The length check below keeps a tail of a
        // few characters from passing.
        Assert.EndsWith(_label.Value, text);
        Assert.True(_label.Value.Length > 5);
    }

    [Fact]
    public void LongMultiLineTextShowsTheLinesAroundTheCaret()
    {
        _field.LineType = LineType.MultiLineNewline;
        var keyboard = OpenKeyboard();
        keyboard.Text = "one\ntwo\nthree\nfour\nfive";
        _host.Step();

        Assert.Equal("one\ntwo\nthree\nfour\nfive", _field.Text);
        Assert.EndsWith("five", _label.Value);
        Assert.DoesNotContain("one", _label.Value); // a 30-unit label holds one or two of the 20-point lines
    }

    [Fact]
    public void TheDesktopKeyboardTypesIntoTheOpenKeyboard()
    {
        var keyboard = OpenKeyboard();
        _host.Platform.QueueForNextFrame(input => input.AddText("ok"));
        _host.Step();
        // The queued text arrives in the first frame, and a second one gives the field time to
        // take it from the keyboard.
        _host.Step();
        Assert.Equal("ok", _field.Text);

        // In this single-line field Return finishes the edit instead of adding a line break.
        _host.Platform.PressKey(Corvane.Engine.Input.KeyCode.Return);
        _host.Step();
        _host.Platform.ReleaseKey(Corvane.Engine.Input.KeyCode.Return);
        _host.Step();
        Assert.Equal(TouchScreenKeyboardStatus.Done, keyboard.Status);
        Assert.False(_field.IsFocused);
    }
}
