namespace Corvane.Engine.Animation;

/// <summary>A curve's value at a time, in seconds from the clip's start.</summary>
public readonly record struct ClipKeyframe(float Time, float Value);
