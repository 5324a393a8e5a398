namespace Corvane.Engine.Animation;

/// <summary>What a clip event passes to the function it calls.</summary>
public enum ClipEventArgument
{
    None,
    WholeNumber,
    Number,
    Text,
}

/// <summary>A call of <see cref="FunctionName"/> on the animated object's components when playback passes <see cref="Time"/>.</summary>
public sealed record ClipEvent(float Time, string FunctionName, ClipEventArgument Argument = ClipEventArgument.None,
    int IntValue = 0, float FloatValue = 0f, string StringValue = "");
