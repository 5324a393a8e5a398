/*
 * Covers the emoji table and the pool that chat texts draw on. ChatResource reads the table from
 * the loaded "emojis" bundle and turns a number into its sprites, while ChatPool hands out nodes,
 * records and lists and takes them back for reuse. Both are reached through static members, so
 * what they hold outlasts a single text, and the tests follow it across a restart and scene loads.
 * The last class repeats the lookup with no bundle loaded.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Chat;

public sealed class ChatPoolTests : IDisposable
{
    private readonly ChatStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The stage's table has entries 0 to 3. Numbers 4 and 99 lie past its end and 0 and -3 below
    /// 1, and they all give entry 1. Entry 0 does exist, with the sprite "none", but asking for 0
    /// does not return it.
    /// </summary>
    [Theory]
    [InlineData(0, "smile")]
    [InlineData(-3, "smile")]
    [InlineData(4, "smile")]
    [InlineData(99, "smile")]
    [InlineData(1, "smile")]
    [InlineData(2, "sad")]
    [InlineData(3, "heart_0")]
    public void An_emoji_number_outside_the_table_shows_emoji_1(int index, string firstFrame)
    {
        Assert.Equal(4, ChatResource.Data.Count);
        Assert.Equal(firstFrame, ChatStage.SpriteName(ChatResource.LoadEmoji(index)));
    }

    [Fact]
    public void The_table_keeps_each_emojis_frames_in_order_and_links_have_no_sprite()
    {
        Assert.Equal(["heart_0", "heart_1", "heart_2"], ChatResource.LoadEmoji(3)!.Sprites.Select(s => s.Name));
        // Two reads give the same object, so the table is kept after the first read and not built
        // again.
        Assert.Same(ChatResource.Data, ChatResource.Data);
        Assert.Null(ChatResource.LoadLink());
    }

    [Fact]
    public void After_the_hosts_restart_the_table_is_read_again_from_the_reloaded_bundle()
    {
        var before = ChatResource.LoadEmoji(1)!.Sprites[0];

        // The restart: the old root goes with its resource manager, which unloads every bundle and its assets.
        EngineObject.DestroyImmediate(_stage.Resources.GameObject);
        // Comes after the old manager is gone and before the new one is registered. A table kept
        // beyond this point would still hold sprites like the one in "before", which is dead by
        // now.
        ProcessState.ResetRun();
        Assert.False(before.IsAlive);
        var resources = new GameObject("GameRoot").AddComponent<ResourceManager>();
        AppFacade.Me.AddManager(ManagerName.Resource, resources);
        resources.Initialize();
        // The bundle has to be loaded again before the next lookup, which reads the table from it.
        resources.LoadAssetBundleSync("emojis");

        var after = ChatResource.LoadEmoji(1)!.Sprites[0];
        Assert.True(after.IsAlive);
        Assert.Equal("smile", after.Name);
    }

    [Fact]
    public void Nodes_are_made_under_the_pool_root_on_demand_and_the_last_returned_comes_back_first()
    {
        var first = ChatPool.GetEmojiNode();
        var second = ChatPool.GetEmojiNode();

        var root = ChatPool.PoolTr;
        Assert.Equal("EmojiPool", root.GameObject.Name);
        // Having no parent, the root does not go down with a canvas or a text that is destroyed.
        Assert.Null(root.Parent);
        Assert.Equal(HideFlags.HideAndDontSave, root.GameObject.HideFlags);
        Assert.NotSame(first, second);
        foreach (var node in new[] { first, second })
        {
            Assert.Equal("Emoji", node.Transform.GameObject.Name);
            Assert.Same(root, node.Transform.Parent);
            Assert.Equal(HideFlags.HideAndDontSave, node.Transform.GameObject.HideFlags);
            Assert.False(node.Image.RaycastTarget);
        }

        // Returned as first, second and taken as second, first: the pool works as a stack.
        ChatPool.PutEmojiNode(first);
        ChatPool.PutEmojiNode(second);
        Assert.Same(second, ChatPool.GetEmojiNode());
        Assert.Same(first, ChatPool.GetEmojiNode());

        var bar = ChatPool.GetLinkNode();
        Assert.Equal("Link", bar.Transform.GameObject.Name);
        Assert.False(bar.Image.RaycastTarget);
        Assert.IsNotType<FrameImage>(bar.Image);
    }

    [Fact]
    public void Records_and_lists_come_back_as_they_were_returned()
    {
        var emojis = ChatPool.GetEmojiList();
        var links = ChatPool.GetLinkList();
        var emoji = ChatPool.GetEmojiElement();
        var link = ChatPool.GetLinkElement();
        Assert.Empty(link.Rects);
        Assert.Empty(link.Nodes);

        // Lists and records of both kinds go back to the pool, and each getter must return the
        // very object put in. The last emoji element has to be a new one, because the returned one
        // has been taken out again and may not have two owners.
        ChatPool.PutEmojiLists(emojis);
        ChatPool.PutLinkLists(links);
        ChatPool.PutEmojiElement(emoji);
        ChatPool.PutLinkElement(link);

        Assert.Same(emojis, ChatPool.GetEmojiList());
        Assert.Same(links, ChatPool.GetLinkList());
        Assert.Same(emoji, ChatPool.GetEmojiElement());
        Assert.Same(link, ChatPool.GetLinkElement());
        Assert.NotSame(emoji, ChatPool.GetEmojiElement());
    }

    [Fact]
    public void A_node_moved_to_a_parent_is_at_scale_one_with_the_parents_anchors()
    {
        // The parent's anchors, offset and scale all differ from the defaults, so a node that
        // merely kept its own values would fail. Its local scale must be one, which lets it follow
        // the parent's scale of 2.
        var parent = _stage.Rect("parent", new Vector2(200, 100), new Vector2(30, 40));
        parent.AnchorMin = new Vector2(0.1f, 0.2f);
        parent.AnchorMax = new Vector2(0.3f, 0.4f);
        parent.LocalScale = new Vector3(2, 2, 1);
        var node = ChatPool.GetLinkNode();

        node.SetParent(parent);

        Assert.Same(parent, node.Transform.Parent);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
        Assert.Equal((parent.AnchorMin, parent.AnchorMax), (node.Transform.AnchorMin, node.Transform.AnchorMax));
        Assert.Equal(new Vector2(0.5f, 0.5f), node.Transform.Pivot);

        node.SetSize(new Vector2(40, 2));
        // A null sprite is accepted, and the colour is still set.
        node.SetSprite(null, new Color(1, 0, 0, 1));
        Assert.Equal(new Vector2(40, 2), node.Transform.SizeDelta);
        Assert.Equal(new Color(1, 0, 0, 1), node.Image.Color);
    }

    [Fact]
    public void Record_parts_behave_as_small_lists()
    {
        var link = new LinkElement();
        // An empty element gives null instead of throwing, so a caller can take nodes out until
        // null comes. With a and b added, the order is b, a, null.
        Assert.Null(link.RemoveNode());
        var (a, b) = (ChatPool.GetLinkNode(), ChatPool.GetLinkNode());
        link.AddNode(a);
        link.AddNode(b);
        link.AddRect(new Engine.UI.Rect(0, 0, 10, 10));

        // Reset empties the rects but leaves the nodes in place, so whoever reuses a link must
        // take its nodes out with RemoveNode.
        link.Reset(3, 5, Color.White, "abc");
        Assert.Empty(link.Rects);
        Assert.Same(b, link.RemoveNode());
        Assert.Same(a, link.RemoveNode());
        Assert.Null(link.RemoveNode());

        var emoji = new EmojiElement();
        Assert.Null(emoji.RemoveNode());
        var node = ChatPool.GetEmojiNode();
        // An emoji element keeps a single node; removing it hands it over and clears Node.
        emoji.AddNode(node);
        Assert.Same(node, emoji.RemoveNode());
        Assert.Null(emoji.Node);
    }

    /// <summary>
    /// The link has two rects, and a hit in either counts: (25, 25) misses the one from 0 to 10 but
    /// lies in the one from 20 to 30. (10, 5) fails on x alone and (5, 10) on y alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(9.99f, 9.99f, true)]
    [InlineData(10f, 5f, false)]
    [InlineData(5f, 10f, false)]
    [InlineData(25f, 25f, true)]
    [InlineData(-0.01f, 5f, false)]
    public void A_link_contains_a_point_from_its_minimum_edges_up_to_but_not_at_its_maximum(float x, float y, bool inside)
    {
        var link = new LinkElement();
        link.AddRect(new Engine.UI.Rect(0, 0, 10, 10));
        link.AddRect(new Engine.UI.Rect(20, 20, 10, 10));

        Assert.Equal(inside, link.ContainsPoint(new Vector2(x, y)));
    }

    [Fact]
    public void Spare_nodes_outlive_a_scene_load_and_a_node_destroyed_with_its_text_is_never_handed_out()
    {
        var spare = ChatPool.GetEmojiNode();
        // Put back so that the chat text picks up this very node, which ties the node on show to
        // the pool.
        ChatPool.PutEmojiNode(spare);
        var chat = _stage.Chat<FrameChatText>(new Vector2(600, 200));
        chat.text = "<e>1</e>";
        _stage.Host.Step(2);
        var shown = chat.Emojis![0].Node!;
        Assert.Same(spare, shown);

        // The load destroys the chat text together with the node under it, while the pool's root
        // lives on.
        _stage.Host.LoadScene("""{ "objects": [] }""");
        _stage.Host.Step();

        Assert.False(shown.IsAlive);
        Assert.True(ChatPool.PoolTr.IsAlive);
        // A dead node handed back must be turned away, which is why the spare count stays 0;
        // otherwise a later text would be given a destroyed node. A living spare, tried next,
        // survives the same load and comes back.
        ChatPool.PutEmojiNode(shown);
        Assert.Equal(0, ChatPool.SpareEmojiNodes);
        var other = ChatPool.GetEmojiNode();
        ChatPool.PutEmojiNode(other);
        _stage.Host.LoadScene("""{ "objects": [] }""");
        _stage.Host.Step();
        Assert.Same(other, ChatPool.GetEmojiNode());
        Assert.True(other.IsAlive);
    }
}

/// <summary>
/// Here the stage loads no emoji bundle, so the table is missing from the start.
/// </summary>
public sealed class ChatResourceFailureTests : IDisposable
{
    private readonly ChatStage _stage = new(emojis: false);

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Without_the_table_one_error_is_logged_and_emoji_show_nothing()
    {
        // Data is read twice and LoadEmoji goes to it as well, yet the log may hold one error: the
        // failure is remembered and not reported at each access.
        Assert.Empty(ChatResource.Data);
        Assert.Empty(ChatResource.Data);
        Assert.Null(ChatResource.LoadEmoji(1));
        Assert.Equal(1, _stage.Count("load EmojiData asset failed"));

        var chat = _stage.Chat<FrameChatText>(new Vector2(600, 200));
        chat.text = "<e>1</e>";
        _stage.Host.Step(3);
        // The record and its node are made as usual; the sprite alone is missing.
        Assert.Null(chat.Emojis![0].Node!.Image.Sprite);
    }
}
