using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>One link of a chat line: its characters, colour, the rectangle it covers on each line and the bars under them.</summary>
public sealed class LinkElement
{
    private readonly List<Rect> _rects = [];
    private readonly List<LinkNode> _nodes = [];

    /// <summary>Index of the first character in the rewritten text.</summary>
    public int StartIndex { get; private set; }

    /// <summary>Index of the last character; equal to the start for an empty link.</summary>
    public int EndIndex { get; private set; }

    public Color Color { get; private set; }

    public string Text { get; private set; } = "";

    /// <summary>One rectangle per line the link covers, in the text's local coordinates.</summary>
    public IReadOnlyList<Rect> Rects => _rects;

    /// <summary>The underline bars shown now.</summary>
    public IReadOnlyList<LinkNode> Nodes => _nodes;

    /// <summary>Sets the link anew and forgets its rectangles; its bars stay until they are removed.</summary>
    public void Reset(int startIndex, int endIndex, Color color, string text)
    {
        StartIndex = startIndex;
        EndIndex = endIndex;
        Color = color;
        Text = text ?? "";
        _rects.Clear();
    }

    public void ClearRects() => _rects.Clear();

    public void AddRect(Rect rect) => _rects.Add(rect);

    public void AddNode(LinkNode node) => _nodes.Add(node);

    /// <summary>Takes the last bar off the link; null when it has none.</summary>
    public LinkNode? RemoveNode()
    {
        if (_nodes.Count == 0)
            return null;
        var node = _nodes[^1];
        _nodes.RemoveAt(_nodes.Count - 1);
        return node;
    }

    /// <summary>Whether a rectangle of the link holds the point (minimum edges inclusive, maximum exclusive).</summary>
    public bool ContainsPoint(Vector2 point)
    {
        for (var i = 0; i < _rects.Count; i++)
        {
            if (_rects[i].Contains(point))
                return true;
        }
        return false;
    }
}
