using System.Collections;

namespace Corvane.Engine;

public abstract partial class Behaviour
{
    /// <summary>Starts a frame-stepped routine owned by this behaviour; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ThrowIfDestroyed();
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine cannot start on '{Owner?.Name}': its behaviour {GetType().Name} is disabled or its object inactive");
        return World.Current.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    public void StopAllRoutines() => World.Current.Routines.StopAll(this);

    private void StopRoutinesOnDeactivation()
    {
        // A disabled behaviour keeps its routines; an inactive object loses them.
        if (Owner is { ActiveInHierarchy: false } || !IsAlive)
            StopAllRoutines();
    }
}
