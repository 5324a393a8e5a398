/*
 * Follows a chat input field from the tap to the stored text. A tap opens the touch keyboard, the
 * edit ends by Done, Cancel or lost focus, and the tests then compare the field's two texts: the
 * raw one as typed and the stored one, in which emoticons have become emoji tags. Open and Type
 * carry out this sequence and check the editing state on the way. The constructor builds the field
 * with its child labels and steps the host once before a test touches it.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Chat;

public sealed class ChatInputFieldTests : IDisposable
{
    private readonly ChatStage _stage = new();
    private readonly ChatInputField _field;
    private readonly ChatText _label;
    private readonly Engine.UI.Text _placeholder;

    /// <summary>A 400 × 60 field at the screen's centre with the three labels it expects and a placeholder.</summary>
    public ChatInputFieldTests()
    {
        var rect = _stage.Rect("input", new Vector2(400, 60));
        rect.GameObject.AddComponent<Image>();
        _field = rect.GameObject.AddComponent<ChatInputField>();
        // Only the placeholder is assigned to the field. The three labels are not, so the field
        // has to find them among its children, and they must exist before the step that ends this
        // constructor.
        Child<Engine.UI.Text>("Ghost");
        _label = Child<ChatText>("MobileText");
        Child<Engine.UI.Text>("StandardText");
        _placeholder = Child<Engine.UI.Text>("Placeholder");
        _placeholder.Value = "say something";
        _field.Placeholder = _placeholder;
        _stage.Host.Step();
    }

    public void Dispose() => _stage.Dispose();

    private T Child<T>(string name) where T : Engine.UI.Text, new()
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(_field.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(380, 50);
        var text = rect.GameObject.AddComponent<T>();
        text.Font = Font.Default;
        text.FontSize = 24;
        // Labels let taps through to the field, as in a real layout: a chat text would take the press itself.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Taps the field; the keyboard opens on the frame after the selection.</summary>
    private TouchScreenKeyboard Open()
    {
        _stage.Pointer.Click(ChatStage.Centre);
        _stage.Host.Step();
        Assert.True(_field.IsEditing);
        return Assert.IsType<TouchScreenKeyboard>(TouchScreenKeyboard.Current);
    }

    /// <summary>
    /// Runs one whole edit. The string replaces the keyboard's text rather than adding to it, and
    /// the step after Done or Cancel lets the field take up the result. Each call opens the
    /// keyboard anew, so a test can make several edits in a row.
    /// </summary>
    private void Type(string typed, bool done = true)
    {
        var keyboard = Open();
        keyboard.Text = typed;
        if (done)
            keyboard.Done();
        else
            keyboard.Cancel();
        _stage.Host.Step();
        Assert.False(_field.IsEditing);
    }

    [Fact]
    public void It_starts_from_its_three_labels_and_removes_the_standard_one()
    {
        _stage.Host.Step();

        Assert.Same(_label, _field.Label);
        Assert.Equal("Ghost", _field.TextComponent!.GameObject.Name);
        Assert.Null(_field.Transform.FindChild("StandardText"));
        Assert.True(_placeholder.Enabled);
    }

    [Fact]
    public void A_typed_emoticon_becomes_an_emoji_tag_and_the_label_shows_the_emoji()
    {
        // U+1F601 is the pair D83D DE01, and DE01 lies 1 above DE00, hence emoji number 1. The tag
        // names no size, so the label's quad takes the font size of 24.
        Type("\U0001F601a");

        Assert.Equal("<e=>1</e>a", _field.Text);
        Assert.Equal("<e=>1</e>a", _field.GetText());
        Assert.Equal("\U0001F601a", _field.RawText);
        Assert.Equal("<quad size=24>a", _label.text);
        Assert.Equal(1, _label.Emojis![0].Id);
        Assert.False(_placeholder.Enabled);
        // The record is there at once, but its node and sprite are read only after two more
        // frames.
        _stage.Host.Step(2);
        Assert.Equal("smile", _label.Emojis![0].Node!.Image.Sprite!.Name);
    }

    /// <summary>
    /// The number is the low unit less DE00, and 1 to 79 are kept. U+1F600 gives 0 and U+1F650
    /// gives 80, so both vanish, while U+1F64F gives 79. U+1F201 has another high unit, D83C, but
    /// its low unit is DE01 too, so it also becomes number 1.
    /// </summary>
    [Theory]
    [InlineData("\U0001F600", "")]
    [InlineData("\U0001F650", "")]
    [InlineData("\U0001F64F", "<e=>79</e>")]
    [InlineData("x\U0001F602y", "x<e=>2</e>y")]
    [InlineData("\U0001F201", "<e=>1</e>")]
    [InlineData("中文", "中文")]
    public void Only_the_second_unit_of_a_pair_decides_and_every_other_surrogate_is_dropped(string typed, string stored)
    {
        Assert.Equal(stored, _field.OnFilter(typed));
    }

    [Fact]
    public void A_lone_high_surrogate_is_dropped()
    {
        // The character after the lone unit is an ordinary one and must survive: dropping a half
        // pair may not swallow its neighbour.
        Assert.Equal("ab", _field.OnFilter("a" + '\uD83D' + "b"));
    }

    [Fact]
    public void Cancelling_the_keyboard_keeps_both_texts()
    {
        Type("\U0001F601");

        // The second edit starts on top of a stored first one, so a field that took the cancelled
        // text would show "changed" in one of its texts.
        Type("changed", done: false);

        Assert.Equal("<e=>1</e>", _field.Text);
        Assert.Equal("\U0001F601", _field.RawText);
    }

    [Fact]
    public void A_lost_focus_keeps_the_texts_too()
    {
        var keyboard = Open();
        keyboard.Text = "lost";
        keyboard.LoseFocus();
        _stage.Host.Step();

        Assert.Equal("", _field.Text);
        Assert.False(_field.IsEditing);
    }

    [Fact]
    public void Reopening_the_keyboard_starts_from_the_raw_text()
    {
        Type("\U0001F601hi");

        // The keyboard has to get the emoticon itself; started from the stored text it would offer
        // "<e=>1</e>hi" for editing.
        var keyboard = Open();

        Assert.Equal("\U0001F601hi", keyboard.Text);
    }

    [Fact]
    public void Set_text_stores_emoticons_unfiltered_in_both_texts()
    {
        // SetText does not go through OnFilter, so the emoticon stays as it is and no tag is made.
        // Assigning Text, further down, likewise reaches the raw text and the label.
        _field.SetText("\U0001F601!");
        Assert.Equal("\U0001F601!", _field.Text);
        Assert.Equal("\U0001F601!", _field.RawText);

        _field.Text = "plain";
        Assert.Equal("plain", _field.RawText);
        Assert.Equal("plain", _label.text);
    }

    [Fact]
    public void Tapping_away_while_typing_closes_the_keyboard_and_keeps_the_text()
    {
        var keyboard = Open();
        keyboard.Text = "half";

        // No host step follows: losing the selection must close the keyboard and end the edit
        // within this call, and "half" is not stored.
        _stage.Events.SetSelectedGameObject(null);

        Assert.Equal(TouchScreenKeyboardStatus.LostFocus, keyboard.Status);
        Assert.False(_field.IsEditing);
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void A_long_text_is_shown_whole_once_the_edit_is_over()
    {
        // Done must also let go of the keyboard and the selection, by the step inside Type at the
        // latest.
        Type(new string('w', 60));

        Assert.Equal(new string('w', 60), _label.text);
        Assert.Null(TouchScreenKeyboard.Current);
        Assert.Null(_stage.Events.CurrentSelectedGameObject);
    }
}
