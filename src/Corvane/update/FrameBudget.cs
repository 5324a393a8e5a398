using Corvane.Engine;

namespace Corvane;

/// <summary>
/// How long a pipeline loop may go on handling files in one frame: half a frame at the game's frame rate,
/// so a burst of ready files never stalls the loading view. A stepped clock never spends it.
/// </summary>
internal sealed class FrameBudget
{
    private const float FrameShare = 0.5f;

    private int _frame = -1;
    private float _frameStart;

    /// <summary>True once this frame's share is used up; the loop then waits for the next frame.</summary>
    public bool IsSpent
    {
        get
        {
            var clock = FrameClock.Current;
            if (clock.FrameCount != _frame)
            {
                _frame = clock.FrameCount;
                _frameStart = clock.RealtimeSinceStartup;
                return false;
            }
            return clock.RealtimeSinceStartup - _frameStart > FrameShare / AppConst.GameFrameRate;
        }
    }
}
