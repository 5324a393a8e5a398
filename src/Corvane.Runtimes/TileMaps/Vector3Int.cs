namespace Corvane.Runtimes.TileMaps;

/// <summary>A grid cell: x to the right, y upwards (map rows count downwards, so row r is y = −r).</summary>
public readonly record struct Vector3Int(int X, int Y, int Z = 0);
