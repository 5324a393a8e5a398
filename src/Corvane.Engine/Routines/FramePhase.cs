namespace Corvane.Engine;

/// <summary>Where the loop is within a frame; routines use it to know which waits are still ahead.</summary>
public enum FramePhase
{
    BetweenFrames,
    Input,
    FixedUpdate,
    FixedRoutines,
    Update,
    Routines,
    LateUpdate,
    Layout,
    Render,
    EndOfFrame,
    Destruction,
}
