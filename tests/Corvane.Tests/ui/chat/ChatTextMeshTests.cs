/*
 * Checks what the chat texts do with their mesh: where emoji images and link bars land, and when
 * their nodes are taken and returned. It takes two steps of the host. The first builds the mesh
 * and fills in the positions and rectangles of the records, and the second gives the records their
 * nodes. A MeshProbe on the same object captures the vertices, and its quads are numbered by
 * character of the rewritten text. In a quad, corner 1 is the top right and corner 3 the bottom
 * left.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.Text;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Chat;

public sealed class ChatTextMeshTests : IDisposable
{
    private readonly ChatStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The probe is attached before the text is assigned, so it is in place when the first step
    /// builds the mesh.
    /// </summary>
    private (T Chat, MeshProbe Probe) Chat<T>(string markup, Vector2 size, int fontSize = 24) where T : ChatTextBase, new()
    {
        var chat = _stage.Chat<T>(size, fontSize);
        chat.Color = Color.White;
        var probe = chat.GameObject.AddComponent<MeshProbe>();
        chat.text = markup;
        return (chat, probe);
    }

    [Fact]
    public void An_emoji_image_sits_half_across_and_a_third_up_its_blanked_placeholder_from_the_next_frame_on()
    {
        var (chat, probe) = Chat<FrameChatText>("ab<e>1</e>cd", new Vector2(600, 200));

        _stage.Host.Step();
        var emoji = chat.Emojis![0];
        // The tag is rewritten to a quad that starts at character 2, after "ab", so quad 2 is the
        // placeholder. Zero texture coordinates at all four corners are what blank it.
        var quad = probe.Quad(2);
        Assert.All(quad, v => Assert.Equal(Vector2.Zero, v.Uv0));
        Assert.Equal(100f, quad[1].Position.X - quad[3].Position.X, 0.01f);
        // Half the width from the left and 0.3 of the height from the bottom: in a placeholder 100
        // wide whose left edge is at 30, the image's x is 80.
        var expected = new Vector2(quad[3].Position.X + (quad[1].Position.X - quad[3].Position.X) * 0.5f,
            quad[3].Position.Y + (quad[1].Position.Y - quad[3].Position.Y) * 0.3f);
        Assert.Equal(expected.X, emoji.AnchoredPosition.X, 0.001f);
        Assert.Equal(expected.Y, emoji.AnchoredPosition.Y, 0.001f);
        expected = emoji.AnchoredPosition;
        // An ordinary letter must keep its texture coordinates. Opposite corners are added because
        // one corner alone could lie at zero.
        Assert.NotEqual(Vector2.Zero, probe.Quad(0)[0].Uv0 + probe.Quad(0)[2].Uv0);
        Assert.Null(emoji.Node);

        // The record had its position but no node after the first step; the node arrives only now.
        _stage.Host.Step();
        var node = emoji.Node!;
        Assert.Same(chat.RectTransform, node.Transform.Parent);
        Assert.Equal(new Vector2(100, 100), node.Transform.SizeDelta);
        Assert.Equal(expected, node.Transform.AnchoredPosition);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
        Assert.Equal("smile", node.Image.Sprite!.Name);
        // Centred on the placeholder in the text's own coordinates.
        var centre = chat.RectTransform.InverseTransformPoint(node.Transform.Position);
        Assert.Equal(expected.X, centre.X, 0.001f);
        Assert.Equal(expected.Y, centre.Y, 0.001f);
    }

    [Fact]
    public void An_emoji_on_a_stretched_text_is_placed_by_the_texts_pivot_at_its_own_size()
    {
        var chat = _stage.Chat<FrameChatText>(Vector2.Zero);
        // With these anchors the text's size follows its parent and its pivot is the top left
        // corner, so neither a fixed size nor a centred pivot can make the placement come out
        // right by luck.
        chat.RectTransform.AnchorMin = new Vector2(0.2f, 0.2f);
        chat.RectTransform.AnchorMax = new Vector2(0.8f, 0.8f);
        chat.RectTransform.Pivot = new Vector2(0f, 1f);
        chat.text = "<e>1</e>";

        _stage.Host.Step(2);

        var node = chat.Emojis![0].Node!;
        // Going through world space and back gives the node's true place in the text's
        // coordinates, whatever its anchors are.
        var local = chat.RectTransform.InverseTransformPoint(node.Transform.Position);
        Assert.Equal(chat.Emojis![0].AnchoredPosition, new Vector2(local.X, local.Y));
        Assert.Equal(new Vector2(100, 100), node.Transform.Rect.Size);
    }

    [Fact]
    public void An_emoji_whose_placeholder_is_exactly_at_the_origin_gets_no_image()
    {
        // A zero-size placeholder at the pen's start, on a baseline moved onto the text's origin.
        var chat = _stage.Chat<ChatText>(new Vector2(300, 0));
        chat.RectTransform.Pivot = new Vector2(0f, 1f);
        // The box has no height at first, so without overflow the text would be cut and there
        // would be no position to measure.
        chat.VerticalOverflow = VerticalWrapMode.Overflow;
        chat.text = "<e=0>2</e>x";
        _stage.Host.Step();
        // With the pivot at the top left, the box's top is at y 0 and the placeholder lies below
        // it, so its negated y is the distance from the top down to the baseline.
        var baseline = -chat.Emojis![0].AnchoredPosition.Y;
        Assert.True(baseline > 0);
        // Making the box exactly that high and moving the pivot to the bottom left lifts the top
        // by the same amount: if the first pass gave -20, the top is now at 20 and the placeholder
        // at 20 - 20 = 0.
        chat.RectTransform.SizeDelta = new Vector2(300, baseline);
        chat.RectTransform.Pivot = Vector2.Zero;

        _stage.Host.Step(2);

        // A position of exactly zero counts as not placed, so no node is taken even though the
        // placeholder is in the mesh.
        Assert.Equal(Vector2.Zero, chat.Emojis![0].AnchoredPosition);
        Assert.Null(chat.Emojis![0].Node);
    }

    [Fact]
    public void A_link_over_two_lines_gets_a_rectangle_and_a_bar_per_line_and_its_characters_the_link_colour()
    {
        // The rewritten text is "go over two lines", 17 characters, which puts the link at 3 to
        // 16. The width of 150 is chosen to break it inside the link.
        var (chat, probe) = Chat<ChatText>("go <a=#ff0000>over two lines</a>", new Vector2(150, 200));

        _stage.Host.Step();
        var lines = chat.CachedTextGenerator.Lines;
        Assert.Equal(2, lines.Count);
        var second = lines[1].StartCharIdx;
        var link = chat.Links![0];
        Assert.Equal((3, 16), (link.StartIndex, link.EndIndex));
        // Guards the premise: if the break fell outside the link, there would be one rectangle and
        // the next check would fail for an unclear reason.
        Assert.True(second > 3 && second <= 16, $"the link should wrap, line 2 starts at {second}");
        Assert.Equal([Cover(probe, 3, second - 1), Cover(probe, second, 16)], link.Rects);
        Color32 red = new Color(1f, 0f, 0f, 1f);
        // Characters 0 to 2 stay white and those from 3 on are red, on both lines.
        for (var c = 0; c < chat.text.Length; c++)
            Assert.All(probe.Quad(c), v => Assert.Equal(c >= 3 ? red : Color32.White, v.Color));

        _stage.Host.Step();
        Assert.Equal(2, link.Nodes.Count);
        for (var i = 0; i < 2; i++)
        {
            var (bar, r) = (link.Nodes[i], link.Rects[i]);
            Assert.Same(chat.RectTransform, bar.Transform.Parent);
            // The bar is as wide as the rectangle, 2 units high and centred on its bottom edge: a
            // rectangle from x 10 with width 40 puts it at x 30.
            Assert.Equal(new Vector2(r.Width, 2f), bar.Transform.SizeDelta);
            Assert.Equal(new Vector2(r.XMin + r.Width * 0.5f, r.YMin), bar.Transform.AnchoredPosition);
            Assert.Null(bar.Image.Sprite);
            Assert.Equal(new Color(1f, 0f, 0f, 1f), bar.Image.Color);
        }
    }

    /// <summary>From the bottom-left of the first character to the top-right of the last, over the line's highest and lowest corners.</summary>
    private static Engine.UI.Rect Cover(MeshProbe probe, int first, int last)
    {
        var quads = Enumerable.Range(first, last - first + 1).SelectMany(probe.Quad).ToArray();
        return Engine.UI.Rect.MinMax(probe.Quad(first)[3].Position.X, quads.Min(v => v.Position.Y),
            probe.Quad(last)[1].Position.X, quads.Max(v => v.Position.Y));
    }

    [Fact]
    public void Emoji_and_links_cut_off_by_the_box_are_skipped()
    {
        // One line fits: the second line's emoji gets no image and the link ends where the mesh does.
        var (chat, probe) = Chat<FrameChatText>("<a>ab cd ef gh ij kl</a>\n<e>1</e>", new Vector2(600, 30));

        _stage.Host.Step(2);

        // A full mesh has four vertices for each character of the rewritten text; fewer proves
        // that the box dropped some.
        Assert.True(probe.Vertices.Count < chat.text.Length * 4, "the box should cut the text");
        // The emoji lies past the end of the mesh, so its position stays at zero, the same value
        // that keeps a node from being taken.
        Assert.Equal(Vector2.Zero, chat.Emojis![0].AnchoredPosition);
        Assert.Null(chat.Emojis![0].Node);
        var link = chat.Links![0];
        Assert.Single(link.Rects);
        Assert.Single(link.Nodes);
    }

    [Fact]
    public void A_rebuild_moves_every_node_back_and_takes_nodes_again_and_a_new_text_returns_them()
    {
        var (chat, _) = Chat<FrameChatText>("<e>1</e><e>2</e> <a>link</a>", new Vector2(600, 200));
        _stage.Host.Step(2);
        var emojiNodes = chat.Emojis!.Select(e => e.Node!).ToArray();
        var bar = chat.Links![0].Nodes[0];

        // A new size rebuilds the mesh without a new parse, so the records stay while their nodes
        // go round through the pool.
        chat.RectTransform.SizeDelta = new Vector2(500, 200);
        _stage.Host.Step(2);
        // Each record gives its node back and takes the last one returned: the same node again.
        Assert.Equal(emojiNodes, chat.Emojis!.Select(e => e.Node!));
        Assert.Same(bar, chat.Links![0].Nodes[0]);

        chat.text = "plain";
        // No step comes between the assignment and these checks: the nodes go back to the pool
        // inside the text setter.
        Assert.All(emojiNodes, n => Assert.Same(ChatPool.PoolTr, n.Transform.Parent));
        Assert.Same(ChatPool.PoolTr, bar.Transform.Parent);
        Assert.Equal(2, ChatPool.SpareEmojiNodes);
        Assert.Equal(1, ChatPool.SpareLinkNodes);
    }

    [Fact]
    public void Nothing_is_placed_again_while_the_text_does_not_change()
    {
        var (chat, probe) = Chat<FrameChatText>("<e>3</e>", new Vector2(600, 200));
        _stage.Host.Step(2);
        var node = chat.Emojis![0].Node!;
        // A marker that no placement would produce; if it survives five steps, nothing has written
        // the position again.
        node.Transform.AnchoredPosition = new Vector2(-1, -1);
        var builds = probe.Builds;

        _stage.Host.Step(5);

        Assert.Equal(builds, probe.Builds);
        Assert.Equal(new Vector2(-1, -1), node.Transform.AnchoredPosition);
    }

    [Fact]
    public void A_copied_chat_text_has_records_of_its_own()
    {
        var (chat, _) = Chat<FrameChatText>("<e>1</e> <a>link</a>", new Vector2(600, 200));
        _stage.Host.Step(2);

        // The copy must parse for itself: sharing records would let one text move or return the
        // nodes of the other.
        var copy = GameObject.Instantiate(chat.GameObject, chat.Transform.Parent).GetComponent<FrameChatText>()!;
        _stage.Host.Step(2);

        Assert.NotSame(chat.Emojis![0], copy.Emojis![0]);
        Assert.Same(copy.RectTransform, copy.Emojis![0].Node!.Transform.Parent);
        Assert.Same(chat.RectTransform, chat.Emojis![0].Node!.Transform.Parent);
        // Rectangles are in each text's own coordinates, so two texts with the same content and
        // size agree on them.
        Assert.Equal(chat.Links![0].Rects, copy.Links![0].Rects);
    }
}
