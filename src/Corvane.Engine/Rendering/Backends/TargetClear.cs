namespace Corvane.Engine.Rendering;

/// <summary>What to clear when a target is bound: colour (with which), and depth with stencil.</summary>
public readonly record struct TargetClear(bool Color, Color ClearColor, bool DepthStencil)
{
    public static TargetClear None => default;

    public static TargetClear All(Color color) => new(true, color, true);
}
