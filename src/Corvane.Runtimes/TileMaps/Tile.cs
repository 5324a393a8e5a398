using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.TileMaps;

/// <summary>One tile of a tile set: its picture (a texture region) and its size in pixels.</summary>
public sealed class Tile
{
    internal Tile(TileSet set, int id, Texture2D texture, Vector4 uv, Vector2 pixelSize)
    {
        (Set, Id, Texture, Uv, PixelSize) = (set, id, texture, uv, pixelSize);
    }

    public TileSet Set { get; }

    /// <summary>The tile's own number within its set, as map files count it (ids may have gaps).</summary>
    public int Id { get; }

    public Texture2D Texture { get; }

    /// <summary>Texture coordinates: x, y the bottom-left corner; z, w the top-right.</summary>
    public Vector4 Uv { get; }

    public Vector2 PixelSize { get; }

    public override string ToString() => $"{Set.Name}#{Id}";
}
