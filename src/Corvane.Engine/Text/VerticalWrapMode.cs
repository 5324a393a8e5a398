namespace Corvane.Engine.Text;

public enum VerticalWrapMode
{
    /// <summary>Lines below the box's bottom edge are left out (their characters get no vertices).</summary>
    Truncate,
    Overflow,
}
