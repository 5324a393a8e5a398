using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// A text graphic for chat lines with emoji and links. Setting the text rewrites its markup into plain text
/// and quad placeholders and keeps one record per emoji and link; each mesh rebuild then finds where every
/// emoji image goes and which rectangles every link covers, and the next frame lays pooled images and link
/// bars over the text. A click is tested against the links and reported to the script callback. The two
/// kinds of chat text differ only in their markup (<see cref="ParseText"/>).
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The click callback is released when the component is destroyed.")]
public abstract partial class ChatTextBase : Text, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private const string ConvertError = "OnPointerClick Exception, can not convert screen point to ui point";
    private const float BarHeight = 2f;

    private bool _update;
    private LuaCallback? _onClick;
    private List<EmojiElement>? _emojis;
    private List<LinkElement>? _links;

#pragma warning disable IDE1006 // scripts know these variables by their lower-case names
    /// <summary>Pass clicks on to the next object under the pointer.</summary>
    public bool passRaycast { get; set; }

    /// <summary>Write emoji as "[#N]" text instead of images.</summary>
    public bool plain { get; set; }

    /// <summary>The rewritten text; setting it parses markup.</summary>
    public string text
    {
        get => Value;
        set => Value = value;
    }
#pragma warning restore IDE1006

    [ScriptIgnore]
    public override string Value
    {
        get => base.Value;
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                if (base.Value.Length == 0)
                    return;
                ClearElement();
                base.Value = "";
                return;
            }
            // Compared with the rewritten text, so the same markup set twice is parsed twice.
            if (value == base.Value)
                return;
            ClearElement();
            base.Value = ParseText(value);
            // The rewrite may equal the old text while the records are new: rebuild in any case.
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>Emoji records in text order; null while the text has none.</summary>
    [ScriptIgnore]
    public IReadOnlyList<EmojiElement>? Emojis => _emojis;

    /// <summary>Link records in text order; null while the text has none.</summary>
    [ScriptIgnore]
    public IReadOnlyList<LinkElement>? Links => _links;

    /// <summary>The camera through which clicks are converted to the text's coordinates.</summary>
    private protected abstract Camera? GuiCamera { get; }

    /// <summary>The class's scratch list for passing clicks on.</summary>
    private protected abstract List<RaycastResult> RaycastScratch { get; }

    /// <summary>Keeps <paramref name="func"/> (with <paramref name="o"/> passed first) as the click callback, releasing the one before.</summary>
    public void AddClick(ScriptFunction? func, object? o)
    {
        _onClick?.Dispose();
        _onClick = new LuaCallback(func, o);
    }

    /// <summary>Returns the rewritten text of <paramref name="val"/> and fills the records.</summary>
    [ScriptIgnore]
    public abstract string ParseText(string val);

    /// <summary>Returns every node, record and both lists to the pools.</summary>
    [ScriptIgnore]
    public void ClearElement()
    {
        if (_emojis is { } emojis)
        {
            for (var i = 0; i < emojis.Count; i++)
            {
                if (emojis[i].RemoveNode() is { } node)
                    ChatPool.PutEmojiNode(node);
                ChatPool.PutEmojiElement(emojis[i]);
            }
            emojis.Clear();
            ChatPool.PutEmojiLists(emojis);
            _emojis = null;
        }
        if (_links is { } links)
        {
            for (var i = 0; i < links.Count; i++)
            {
                ReturnBars(links[i]);
                ChatPool.PutLinkElement(links[i]);
            }
            links.Clear();
            ChatPool.PutLinkLists(links);
            _links = null;
        }
    }

    /// <summary>
    /// Rewrites every match of <paramref name="markup"/> through <see cref="AppendTag"/> into <paramref name="sb"/>;
    /// a text without matches comes back as it is.
    /// </summary>
    private protected string Rewrite(string val, Regex markup, StringBuilder sb)
    {
        ArgumentNullException.ThrowIfNull(val);
        var match = markup.Match(val);
        if (!match.Success)
            return val;
        sb.Clear();
        var pos = 0;
        for (; match.Success; match = match.NextMatch())
        {
            sb.Append(val, pos, match.Index - pos);
            AppendTag(sb, match);
            pos = match.Index + match.Length;
        }
        sb.Append(val, pos, val.Length - pos);
        return sb.ToString();
    }

    /// <summary>Writes what one tag becomes; a letter without a meaning writes nothing.</summary>
    private protected abstract void AppendTag(StringBuilder sb, Match match);

    /// <summary>An emoji: "[#N]" when plain, else a record and a quad placeholder of <paramref name="quadSize"/>.</summary>
    private protected void AppendEmoji(StringBuilder sb, int id, int imageSize, int quadSize)
    {
        if (plain)
        {
            sb.Append(CultureInfo.InvariantCulture, $"[#{id}]");
            return;
        }
        AddEmoji(sb.Length, id, imageSize);
        sb.Append(CultureInfo.InvariantCulture, $"<quad size={quadSize}>");
    }

    /// <summary>A link: a record, then its text as it is.</summary>
    private protected void AppendLink(StringBuilder sb, string content, Color color)
    {
        AddLink(sb.Length, content, color);
        sb.Append(content);
    }

    /// <summary>A decimal number, or <paramref name="fallback"/> when the text is none.</summary>
    private protected static int Number(ReadOnlySpan<char> value, int fallback)
        => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : fallback;

    /// <summary>Adds an emoji record for the placeholder about to be written at <paramref name="index"/>.</summary>
    private void AddEmoji(int index, int id, int size)
    {
        var emoji = ChatPool.GetEmojiElement();
        emoji.Reset(index, id, size);
        emoji.AnchoredPosition = Vector2.Zero;
        (_emojis ??= ChatPool.GetEmojiList()).Add(emoji);
    }

    /// <summary>Adds a link record for <paramref name="content"/>, about to be written at <paramref name="start"/>.</summary>
    private void AddLink(int start, string content, Color color)
    {
        var link = ChatPool.GetLinkElement();
        link.Reset(start, start + Math.Max(content.Length - 1, 0), color, content);
        (_links ??= ChatPool.GetLinkList()).Add(link);
    }

    protected override void OnDestroy()
    {
        _onClick?.Dispose();
        _onClick = null;
        base.OnDestroy();
    }

    protected override Component Clone()
    {
        var copy = (ChatTextBase)base.Clone();
        copy._update = false;
        copy._onClick = null;
        // A copy has records of its own; its nodes come with its first rebuild.
        copy._emojis = null;
        copy._links = null;
        if (_emojis is { } emojis)
        {
            for (var i = 0; i < emojis.Count; i++)
                copy.AddEmoji(emojis[i].Index, emojis[i].Id, emojis[i].Size);
        }
        if (_links is { } links)
        {
            for (var i = 0; i < links.Count; i++)
                copy.AddLink(links[i].StartIndex, links[i].Text, links[i].Color);
        }
        return copy;
    }
}
