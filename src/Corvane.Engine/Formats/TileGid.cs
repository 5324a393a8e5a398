namespace Corvane.Engine.Formats;

/// <summary>
/// A tile layer cell as tile map files store it: a global tile id (the tile set's first id plus the tile's
/// own id; 0 for an empty cell) with four transform bits on top. Written by the content builder's map
/// importer and read by the tile map runtime.
/// </summary>
public static class TileGid
{
    public const uint FlipHorizontal = 0x8000_0000;
    public const uint FlipVertical = 0x4000_0000;

    /// <summary>Swaps the x and y axes before the other flips; on hexagonal maps a 60° turn instead.</summary>
    public const uint FlipDiagonal = 0x2000_0000;

    /// <summary>On hexagonal maps a 120° turn.</summary>
    public const uint RotateHex120 = 0x1000_0000;

    public const uint FlagMask = FlipHorizontal | FlipVertical | FlipDiagonal | RotateHex120;

    public static uint Id(uint gid) => gid & ~FlagMask;

    public static uint Flags(uint gid) => gid & FlagMask;
}
