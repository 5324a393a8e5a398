/*
 * Feeds TouchTracker lists of fingers frame by frame and checks the touches it hands to the input
 * state. A phase depends on the frame before, so the calls to Frame within a test form a sequence
 * and their order matters.
 */
using System.Numerics;
using Corvane.Engine.Input;
using Corvane.Engine.Raylib.Input;

namespace Corvane.Engine.Raylib.Tests.Input;

public class TouchTrackerTests
{
    /// <summary>
    /// Kept across the frames of one test; xunit creates a new instance of the class, and so a new
    /// tracker, for each test.
    /// </summary>
    private readonly TouchTracker _tracker = new();

    [Fact]
    public void AFingerBeginsMovesRestsAndEnds()
    {
        Assert.Equal(new Touch(3, new(10, 20), Vector2.Zero, TouchPhase.Began), Assert.Single(Frame((3, new(10, 20)))));
        // The delta is the new position less the last one: (15 - 10, 18 - 20) = (5, -2).
        Assert.Equal(new Touch(3, new(15, 18), new(5, -2), TouchPhase.Moved), Assert.Single(Frame((3, new(15, 18)))));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Frame((3, new(15, 18)))).Phase);
        // A finger no longer reported ends at its last position with no delta, and is gone a frame
        // later.
        Assert.Equal(new Touch(3, new(15, 18), Vector2.Zero, TouchPhase.Ended), Assert.Single(Frame()));
        Assert.Empty(Frame());
    }

    [Fact]
    public void FingersAreFollowedByIdNotBySlot()
    {
        Frame((1, new(0, 0)), (2, new(50, 50)));

        // Finger 2 now comes first in the list, where finger 1 was, yet it must continue its own
        // track.
        var touches = Frame((2, new(52, 50)));

        Assert.Equal([(2, TouchPhase.Moved), (1, TouchPhase.Ended)], touches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void FingersBeyondTheCapacityAreDropped()
    {
        var fingers = Enumerable.Range(0, TouchTracker.Capacity + 3).Select(i => (i, new Vector2(i, i))).ToArray();

        Assert.Equal(TouchTracker.Capacity, Frame(fingers).Count);
    }

    /// <summary>
    /// Plays one frame in the order Begin, Report, Flush. The input state is new each time, so the
    /// touches returned come from this flush alone; no arguments means no finger is down.
    /// </summary>
    private List<Touch> Frame(params (int Id, Vector2 Position)[] fingers)
    {
        var input = new InputState();
        input.BeginFrame();
        _tracker.Begin();
        foreach (var (id, position) in fingers)
            _tracker.Report(id, position);
        _tracker.Flush(input);
        return Enumerable.Range(0, input.TouchCount).Select(input.GetTouch).ToList();
    }
}
