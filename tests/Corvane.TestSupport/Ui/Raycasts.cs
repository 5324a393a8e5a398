using System.Numerics;
using Corvane.Engine.EventSystems;

namespace Corvane.TestSupport.Ui;

/// <summary>What a pointer at a screen position would hit, through the event system's own raycast.</summary>
public static class Raycasts
{
    /// <summary>The names of the objects hit at (<paramref name="x"/>, <paramref name="y"/>), the topmost first.</summary>
    public static List<string> HitsAt(EventSystem system, float x, float y)
    {
        var data = new PointerEventData(system) { Position = new Vector2(x, y) };
        var results = new List<RaycastResult>();
        system.RaycastAll(data, results);
        return [.. results.Select(r => r.GameObject!.Name)];
    }
}
