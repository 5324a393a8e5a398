namespace Corvane.Runtimes.TileMaps;

/// <summary>How a map's cells are laid out, with the names tile map files use.</summary>
public enum MapOrientation
{
    Orthogonal,
    Isometric,
    Staggered,
    Hexagonal,
}

/// <summary>On staggered and hexagonal maps, whether columns (X) or rows (Y) alternate.</summary>
public enum StaggerAxis
{
    X,
    Y,
}

/// <summary>On staggered and hexagonal maps, whether the odd or the even columns or rows are pushed half a cell.</summary>
public enum StaggerIndex
{
    Odd,
    Even,
}
