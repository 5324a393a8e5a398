using System.Numerics;

namespace Corvane.Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object: a constant factor, or one derived from the screen
/// size against a reference resolution (matching width, height or a blend of both in log space).
/// </summary>
[SceneComponent("CanvasScaler", typeof(UiComponents), nameof(UiComponents.ReadCanvasScaler))]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
        Shrink,
    }

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    /// <summary>The factor used in constant pixel size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenWidth <= 0 || screenHeight <= 0)
            return ScaleFactor;
        var byWidth = screenWidth / ReferenceResolution.X;
        var byHeight = screenHeight / ReferenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(byWidth, byHeight),
            ScreenMatchMode.Shrink => MathF.Max(byWidth, byHeight),
            _ => MathF.Pow(2f, UiMath.Lerp(MathF.Log2(byWidth), MathF.Log2(byHeight), MatchWidthOrHeight)),
        };
    }

    protected override void OnEnable() => Handle();

    protected override void Update() => Handle();

    protected override void OnDisable()
    {
        if (GetComponent<Canvas>() is { } canvas)
            canvas.ScaleFactor = 1f;
    }

    /// <summary>Applies the factor to the canvas now (the canvas update also calls this each frame).</summary>
    internal void Handle()
    {
        if (GetComponent<Canvas>() is not { IsRootCanvas: true } canvas || canvas.RenderMode == RenderMode.WorldSpace)
            return;
        var factor = ComputeScaleFactor(Screen.Width, Screen.Height);
        if (factor > 0f && factor != canvas.ScaleFactor)
        {
            canvas.ScaleFactor = factor;
            canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
            canvas.Batches.MarkStructure();
        }
    }
}
