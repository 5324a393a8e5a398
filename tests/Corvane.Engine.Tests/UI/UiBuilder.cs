/*
 * Builds the objects that UI tests start from, each on a new GameObject. Rect is the base for
 * placed elements, and Add puts a component on top of it; canvases and event systems are made
 * separately as roots.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;

namespace Corvane.Engine.Tests.Ui;

/// <summary>Builds UI hierarchies in code for tests: canvases, rectangles and components on them.</summary>
internal static class UiBuilder
{
    /// <summary>A screen-overlay canvas with a raycaster.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>
    /// Without an anchor both anchors sit at the parent's centre, so size is the real size and
    /// position is the offset from that centre.
    /// </summary>
    public static RectTransform Rect(string name, Transform? parent, Vector2 size, Vector2 position = default, Vector2? anchor = null)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        // The parent comes first and the anchored values after it, since attaching later with the
        // world position kept would recompute AnchoredPosition.
        if (parent is not null)
            rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Returns the component, not the transform; callers reach the object through its GameObject.
    /// </summary>
    public static T Add<T>(Transform parent, string name, Vector2 size, Vector2 position = default) where T : Component, new()
        => Rect(name, parent, size, position).GameObject.AddComponent<T>();

    /// <summary>An event system with the pointer input module.</summary>
    public static EventSystem EventSystem()
    {
        var go = new GameObject("EventSystem");
        var system = go.AddComponent<EventSystem>();
        go.AddComponent<StandaloneInputModule>();
        return system;
    }
}
