/*
 * Keeps routines in start order in one list, each holding its own slot number in Index. Start runs
 * a body at once to its first wait, and Poll resumes those whose wait is over. A routine that ends
 * calls Remove, which only empties its slot, so loops by index stay valid. Compact closes the gaps
 * and must not run inside such a loop.
 */
using System.Collections;

namespace Corvane.Engine;

/// <summary>The world's running routines, polled by the loop in the phases their waits name.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine?> _routines = [];
    private int _holes;

    public FramePhase Phase { get; set; }

    /// <summary>Number of fixed steps run so far.</summary>
    public int FixedStep { get; private set; }

    public int Count => _routines.Count - _holes;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(this, owner, body) { Index = _routines.Count };
        _routines.Add(routine);
        // Listed before its first step, because the body may end at once and Remove needs the
        // slot.
        routine.Step();
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        // The count is read afresh each pass, so routines started by finally blocks during a stop
        // are reached too.
        for (var i = 0; i < _routines.Count; i++)
        {
            if (_routines[i] is { } routine && ReferenceEquals(routine.Owner, owner))
                routine.Stop();
        }
    }

    public void BeginFixedStep() => FixedStep++;

    /// <summary>Resumes the routines whose wait ends in <paramref name="phase"/>; ones started meanwhile wait their turn.</summary>
    public void Poll(FramePhase phase)
    {
        var clock = FrameClock.Current;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
            _routines[i]?.Poll(phase, clock.FrameCount, clock.FrameTime, FixedStep);
    }

    public void Remove(Routine routine)
    {
        var index = routine.Index;
        // A removed routine has Index -1, so a repeated call cannot count its hole twice.
        if (index < 0 || index >= _routines.Count || !ReferenceEquals(_routines[index], routine))
            return;
        _routines[index] = null;
        routine.Index = -1;
        _holes++;
    }

    public void Compact()
    {
        if (_holes == 0)
            return;
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            if (_routines[read] is not { } routine)
                continue;
            // With [A, null, B], B moves to index 1 and the last slot is cut.
            routine.Index = write;
            _routines[write++] = routine;
        }
        _routines.RemoveRange(write, _routines.Count - write);
        _holes = 0;
    }
}
