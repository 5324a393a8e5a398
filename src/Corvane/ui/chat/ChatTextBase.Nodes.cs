using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;

namespace Corvane;

// The chat text's mesh post-processing and the per-frame placement of emoji images and link bars.
public abstract partial class ChatTextBase
{
    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        base.OnPopulateMesh(vertices);
        if (vertices.CurrentVertCount == 0)
            return;
        if (_emojis is { } emojis)
        {
            ChatMesh.PlaceEmojis(vertices, emojis);
            _update = true;
        }
        if (_links is { } links)
        {
            ChatMesh.CoverLinks(vertices, CachedTextGenerator.Lines, Value.Length, links);
            _update = true;
        }
    }

    // Main thread, every frame: after a rebuild, the nodes follow the records' new geometry.
    protected override void Update()
    {
        if (!_update)
            return;
        _update = false;
        if (_emojis is { } emojis)
        {
            for (var i = 0; i < emojis.Count; i++)
                ShowEmoji(emojis[i]);
        }
        if (_links is { } links)
        {
            for (var i = 0; i < links.Count; i++)
                ShowBars(links[i]);
        }
    }

    private void ShowEmoji(EmojiElement emoji)
    {
        if (emoji.RemoveNode() is { } old)
            ChatPool.PutEmojiNode(old);
        if (emoji.AnchoredPosition == Vector2.Zero)
            return;
        var node = ChatPool.GetEmojiNode();
        Attach(node);
        node.SetSize(emoji.Size);
        node.SetAnchoredPosition(emoji.AnchoredPosition);
        node.SetSprite(ChatResource.LoadEmoji(emoji.Id));
        emoji.AddNode(node);
    }

    private void ShowBars(LinkElement link)
    {
        ReturnBars(link);
        var rects = link.Rects;
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            var node = ChatPool.GetLinkNode();
            Attach(node);
            node.SetSize(new Vector2(r.Width, BarHeight));
            node.SetAnchoredPosition(new Vector2(r.XMin + r.Width * 0.5f, r.YMin));
            node.SetSprite(ChatResource.LoadLink(), link.Color);
            link.AddNode(node);
        }
    }

    /// <summary>
    /// Puts the node under this text with its anchors on the text's pivot, so its anchored position is a
    /// point of the mesh whatever the text's own anchors (a stretched text's would stretch the node too).
    /// </summary>
    private void Attach(ChatNode node)
    {
        var rect = RectTransform;
        node.SetParent(rect);
        node.Transform.AnchorMin = node.Transform.AnchorMax = rect.Pivot;
    }

    private static void ReturnBars(LinkElement link)
    {
        while (link.RemoveNode() is { } bar)
            ChatPool.PutLinkNode(bar);
    }
}
