namespace Corvane.Runtimes.RecyclingList;

/// <summary>The axis a recycling list scrolls along; the numbers are what scripts see.</summary>
public enum ScrollDirection
{
    Vertical = 0,
    Horizontal = 1,
}
