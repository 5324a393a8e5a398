namespace Corvane.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Straight alpha: source × alpha + destination × (1 − alpha).</summary>
    Alpha,
    Additive,
    /// <summary>Overwrites the target, alpha included (copies and blits).</summary>
    Opaque,
}
