using System.Numerics;

namespace Corvane.Runtimes.Skeleton;

/// <summary>A rectangle of the atlas texture in pixels from its bottom-left corner, the way sprites give theirs.</summary>
public sealed record AtlasRegion(string Name, float X, float Y, float Width, float Height, int TextureWidth, int TextureHeight)
{
    /// <summary>The texture coordinate of a point of the region, (0, 0) its bottom left and (1, 1) its top right.</summary>
    public Vector2 Uv(float u, float v) => new((X + u * Width) / TextureWidth, (Y + v * Height) / TextureHeight);
}

/// <summary>The regions of one atlas texture, named by the attachments that draw them.</summary>
public sealed class SkeletonAtlas(string texture, IReadOnlyDictionary<string, AtlasRegion> regions)
{
    /// <summary>The texture as an asset reference, "bundle/texture".</summary>
    public string Texture { get; } = texture;

    public IReadOnlyDictionary<string, AtlasRegion> Regions { get; } = regions;
}
