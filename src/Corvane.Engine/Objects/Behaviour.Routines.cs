/*
 * Ties routines to the behaviour that starts them by passing it as owner to the world's routines,
 * so that Deactivate and Teardown can end them together through StopAllRoutines.
 */
using System.Collections;

namespace Corvane.Engine;

public abstract partial class Behaviour
{
    /// <summary>Starts a frame-stepped routine owned by this behaviour; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        // Only the object must be active; a disabled behaviour can still start a routine.
        if (Owner is not { ActiveInHierarchy: true })
            throw new InvalidOperationException($"Routine cannot start on '{Owner?.Name}': the object is inactive");
        return World.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        // Null or another behaviour's routine is silently ignored.
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);
}
