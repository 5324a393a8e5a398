using System.Numerics;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>An image node laid over a chat text: moved between the pool root and the texts it shows on.</summary>
public abstract class ChatNode
{
    private protected ChatNode(RectTransform transform) => Transform = transform;

    public RectTransform Transform { get; }

    /// <summary>Whether the node's scene object still exists (a text destroyed while showing it takes it along).</summary>
    public bool IsAlive => Transform.IsAlive;

    /// <summary>Moves the node under <paramref name="parent"/> keeping its world position, at scale one, anchored like the parent.</summary>
    public void SetParent(RectTransform? parent)
    {
        Transform.SetParent(parent, worldPositionStays: true);
        Transform.LocalScale = Vector3.One;
        if (parent is null)
            return;
        Transform.AnchorMin = parent.AnchorMin;
        Transform.AnchorMax = parent.AnchorMax;
    }

    public void SetAnchoredPosition(Vector2 position) => Transform.AnchoredPosition = position;
}

/// <summary>Shows one emoji, animated frame by frame.</summary>
public sealed class EmojiNode : ChatNode
{
    private readonly FrameImage _img;

    internal EmojiNode(RectTransform transform, FrameImage image)
        : base(transform) => _img = image;

    public FrameImage Image => _img;

    public void SetSize(int size) => Transform.SizeDelta = new Vector2(size, size);

    public void SetSprite(FrameSpriteData? sprites)
    {
        if (_img.IsAlive)
            _img.SpriteData = sprites;
    }
}

/// <summary>One underline bar of a link line.</summary>
public sealed class LinkNode : ChatNode
{
    private readonly Image _img;

    internal LinkNode(RectTransform transform, Image image)
        : base(transform) => _img = image;

    public Image Image => _img;

    public void SetSize(Vector2 size) => Transform.SizeDelta = size;

    /// <summary>Colours the bar; without a sprite it is a solid rectangle in that colour.</summary>
    public void SetSprite(Engine.Rendering.Sprite? sprite, Engine.Rendering.Color color)
    {
        _img.Color = color;
        _img.Sprite = sprite;
    }
}
