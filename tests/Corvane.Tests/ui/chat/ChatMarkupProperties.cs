/*
 * Feeds random markup and hostile text to the chat texts and the input filter, and checks rules
 * that must hold for whatever string arrives. The components are fields, so successive cases of a
 * property set new text on the same objects, and records left from one case would show up in the
 * next. The stage has no emoji bundle, because the properties look at texts and records and not at
 * sprites.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Corvane.Tests.UI.Chat;

public sealed class ChatMarkupProperties : IDisposable
{
    /// <summary>
    /// The opening that a chat text writes in place of an emoji tag; an emoji record's Index must
    /// point at its first character.
    /// </summary>
    private const string Quad = "<quad size=";

    // Tags, half tags and their pieces mixed into hostile text, so matches, near misses and nesting all occur.
    private static readonly Gen<string> Markup = Gen.Elements(
            "<e=>", "<e=20>", "<e=-5>", "<e=999999999999>", "<e=x>", "</e>", "<a=#ff0000>", "<a=>", "<a=zz>", "</a>",
            "<e>", "<a>", "<b=1>", "</b>", "<b>", "12", "<", ">", "=", "/", "\n", "中", "\uD83D\uDE01", "\uDE01")
        .ListOf()
        .SelectMany(pieces => HostileGen.Text.Select(noise => string.Concat(pieces) + noise))
        .SelectMany(text => HostileGen.Text.Select(noise => noise + text));

    private readonly ChatStage _stage = new(emojis: false);
    private readonly ChatText _chat;
    private readonly FrameChatText _frame;
    private readonly ChatText _plain;
    private readonly ChatInputField _field;

    public ChatMarkupProperties()
    {
        _chat = Chat<ChatText>("chat");
        _frame = Chat<FrameChatText>("frame");
        _plain = Chat<ChatText>("plain");
        // Set before the first text is assigned, so each string of the plain property is handled
        // in this mode.
        _plain.plain = true;
        _field = new GameObject("input").AddComponent<ChatInputField>();
    }

    public void Dispose() => _stage.Dispose();

    [Property(MaxTest = 300)]
    public Property Every_emoji_record_points_at_its_quad_and_every_link_at_its_text() =>
        Prop.ForAll(Markup.ToArbitrary(), Gen.Elements(true, false).ToArbitrary(), (markup, frame) =>
        {
            var chat = frame ? (ChatTextBase)_frame : _chat;
            chat.text = markup;
            // Read back after the assignment, because record positions count in the converted text
            // and not in the markup.
            var shown = chat.text;
            var emojis = chat.Emojis ?? [];
            var links = chat.Links ?? [];
            // Sizes such as -5 or 999999999999 in a tag must still end up within 10 to 100. A
            // record needs a closing tag, so "</" in the markup bounds both counts; markup without
            // records passes, since All holds for an empty list.
            return emojis.All(e => string.CompareOrdinal(shown, e.Index, Quad, 0, Quad.Length) == 0 && e.Size is >= 10 and <= 100)
                && links.All(l => string.CompareOrdinal(shown, l.StartIndex, l.Text, 0, l.Text.Length) == 0)
                && emojis.Count <= Count(markup, "</") && links.Count <= Count(markup, "</");
        });

    /// <summary>
    /// Taking out "&lt;" is enough, as no tag can open without it; "&gt;", "=" and the other pieces
    /// may stay.
    /// </summary>
    [Property(MaxTest = 300)]
    public Property Text_without_markup_is_shown_as_it_is() =>
        Prop.ForAll(HostileGen.Text.Select(t => t.Replace("<", "", StringComparison.Ordinal)).ToArbitrary(), text =>
        {
            _chat.text = text;
            return _chat.text == text && _chat.Emojis is null or { Count: 0 } && _chat.Links is null or { Count: 0 };
        });

    [Property(MaxTest = 300)]
    public Property Plain_text_keeps_no_records_and_writes_no_quads() =>
        Prop.ForAll(Markup.ToArbitrary(), markup =>
        {
            // Hostile text could hold the quad opening itself, so it is taken out of the input
            // before the output is searched for one.
            _plain.text = markup.Replace(Quad, "", StringComparison.Ordinal);
            return _plain.Emojis is null or { Count: 0 } && !_plain.text.Contains(Quad, StringComparison.Ordinal);
        });

    [Property(MaxTest = 300)]
    public Property Filtered_input_has_no_surrogate_left() =>
        Prop.ForAll(HostileGen.Text.ToArbitrary(), typed => !_field.OnFilter(typed).Any(char.IsSurrogate));

    [Property(MaxTest = 300)]
    public Property Each_typed_emoticon_becomes_its_emoji_in_the_chat_text() =>
        Prop.ForAll(Gen.Choose(1, 79).ArrayOf().ToArbitrary(), HostileGen.Text.ToArbitrary(), (numbers, noise) =>
        {
            // The noise loses "<", so it cannot form tags, and its surrogates, so it cannot add
            // emoji. Numbers 1 and 79 become U+1F601 and U+1F64F, and the ids must come back as 1,
            // 79 in that order, repeats included.
            var typed = string.Concat(noise.Where(c => c != '<' && !char.IsSurrogate(c)))
                + string.Concat(numbers.Select(n => char.ConvertFromUtf32(0x1F600 + n)));
            _chat.text = _field.OnFilter(typed);
            return (_chat.Emojis ?? []).Select(e => e.Id).SequenceEqual(numbers);
        });

    private static int Count(string text, string part)
    {
        var count = 0;
        // The search goes on one character after each hit: "</a></e>" has "</" at 0 and 4, which
        // gives 2.
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal))
            count++;
        return count;
    }

    private T Chat<T>(string name) where T : ChatTextBase, new()
    {
        var chat = _stage.Chat<T>(new Vector2(600, 200), 30, name);
        chat.Color = Color.White;
        return chat;
    }
}
