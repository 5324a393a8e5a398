using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

// The chat text's pointer handling: clicks are tested against the link rectangles and may be passed on.
public abstract partial class ChatTextBase
{
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    [ScriptIgnore]
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_onClick is { } onClick)
        {
            // An overlay canvas is in screen units already: a camera there would take the point elsewhere.
            var camera = Canvas is { IsOverlay: true } ? null : GuiCamera;
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, camera, out var point))
            {
                Log.Error(ConvertError);
                return;
            }
            var number = LinkAt(point);
            onClick.Call(number);
            if (number > 0)
                return;
        }
        if (passRaycast)
            PassOn(eventData);
    }

    /// <summary>The 1-based number of the first link covering the point; 0 for none.</summary>
    private int LinkAt(Vector2 point)
    {
        if (_links is not { } links)
            return 0;
        for (var i = 0; i < links.Count; i++)
        {
            if (links[i].ContainsPoint(point))
                return i + 1;
        }
        return 0;
    }

    /// <summary>Hands the click to the second object under the pointer only, not to its parents.</summary>
    private void PassOn(PointerEventData eventData)
    {
        if (EventSystem.Current is not { } system)
            return;
        var hits = RaycastScratch;
        system.RaycastAll(eventData, hits);
        var target = hits.Count >= 2 ? hits[1].GameObject : null;
        hits.Clear();
        if (target is not null)
            ExecuteEvents.Execute(target, eventData, ExecuteEvents.PointerClickHandler);
    }
}
