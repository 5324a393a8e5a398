using System.Numerics;
using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Engine.UI;

namespace Corvane.Engine.EventSystems;

/// <summary>
/// Drives the mouse or a finger of a headless platform across stepped frames, for tests and tools:
/// press, move, release and click at screen points or on UI objects (at their rectangle's centre).
/// </summary>
public sealed class PointerInjector(HeadlessPlatform platform, Action stepFrame)
{
    private Vector2 _touchAt;
    private bool _touching;

    public void MoveTo(Vector2 position, int frames = 1)
    {
        var from = platform.MousePosition;
        for (var i = 1; i <= frames; i++)
        {
            platform.MousePosition = Vector2.Lerp(from, position, i / (float)frames);
            stepFrame();
        }
    }

    public void Press(Vector2 position)
    {
        platform.MousePosition = position;
        platform.SetMouseButton(0, true);
        stepFrame();
    }

    public void Release()
    {
        platform.SetMouseButton(0, false);
        stepFrame();
    }

    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Clicks the centre of a UI object's rectangle as its canvas shows it on screen.</summary>
    public void Click(GameObject target) => Click(ScreenCentre(target));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Press(from);
        MoveTo(to, frames);
        Release();
    }

    /// <summary>Reports the first finger at a position for one frame in the given phase.</summary>
    public void Touch(Vector2 position, TouchPhase phase)
    {
        var delta = _touching ? position - _touchAt : Vector2.Zero;
        _touching = phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        _touchAt = position;
        platform.QueueForNextFrame(input => input.AddTouch(new Touch(0, position, delta, phase)));
        stepFrame();
    }

    /// <summary>Where the centre of a UI object's rectangle is on screen.</summary>
    public static Vector2 ScreenCentre(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Transform is not RectTransform rect)
            throw new ArgumentException($"'{target.Name}' has no RectTransform to click", nameof(target));
        var world = rect.TransformPoint(new Vector3(rect.Rect.Center, 0f));
        var camera = Canvas.FindFor(rect)?.EventCamera;
        return RectTransformUtility.WorldToScreenPoint(camera, world);
    }
}
