using Corvane.Scripting;

namespace Corvane;

/// <summary>Which way a gradient runs over a graphic, from its first value to its last.</summary>
[ScriptEnum("UIEffects", Order = ScriptOrder.UIEffects)]
public enum GradientDirection
{
    /// <summary>Left to right.</summary>
    Horizontal,

    /// <summary>Top to bottom.</summary>
    Vertical,

    /// <summary>Along the effect's angle: degrees anticlockwise from left to right, so 90 is bottom to top.</summary>
    Angle,
}
