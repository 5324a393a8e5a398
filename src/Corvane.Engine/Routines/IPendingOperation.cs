namespace Corvane.Engine;

/// <summary>Something a routine can wait for: a load, a request, another routine.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
