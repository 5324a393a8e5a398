using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Fits a canvas laid out for a 720 x 1280 portrait screen to the screen's shape, once, when it is created:
/// a screen narrower than 9:16 matches the width and keeps a margin at top and bottom (up to 60), a wider one
/// matches the height and keeps a margin at the sides (up to 180). The canvas scaler, the canvas and its world
/// camera are those of the same object; the rectangles of <see cref="rects"/> get the margins.
/// </summary>
[SceneComponent("CanvasTransition", typeof(EffectSettings), nameof(EffectSettings.ReadCanvasTransition))]
public sealed class CanvasTransition : UIBehaviour
{
    private const float ReferenceAspect = 0.5625f;
    private const float ReferenceHalfHeight = 5f;
    private const float MaxTopInset = 60f;
    private const float MaxSideInset = 180f;

#pragma warning disable IDE1006, CA1819 // the layouts' own name for the list, which they fill in place
    public RectTransform?[] rects { get; set; } = [];
#pragma warning restore IDE1006, CA1819

    protected override void Awake()
    {
        base.Awake();
        Fit(Screen.Width, Screen.Height);
    }

    private void Fit(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        var aspect = (float)width / height;
        var narrow = aspect < ReferenceAspect;
        // Narrow screens keep the reference width in view, so the visible height grows as the aspect shrinks.
        var halfHeight = narrow ? ReferenceHalfHeight * ReferenceAspect / aspect : ReferenceHalfHeight;
        var inset = narrow
            ? Math.Clamp((height - width / ReferenceAspect) * 0.5f, 0f, MaxTopInset)
            : Math.Clamp((aspect * 1280f - 720f) * 0.5f, 0f, MaxSideInset);

        if (GetComponent<CanvasScaler>() is { } scaler)
            scaler.MatchWidthOrHeight = narrow ? 0f : 1f;
        else
            Log.Warning($"CanvasTransition on '{GameObject.Name}' has no CanvasScaler beside it; the scale is left as it is");
        PlaceCamera(halfHeight);

        foreach (var rect in rects)
        {
            if (rect is not { IsAlive: true })
                continue;
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = narrow ? new Vector2(rect.SizeDelta.X, -2f * inset) : new Vector2(-2f * inset, rect.SizeDelta.Y);
        }
    }

    private void PlaceCamera(float halfHeight)
    {
        if (GetComponent<Canvas>() is not { } canvas || canvas.WorldCamera is not { } camera)
        {
            Log.Warning($"CanvasTransition on '{GameObject.Name}' has no Canvas with a world camera beside it; the camera is left as it is");
            return;
        }
        if (camera.Orthographic)
            camera.OrthographicSize = halfHeight;
        else
            canvas.PlaneDistance = halfHeight / MathF.Tan(camera.FieldOfView * 3.1415927f / 360f);
    }

    protected override void RemapReferences(CloneMap map)
    {
        var copied = new RectTransform?[rects.Length];
        for (var i = 0; i < rects.Length; i++)
            copied[i] = map.Resolve(rects[i]);
        rects = copied;
    }
}
