using System.Collections;

namespace Corvane.Engine.Tests.Support;

/// <summary>A bare behaviour to own routines in tests.</summary>
public sealed class RoutineHost : Behaviour
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
