using System.Collections;

namespace Corvane.Engine;

/// <summary>
/// A frame-stepped coroutine owned by a behaviour. A nested routine that finishes resumes its parent at
/// once, in the same frame and phase, so a chain of nested waits costs no extra frames.
/// </summary>
public sealed class Routine : IPendingOperation
{
    private readonly RoutineScheduler _scheduler;
    private readonly IEnumerator _body;
    private WaitKind _wait;
    private int _waitFrame;
    private float _resumeTime;
    private IPendingOperation? _operation;
    private Routine? _child;
    private bool _ownsChild;
    private Routine? _waiter;
    private bool _stepping;
    private bool _disposed;

    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator body)
    {
        _scheduler = scheduler;
        Owner = owner;
        _body = body;
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal int Index { get; set; } = -1;

    /// <summary>
    /// Ends the routine where it waits; a nested routine it started ends with it. Both bodies are disposed,
    /// innermost first, so their finally blocks run.
    /// </summary>
    public void Stop()
    {
        if (IsDone)
            return;
        var child = _ownsChild ? _child : null;
        End();
        child?.Stop();
        if (!_stepping)
            DisposeBody();
        // The waiter may belong to another behaviour; it moves on next frame rather than inside this stop.
        if (_waiter is { IsDone: false } waiter)
            waiter.WaitOneFrame();
        _waiter = null;
    }

    /// <summary>Advances past the current wait if it is over; called by the scheduler in each phase.</summary>
    internal void Poll(FramePhase phase, int frame, float time, int fixedStep)
    {
        var due = _wait switch
        {
            WaitKind.Frame => phase == FramePhase.Routines && frame > _waitFrame,
            WaitKind.Seconds => phase == FramePhase.Routines && frame > _waitFrame && time >= _resumeTime,
            WaitKind.Operation => phase == FramePhase.Routines && frame > _waitFrame && _operation!.IsDone,
            WaitKind.EndOfFrame => phase == FramePhase.EndOfFrame && frame >= _waitFrame,
            WaitKind.FixedStep => phase == FramePhase.FixedRoutines && fixedStep >= _waitFrame,
            _ => false,
        };
        if (due)
            Step();
    }

    /// <summary>Runs the body up to its next wait (or its end).</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            if (!Advance(out var yielded))
            {
                Finish();
                return;
            }

            // The body may have stopped its own routine (or destroyed its owner) before yielding; its
            // finally blocks could not run while it was still running, so they run now.
            if (IsDone)
            {
                DisposeBody();
                return;
            }
            if (!BeginWait(yielded))
                return;
        }
    }

    /// <summary>One move of the body; false at its end or when it threw (reported).</summary>
    private bool Advance(out object? yielded)
    {
        _stepping = true;
        try
        {
            var more = _body.MoveNext();
            yielded = more ? _body.Current : null;
            return more;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            yielded = null;
            return false;
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>Sets up the wait for <paramref name="yielded"/>; true when it is already over and the body goes on.</summary>
    private bool BeginWait(object? yielded)
    {
        _operation = null;
        _child = null;
        _ownsChild = false;
        var clock = FrameClock.Current;
        _waitFrame = clock.FrameCount;
        switch (yielded)
        {
            case WaitForSeconds seconds:
                _wait = WaitKind.Seconds;
                _resumeTime = clock.FrameTime + seconds.Seconds;
                return false;
            case WaitForEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                if (_scheduler.Phase is FramePhase.BetweenFrames or >= FramePhase.EndOfFrame)
                    _waitFrame++;
                return false;
            case WaitForFixedUpdate:
                _wait = WaitKind.FixedStep;
                _waitFrame = _scheduler.Phase == FramePhase.FixedUpdate ? _scheduler.FixedStep : _scheduler.FixedStep + 1;
                return false;
            case Routine routine:
                return WaitFor(routine, owns: false);
            case IEnumerator nested:
                return WaitFor(_scheduler.Start(Owner, nested), owns: true);
            case IPendingOperation operation:
                _wait = WaitKind.Operation;
                _operation = operation;
                return false;
            default:
                _wait = WaitKind.Frame;
                return false;
        }
    }

    private bool WaitFor(Routine routine, bool owns)
    {
        if (routine.IsDone)
            return true;
        if (routine._waiter is not null)
            throw new InvalidOperationException("A routine can be waited for by one routine only");
        _wait = WaitKind.Routine;
        _child = routine;
        _ownsChild = owns;
        routine._waiter = this;
        return false;
    }

    private void WaitOneFrame()
    {
        _wait = WaitKind.Frame;
        _waitFrame = FrameClock.Current.FrameCount;
        _child = null;
    }

    private void Finish()
    {
        End();
        DisposeBody();
        var waiter = _waiter;
        _waiter = null;
        if (waiter is { IsDone: false } && ReferenceEquals(waiter._child, this))
            waiter.Step();
    }

    private void End()
    {
        IsDone = true;
        _wait = WaitKind.None;
        _operation = null;
        _scheduler.Remove(this);
    }

    // Dispose runs user code (finally blocks); a failure there is reported like one in the body.
    private void DisposeBody()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_body is not IDisposable disposable)
            return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private enum WaitKind
    {
        None,
        Frame,
        Seconds,
        EndOfFrame,
        FixedStep,
        Operation,
        Routine,
    }
}
