using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Recycles what chat lines are made of: record lists, records and the image nodes over the texts. Stacks
/// without a limit, main thread only. Spare nodes wait under the root "EmojiPool", which belongs to no canvas,
/// so they stay active without being drawn; the root outlives scene loads.
/// </summary>
public static class ChatPool
{
    private const string RootName = "EmojiPool";

    private static readonly Stack<List<EmojiElement>> s_emojiLists = new();
    private static readonly Stack<List<LinkElement>> s_linkLists = new();
    private static readonly Stack<EmojiElement> s_emojis = new();
    private static readonly Stack<LinkElement> s_links = new();
    private static readonly Stack<EmojiNode> s_emojiNodes = new();
    private static readonly Stack<LinkNode> s_linkNodes = new();
    private static RectTransform? s_poolTr;

    /// <summary>The pool root's transform, made on first use.</summary>
    public static RectTransform PoolTr
    {
        get
        {
            if (s_poolTr is { IsAlive: true } root)
                return root;
            var owner = new GameObject(RootName) { HideFlags = HideFlags.HideAndDontSave };
            s_poolTr = owner.AddComponent<RectTransform>();
            EngineObject.DontDestroyOnLoad(owner);
            return s_poolTr;
        }
    }

    public static int SpareEmojiNodes => s_emojiNodes.Count;

    public static int SpareLinkNodes => s_linkNodes.Count;

    public static List<EmojiElement> GetEmojiList() => s_emojiLists.TryPop(out var list) ? list : [];

    public static List<LinkElement> GetLinkList() => s_linkLists.TryPop(out var list) ? list : [];

    public static EmojiElement GetEmojiElement() => s_emojis.TryPop(out var element) ? element : new EmojiElement();

    public static LinkElement GetLinkElement() => s_links.TryPop(out var element) ? element : new LinkElement();

    /// <summary>Takes the list back as it is: the caller clears it first.</summary>
    public static void PutEmojiLists(List<EmojiElement> list) => s_emojiLists.Push(list);

    public static void PutLinkLists(List<LinkElement> list) => s_linkLists.Push(list);

    /// <summary>Takes the record back as it is: the next user resets it.</summary>
    public static void PutEmojiElement(EmojiElement element) => s_emojis.Push(element);

    public static void PutLinkElement(LinkElement element) => s_links.Push(element);

    /// <summary>A spare emoji node, or a new "Emoji" object with a frame image that pointers pass through.</summary>
    public static EmojiNode GetEmojiNode()
    {
        while (s_emojiNodes.TryPop(out var node))
        {
            if (node.IsAlive)
                return node;
        }
        var transform = NewNodeObject("Emoji");
        var image = transform.GameObject.AddComponent<FrameImage>();
        image.RaycastTarget = false;
        return new EmojiNode(transform, image);
    }

    /// <summary>A spare link bar, or a new "Link" object with a plain image that pointers pass through.</summary>
    public static LinkNode GetLinkNode()
    {
        while (s_linkNodes.TryPop(out var node))
        {
            if (node.IsAlive)
                return node;
        }
        var transform = NewNodeObject("Link");
        var image = transform.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return new LinkNode(transform, image);
    }

    /// <summary>Moves the node back under the pool root; a node destroyed with its text is dropped.</summary>
    public static void PutEmojiNode(EmojiNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!node.IsAlive)
            return;
        node.SetParent(PoolTr);
        s_emojiNodes.Push(node);
    }

    public static void PutLinkNode(LinkNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!node.IsAlive)
            return;
        node.SetParent(PoolTr);
        s_linkNodes.Push(node);
    }

    internal static void Reset()
    {
        s_emojiLists.Clear();
        s_linkLists.Clear();
        s_emojis.Clear();
        s_links.Clear();
        s_emojiNodes.Clear();
        s_linkNodes.Clear();
        s_poolTr = null;
    }

    private static RectTransform NewNodeObject(string name)
    {
        var owner = new GameObject(name) { HideFlags = HideFlags.HideAndDontSave };
        var transform = owner.AddComponent<RectTransform>();
        transform.SetParent(PoolTr, worldPositionStays: false);
        return transform;
    }
}
