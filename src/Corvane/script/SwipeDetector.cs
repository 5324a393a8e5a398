using Corvane.Engine.Audio;
using Corvane.Engine.EventSystems;

namespace Corvane;

/// <summary>Tells at the end of a drag whether it travelled far enough along one axis, and which way.</summary>
internal sealed class SwipeDetector(int mode, int threshold, AudioClip? ac, LuaCallback callback, LuaBehaviour owner)
{
    public const int Backward = 1;
    public const int Forward = 2;

    public void OnEndDrag(PointerEventData eventData)
    {
        // The sound marks the release, so it plays even for a drag too short to count.
        owner.PlaySound(ac);
        var end = eventData.Position;
        var press = eventData.PressPosition;
        var travel = mode == 0 ? end.X - press.X : end.Y - press.Y;
        if (Math.Abs(travel) < threshold) return;
        callback.Call(eventData, travel > 0 ? Forward : Backward);
    }
}
