using System.Numerics;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Reads emoji and link geometry off a chat text's glyph quads (4 vertices per character in string order:
/// top-left, top-right, bottom-right, bottom-left). Characters past the mesh, cut off by the text's box,
/// have no vertices: their emoji get no image and their links end at the last shown character.
/// </summary>
internal static class ChatMesh
{
    /// <summary>Blanks each placeholder's texture and keeps the point 50 % across and 30 % up it as the emoji's centre.</summary>
    public static void PlaceEmojis(VertexHelper vertices, List<EmojiElement> emojis)
    {
        var count = vertices.CurrentVertCount;
        var vertex = default(UIVertex);
        for (var e = 0; e < emojis.Count; e++)
        {
            var emoji = emojis[e];
            var k = emoji.Index * 4;
            if (k < 0 || k + 3 >= count)
            {
                emoji.AnchoredPosition = Vector2.Zero;
                continue;
            }
            Vector3 topRight = default, bottomLeft = default;
            for (var j = 0; j < 4; j++)
            {
                vertices.PopulateUIVertex(ref vertex, k + j);
                vertex.Uv0 = Vector2.Zero;
                vertices.SetUIVertex(vertex, k + j);
                if (j == 1)
                    topRight = vertex.Position;
                else if (j == 3)
                    bottomLeft = vertex.Position;
            }
            emoji.AnchoredPosition = new Vector2(
                bottomLeft.X + (topRight.X - bottomLeft.X) * 0.5f,
                bottomLeft.Y + (topRight.Y - bottomLeft.Y) * 0.3f);
        }
    }

    /// <summary>Gives each link one rectangle per line it spans and its characters the link colour.</summary>
    public static void CoverLinks(VertexHelper vertices, IReadOnlyList<UILineInfo> lines, int textLength, List<LinkElement> links)
    {
        var shown = vertices.CurrentVertCount / 4;
        for (var l = 0; l < links.Count; l++)
        {
            var link = links[l];
            if (link.Text.Length == 0)
                continue;
            link.ClearRects();
            Color32 color = link.Color;
            var (start, end) = (link.StartIndex, link.EndIndex);
            for (var i = 0; i < lines.Count && start <= end;)
            {
                var lineStart = lines[i].StartCharIdx;
                i++;
                var lineEnd = i < lines.Count ? lines[i].StartCharIdx - 1 : textLength - 1;
                if (start < lineStart || start > lineEnd)
                    continue;
                var segmentEnd = Math.Min(Math.Min(lineEnd, end), shown - 1);
                if (segmentEnd < start)
                    break;
                link.AddRect(Cover(vertices, start, segmentEnd, color));
                start = segmentEnd + 1;
            }
        }
    }

    /// <summary>Colours characters <paramref name="first"/> to <paramref name="last"/> of one line and returns the rectangle around them.</summary>
    private static Rect Cover(VertexHelper vertices, int first, int last, Color32 color)
    {
        var top = float.MinValue;
        var bottom = float.MaxValue;
        var vertex = default(UIVertex);
        for (var c = first; c <= last; c++)
        {
            for (var j = 0; j < 4; j++)
            {
                var index = c * 4 + j;
                vertices.PopulateUIVertex(ref vertex, index);
                vertex.Color = color;
                vertices.SetUIVertex(vertex, index);
                if (j < 2)
                    top = MathF.Max(top, vertex.Position.Y);
                else
                    bottom = MathF.Min(bottom, vertex.Position.Y);
            }
        }
        vertices.PopulateUIVertex(ref vertex, first * 4 + 3);
        var left = vertex.Position.X;
        vertices.PopulateUIVertex(ref vertex, last * 4 + 1);
        return Rect.MinMax(left, bottom, vertex.Position.X, top);
    }
}
