/*
 * Builds the UI scene in one call to AddToScene. The tags and the "UI" layer number come first,
 * since the objects made afterwards are given them on creation. The canvas follows, and the three
 * layers are then parented to it, in the order "Windows", "Pops", "Walls".
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>
/// What the player's first scene gives the panel manager beside the loading panel: an event system and an
/// overlay canvas scaled from 720 × 1280, with the tagged layer objects "Windows", "Pops" and "Walls".
/// </summary>
public static class UiLayers
{
    public static readonly Vector2 ReferenceResolution = new(720, 1280);

    /// <summary>
    /// Holds each tag that AddToScene assigns. The layer loop uses its names as tags too, so a
    /// layer added there belongs in this list as well.
    /// </summary>
    private static readonly string[] Tags = ["GuiCamera", "Canvas", "Windows", "Pops", "Walls"];

    public static void AddToScene()
    {
        foreach (var tag in Tags)
            TagRegistry.Register(tag);
        var ui = LayerMask.NameToLayer("UI");

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // Carries only the tag and layer, with no camera component: the canvas below is a
        // screen-space overlay and is given no camera.
        _ = new GameObject("GuiCamera") { Tag = "GuiCamera", Layer = ui };

        var canvas = new GameObject("Canvas") { Tag = "Canvas", Layer = ui };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        canvas.AddComponent<GraphicRaycaster>();
        foreach (var layer in (string[])["Windows", "Pops", "Walls"])
        {
            var go = new GameObject(layer) { Tag = layer, Layer = ui };
            var rect = go.AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform, worldPositionStays: false);
            // Anchors on opposite corners with a zero size delta make the layer exactly as large
            // as the canvas, whatever the resolution.
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
        }
    }
}
