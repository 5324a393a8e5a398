namespace Corvane;

/// <summary>Which cell visibility changes a <see cref="ScrollController"/> passes on to its cells.</summary>
#pragma warning disable CA1707, CA1008 // the members keep the names and numbers templates give them
public enum Visible
{
    NONE = 0,

    /// <summary>Cells are told when they appear.</summary>
    VISIBLE = 1,

    /// <summary>Cells are told when they disappear.</summary>
    INVISIBLE = 2,

    BOTH = 3,
}
#pragma warning restore CA1707, CA1008
