/*
 * Builds a sprite's quad in local space and keeps it until the sprite, colour or a flip changes.
 * PrepareBatch compares the current properties with the values of the last build, calls Rebuild on
 * a difference, and refreshes texture, material and transform each time.
 */
using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>Draws a sprite as one quad around its pivot, in world units, tinted by <see cref="Color"/>.</summary>
[SceneComponent("SpriteRenderer", typeof(RenderingComponents), nameof(RenderingComponents.ReadSpriteRenderer))]
public sealed class SpriteRenderer : Renderer
{
    private readonly DrawBatch _batch = new();
    private Sprite? _builtSprite;
    private Color _builtColor;
    private bool _builtFlipX;
    private bool _builtFlipY;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal override DrawBatch? PrepareBatch()
    {
        var sprite = Sprite;
        if (sprite is null || !sprite.IsAlive)
            return null;
        // The built sprite starts as null, so the first living sprite always triggers a build.
        if (!ReferenceEquals(sprite, _builtSprite) || Color != _builtColor || FlipX != _builtFlipX || FlipY != _builtFlipY)
            Rebuild(sprite);
        _batch.Texture = sprite.Texture;
        _batch.Material = SharedMaterial ?? DefaultMaterial;
        _batch.LocalToWorld = Transform.LocalToWorldMatrix;
        return _batch;
    }

    private void Rebuild(Sprite sprite)
    {
        (_builtSprite, _builtColor, _builtFlipX, _builtFlipY) = (sprite, Color, FlipX, FlipY);
        var size = sprite.Size;
        // Puts the pivot at the local origin: width 2 with pivot X 0.25 gives left -0.5 and right
        // 1.5.
        var left = -sprite.Pivot.X * size.X;
        var bottom = -sprite.Pivot.Y * size.Y;
        var (right, top) = (left + size.X, bottom + size.Y);
        // Negating both edges mirrors the quad about the pivot, not its centre: -0.5 and 1.5
        // become 0.5 and -1.5. The texture coordinates stay with their corners, so the image turns
        // over too.
        if (FlipX)
            (left, right) = (-left, -right);
        if (FlipY)
            (bottom, top) = (-bottom, -top);
        var uv = sprite.Uv;
        Color32 c = Color;
        _batch.Clear();
        _batch.AddQuad(
            new(new Vector3(left, top, 0), c, new(uv.X, uv.W)),
            new(new Vector3(right, top, 0), c, new(uv.Z, uv.W)),
            new(new Vector3(right, bottom, 0), c, new(uv.Z, uv.Y)),
            new(new Vector3(left, bottom, 0), c, new(uv.X, uv.Y)));
    }
}
