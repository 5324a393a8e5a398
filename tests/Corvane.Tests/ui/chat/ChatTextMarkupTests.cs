/*
 * Checks how assigning markup to a chat text rewrites its string and fills the Emojis and Links
 * records, all without stepping the host. ChatText is driven through the parameter form of the e
 * and a tags, FrameChatText through the bare form. Two helpers flatten the records to strings so
 * that one comparison covers a whole list. Indices in those records count characters of the
 * rewritten text, not of the markup, and a link's end index is inclusive.
 */
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Tests.UI.Chat;

public sealed class ChatTextMarkupTests : IDisposable
{
    private readonly ChatStage _stage = new(emojis: false);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Colour and plain are set before the caller assigns any text, because parsing happens inside
    /// the text setter: a link without a usable colour takes the text's colour there, and plain
    /// decides whether an emoji becomes a quad or a number.
    /// </summary>
    private ChatText Chat(int fontSize = 30, bool plain = false)
    {
        var chat = _stage.Chat<ChatText>(new Vector2(600, 200), fontSize);
        chat.Color = Color.White;
        chat.plain = plain;
        return chat;
    }

    /// <summary>
    /// Joins the records as index:id:size. A null list gives the empty string, so a case with an
    /// empty records column expects no emoji.
    /// </summary>
    private static string Emojis(ChatTextBase chat) => chat.Emojis is { } e ? string.Join(" ", e.Select(x => $"{x.Index}:{x.Id}:{x.Size}")) : "";

    /// <summary>
    /// Joins the records as start-end:text, with a null list giving the empty string as in Emojis.
    /// </summary>
    private static string Links(ChatTextBase chat) => chat.Links is { } l ? string.Join(" ", l.Select(x => $"{x.StartIndex}-{x.EndIndex}:{x.Text}")) : "";

    /// <summary>
    /// The quad keeps the size as written while the record's size is held to 10..99, so 150 gives
    /// 99 and 4 gives 10. In the two-tag case the first quad is 14 characters long, which puts the
    /// second emoji at index 14.
    /// </summary>
    [Theory]
    [InlineData("empty size is the font size", "<e=>12</e>", "<quad size=30>", "0:12:30")]
    [InlineData("a large size is kept in the quad, clamped for the image", "<e=150>12</e>", "<quad size=150>", "0:12:99")]
    [InlineData("a small size is kept in the quad, clamped for the image", "<e=4>12</e>", "<quad size=4>", "0:12:10")]
    [InlineData("a size that is no number is the font size", "<e=big>12</e>", "<quad size=30>", "0:12:30")]
    [InlineData("an emoji number that is no number is 0", "<e=20>x</e>", "<quad size=20>", "0:0:20")]
    [InlineData("each tag closes at the first closing tag", "<e=>1</e><e=>2</e>", "<quad size=30><quad size=30>", "0:1:30 14:2:30")]
    [InlineData("a tag of another letter vanishes with its content", "a<b=x>bold</b>c", "ac", "")]
    [InlineData("a line break inside a tag still matches", "<e=>4\n2</e>", "<quad size=30>", "0:0:30")]
    public void Emoji_tags_become_quads_and_records(string label, string markup, string rewritten, string records)
    {
        var chat = Chat();

        chat.text = markup;

        // The label goes in as the failure message, which Assert.Equal for strings would not take.
        Assert.True(rewritten == chat.text, label);
        Assert.Equal(records, Emojis(chat));
    }

    [Fact]
    public void The_example_line_gives_one_emoji_and_one_red_link()
    {
        var chat = Chat(fontSize: 24);

        chat.text = "Hi <e=>3</e> see <a=#ff0000>here</a>";

        // The quad fills characters 3 to 16 and " see " 17 to 21, so the link's four letters are
        // 22 to 25.
        Assert.Equal("Hi <quad size=24> see here", chat.text);
        Assert.Equal("Hi <quad size=24> see here", chat.Value);
        Assert.Equal("3:3:24", Emojis(chat));
        Assert.Equal("22-25:here", Links(chat));
        Assert.Equal(new Color(1, 0, 0, 1), chat.Links![0].Color);
    }

    [Fact]
    public void Plain_writes_the_number_as_text_and_keeps_no_record()
    {
        var chat = Chat(plain: true);

        chat.text = "a<e=>12</e>b";

        Assert.Equal("a[#12]b", chat.text);
        Assert.Null(chat.Emojis);
    }

    /// <summary>
    /// The last two rows fall back to the text's own colour, whose three channels differ so that a
    /// swapped or default channel would show.
    /// </summary>
    [Theory]
    [InlineData("#00ff00", 0f, 1f, 0f)]
    [InlineData("blue", 0f, 0f, 1f)]
    [InlineData("not a colour", 0.5f, 0.25f, 1f)]
    [InlineData("", 0.5f, 0.25f, 1f)]
    public void A_link_takes_its_colour_or_else_the_texts(string parameter, float r, float g, float b)
    {
        var chat = Chat();
        chat.Color = new Color(0.5f, 0.25f, 1f, 1f);

        chat.text = $"go <a={parameter}>there</a>";

        Assert.Equal("go there", chat.text);
        Assert.Equal(new Color(r, g, b, 1f), chat.Links![0].Color);
    }

    [Fact]
    public void An_empty_link_is_a_record_of_one_character_place()
    {
        var chat = Chat();

        chat.text = "x<a=#ff0000></a>y<a=#ff0000>z</a>";

        // The empty link starts at 1 and ends at 1, the same range as a one-letter link there;
        // only its empty Text tells them apart. The index it names is that of the y which follows.
        Assert.Equal("xyz", chat.text);
        Assert.Equal("1-1: 2-2:z", Links(chat));
    }

    [Fact]
    public void A_text_without_tags_is_kept_as_it_is_with_no_records()
    {
        var chat = Chat();
        var value = "no <tags> here <e>1</e>";

        // ParseText hands back the very same string when nothing matches. The bare e tag counts as
        // plain text here, since ChatText wants the equals sign.
        Assert.Same(value, chat.ParseText(value));
        chat.text = value;
        Assert.Null(chat.Emojis);
        Assert.Null(chat.Links);
    }

    [Fact]
    public void Setting_the_same_markup_again_parses_it_again_and_an_empty_text_clears_the_records()
    {
        var chat = Chat();
        chat.text = "<e=>1</e>";
        var first = chat.Emojis![0];

        chat.text = "<e=>1</e>";
        Assert.Single(chat.Emojis!);
        // The first record went back to the pool and came out again for the new parse.
        Assert.Same(first, chat.Emojis![0]);

        chat.text = "";
        Assert.Equal("", chat.text);
        Assert.Null(chat.Emojis);
        chat.text = null!;
        Assert.Equal("", chat.text);
    }

    [Fact]
    public void Setting_the_base_texts_value_parses_too()
    {
        // The value goes in through the base type, so this fails if parsing hangs only on the
        // derived text property.
        var chat = Chat();

        ((Engine.UI.Text)chat).Value = "<e=>5</e>";

        Assert.Equal("<quad size=30>", chat.text);
        Assert.Equal("0:5:30", Emojis(chat));
    }

    /// <summary>
    /// The size is fixed at 100 here, above the 99 that ChatText allows in a record. The link case
    /// starts at 4, after "see ", and its last letter is at 7.
    /// </summary>
    [Theory]
    [InlineData("an emoji has size 100 whatever the font size", "<e>7</e>", "<quad size=100>", "0:7:100", "")]
    [InlineData("the parameter form stays as written", "<e=>7</e> <a=#ff0000>x</a>", "<e=>7</e> <a=#ff0000>x</a>", "", "")]
    [InlineData("a link is the content", "see <a>here</a>", "see here", "", "4-7:here")]
    [InlineData("another letter vanishes", "a<i>b</i>c", "ac", "", "")]
    public void The_frame_chat_texts_tags_carry_no_parameter(string label, string markup, string rewritten, string emojis, string links)
    {
        var chat = _stage.Chat<FrameChatText>(new Vector2(600, 200), fontSize: 30);

        chat.text = markup;

        Assert.True(rewritten == chat.text, label);
        Assert.Equal(emojis, Emojis(chat));
        Assert.Equal(links, Links(chat));
    }

    [Fact]
    public void A_frame_chat_link_keeps_the_colour_the_text_had_when_set()
    {
        var chat = _stage.Chat<FrameChatText>(new Vector2(600, 200));
        chat.Color = new Color(0f, 1f, 0f, 1f);
        chat.text = "<a>link</a>";

        // Changing the colour alone does not touch the record; only the next assignment of text
        // reads the new colour.
        chat.Color = new Color(1f, 0f, 0f, 1f);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), chat.Links![0].Color);

        chat.text = "<a>link</a> ";
        Assert.Equal(new Color(1f, 0f, 0f, 1f), chat.Links![0].Color);
    }

    [Fact]
    public void A_plain_frame_chat_text_writes_the_emoji_number()
    {
        var chat = _stage.Chat<FrameChatText>(new Vector2(600, 200));
        chat.plain = true;

        chat.text = "<e>7</e>";

        Assert.Equal("[#7]", chat.text);
        Assert.Null(chat.Emojis);
    }
}
