namespace Corvane.Engine;

/// <summary>Thrown when a destroyed object is used as if it were alive.</summary>
public sealed class DestroyedObjectException(EngineObject target)
    : InvalidOperationException($"{target.GetType().Name} '{target.Name}' was destroyed and can no longer be used")
{
}
