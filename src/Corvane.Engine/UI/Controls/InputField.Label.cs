/*
 * Filters the text given to an input field and decides which slice of it the label shows. SetText
 * runs the value through Accept, clamps caret and selection, notifies listeners and calls
 * UpdateLabel. UpdateLabel lays out the whole text in CachedInputTextGenerator, which must happen
 * before SetDrawRangeToContainCaret measures it to move DrawStart and DrawEnd. While the field is
 * focused the range persists between calls, so each update starts from the previous view.
 */
using System.Text;
using Corvane.Engine.Text;

namespace Corvane.Engine.UI;

public partial class InputField
{
    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        var accepted = Accept(value);
        // Compared after filtering, so a refused character causes no callback: adding a letter to
        // an integer field holding 12 yields 12 again.
        if (accepted == _text)
            return;
        _text = accepted;
        if (Keyboard is { Active: true } keyboard && keyboard.Text != _text)
            keyboard.Text = _text;
        // Clamped before the callback, so listeners find caret and anchor within the new text.
        _caretPosition = Math.Min(_caretPosition, _text.Length);
        _selectionAnchor = Math.Min(_selectionAnchor, _text.Length);
        if (sendCallback)
            OnValueChanged.Invoke(_text);
        UpdateLabel();
    }

    /// <summary>The text as this field takes it: characters its content type refuses dropped, cut at the limit.</summary>
    private string Accept(string value)
    {
        var text = value;
        var filtered = ContentType is not (ContentType.Standard or ContentType.Autocorrected or ContentType.Password) || !MultiLine;
        var validate = OnValidateInput;
        if (filtered || validate is not null)
        {
            var builder = new StringBuilder(value.Length);
            for (var i = 0; i < value.Length; i++)
            {
                var c = value[i];
                if (filtered && !IsValid(builder, c))
                    continue;
                if (validate is null)
                {
                    builder.Append(c);
                    continue;
                }
                // A surrogate pair goes to the validator as one two-char string, and its second
                // half is then skipped. The returned string is appended as is, so an empty one
                // drops the character.
                var pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
                builder.Append(validate(builder.ToString(), builder.Length, value.Substring(i, pair ? 2 : 1)));
                if (pair)
                    i++;
            }
            text = builder.ToString();
        }
        // The limit counts UTF-16 units; 0 or less means none. With limit 3, a, b and a surrogate
        // pair (4 units) are cut to ab, since cutting at 3 would leave half a pair.
        if (_characterLimit > 0 && text.Length > _characterLimit)
            text = text[..(char.IsHighSurrogate(text[_characterLimit - 1]) ? _characterLimit - 1 : _characterLimit)];
        return text;
    }

    private bool IsValid(StringBuilder before, char c)
    {
        // The "or" belongs to the pattern, so both line break characters are refused only in
        // single-line fields.
        if (!MultiLine && c is '\n' or '\r')
            return false;
        // Position rules look at what was accepted so far, not at the input: a-5 as an integer
        // becomes -5, and 1.2.3 as a decimal becomes 1.23.
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0) || (c == '.' && !Contains(before, '.')),
            ContentType.Pin => char.IsAsciiDigit(c),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.Name => char.IsLetter(c) || c is ' ' or '\'' or '-',
            ContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c) && !(c == '@' && Contains(before, '@')),
            _ => true,
        };
    }

    private static bool Contains(StringBuilder builder, char c)
    {
        for (var i = 0; i < builder.Length; i++)
        {
            if (builder[i] == c)
                return true;
        }
        return false;
    }

    /// <summary>Shows the text (or the placeholder) in the label, cut to the draw range around the caret.</summary>
    protected virtual void UpdateLabel()
    {
        // The flag stops nested calls while the label or placeholder changes; the finally block
        // clears it even when layout throws.
        if (TextComponent is not { Font: not null } label || _preventCallback)
            return;
        _preventCallback = true;
        try
        {
            // One star per char keeps caret and draw range indexes valid for the masked text.
            var shown = ContentType == ContentType.Password || InputType == InputType.Password ? new string('*', _text.Length) : _text;
            if (Placeholder is { } placeholder)
                placeholder.Enabled = string.IsNullOrEmpty(_text);
            if (!IsFocused)
            {
                DrawStart = 0;
                DrawEnd = _text.Length;
            }
            if (shown.Length > 0)
            {
                var settings = label.GetGenerationSettings(label.RectTransform.Rect.Size);
                settings.VerticalOverflow = VerticalWrapMode.Overflow;
                if (!MultiLine)
                    settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
                CachedInputTextGenerator.Populate(shown, settings);
                SetDrawRangeToContainCaret(_caretPosition, settings);
                var end = Math.Min(DrawEnd, shown.Length);
                shown = DrawStart < end ? shown[DrawStart..end] : "";
            }
            label.Value = shown;
        }
        finally
        {
            _preventCallback = false;
        }
    }

    /// <summary>Moves the draw range so the caret stays visible: whole lines for multi-line, characters that fit for single-line.</summary>
    private void SetDrawRangeToContainCaret(int caret, in TextGenerationSettings settings)
    {
        var generator = CachedInputTextGenerator;
        if (generator.LineCount <= 0)
            return;
        var extents = settings.GenerationExtents;
        if (MultiLine)
        {
            SetDrawRangeOfLines(generator, caret, extents.Y);
            return;
        }
        var characters = generator.Characters;
        var visible = Math.Min(generator.CharacterCountVisible, characters.Count);
        var drawStart = DrawStart;
        var drawEnd = Math.Min(DrawEnd, visible);
        var width = 0f;
        // With characters 10 wide and room for 35, range 0 to 3 and caret 5 give end 5; walking
        // left fits characters 4, 3 and 2, so the range becomes 2 to 5. A caret at the end of a
        // scrolled range also comes here, so deleting there brings hidden characters back on the
        // left.
        if (caret > drawEnd || (caret == drawEnd && drawStart > 0))
        {
            drawEnd = Math.Min(caret, visible);
            for (drawStart = drawEnd - 1; drawStart >= 0; drawStart--)
            {
                if (width + characters[drawStart].CharWidth > extents.X)
                    break;
                width += characters[drawStart].CharWidth;
            }
            drawStart++;
        }
        else
        {
            if (caret < drawStart)
                drawStart = caret;
            drawEnd = drawStart;
        }
        // The width carries over from the branch above, so this fills only the room that is left.
        for (; drawEnd < visible; drawEnd++)
        {
            width += characters[drawEnd].CharWidth;
            if (width > extents.X)
                break;
        }
        DrawStart = drawStart;
        DrawEnd = drawEnd;
    }

    private void SetDrawRangeOfLines(TextGenerator generator, int caret, float height)
    {
        var lines = generator.Lines;
        var caretLine = LineOf(lines, caret);
        if (caret > DrawEnd)
        {
            DrawEnd = LineEnd(generator, caretLine);
            var bottom = lines[caretLine].TopY - lines[caretLine].Height;
            var startLine = caretLine;
            while (startLine > 0 && lines[startLine - 1].TopY - bottom <= height)
                startLine--;
            DrawStart = lines[startLine].StartCharIdx;
        }
        else
        {
            if (caret < DrawStart)
                DrawStart = lines[caretLine].StartCharIdx;
            var startLine = LineOf(lines, DrawStart);
            var top = lines[startLine].TopY;
            var endLine = startLine;
            while (endLine < lines.Count - 1 && top - (lines[endLine + 1].TopY - lines[endLine + 1].Height) <= height)
                endLine++;
            DrawEnd = LineEnd(generator, endLine);
        }
    }

    private static int LineOf(IReadOnlyList<UILineInfo> lines, int index)
    {
        for (var i = lines.Count - 1; i > 0; i--)
        {
            if (lines[i].StartCharIdx <= index)
                return i;
        }
        return 0;
    }

    /// <summary>
    /// The end is exclusive: the next line's first character, or the visible count after the last
    /// line.
    /// </summary>
    private static int LineEnd(TextGenerator generator, int line)
        => line + 1 < generator.LineCount ? generator.Lines[line + 1].StartCharIdx : generator.CharacterCountVisible;
}
