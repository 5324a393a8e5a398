using System.Numerics;

namespace Corvane;

/// <summary>One emoji of a chat line: where its placeholder sits in the rewritten text and the image that shows it.</summary>
public sealed class EmojiElement
{
    private EmojiNode? _node;

    /// <summary>Index of the placeholder's '&lt;' in the rewritten text.</summary>
    public int Index { get; set; }

    /// <summary>The emoji number: the entry of the emoji table.</summary>
    public int Id { get; set; }

    /// <summary>Edge of the image in UI units.</summary>
    public int Size { get; set; }

    /// <summary>Centre of the image in the text's local coordinates, found after each mesh rebuild; zero shows no image.</summary>
    public Vector2 AnchoredPosition { get; set; }

    public EmojiNode? Node => _node;

    public void Reset(int index, int id, int size)
    {
        Index = index;
        Id = id;
        Size = size;
    }

    public void AddNode(EmojiNode node) => _node = node;

    public EmojiNode? RemoveNode()
    {
        var node = _node;
        _node = null;
        return node;
    }
}
