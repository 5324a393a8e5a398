namespace Corvane.Engine.Animation;

/// <summary>How a curve passes from one key to the next.</summary>
public enum ClipInterpolation
{
    Linear,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    /// <summary>Eases out of each key and into the next (zero slope at every key).</summary>
    Smooth,
}
