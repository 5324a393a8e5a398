/*
 * Answers pointer queries for one canvas from the draw list of its root canvas, so it tests what
 * was last built, not the live hierarchy. Raycast filters that list into _hits by liveness, depth,
 * canvas ownership, rectangle and the graphic's own test, sorts the survivors, then drops reversed
 * ones and those behind the camera before appending to the caller's list. Covers decides ownership
 * when canvases are nested.
 */
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a pointer: raycast targets drawn last frame whose rectangle holds
/// the point and whose filters and canvas groups let it through, topmost (latest drawn) first. Graphics
/// of nested canvases without a raycaster of their own count as this canvas's.
/// </summary>
[SceneComponent("GraphicRaycaster", typeof(UiComponents), nameof(UiComponents.ReadGraphicRaycaster))]
public sealed class GraphicRaycaster : BaseRaycaster
{
    private static readonly Comparison<RaycastResult> s_byDepth = static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>
    /// Scratch space for Raycast, emptied before and after use; not readonly because Clone must
    /// give the copy its own list.
    /// </summary>
    private List<RaycastResult> _hits = [];
    private Canvas? _canvas;

    /// <summary>Skips graphics seen from behind.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => _canvas is { IsAlive: true } ? _canvas : _canvas = GetComponent<Canvas>();

    internal Canvas? RootCanvas => Canvas?.RootCanvas;

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override int SortOrderPriority => Canvas is { IsOverlay: true } canvas ? canvas.SortingOrder : int.MinValue;

    public override int RenderOrderPriority => Canvas is { IsOverlay: true } canvas ? canvas.RootCanvas.RenderOrder : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (Canvas is not { IsActiveAndEnabled: true } canvas)
            return;
        var camera = EventCamera;
        var point = eventData.Position;
        var drawn = canvas.RootCanvas.Batches.Drawn;
        _hits.Clear();
        for (var i = 0; i < drawn.Count; i++)
        {
            var (graphic, graphicCanvas) = drawn[i];
            // The list dates from the last build, so a graphic may have been destroyed or have
            // lost its depth since.
            if (!graphic.IsAlive || !graphic.RaycastTarget || graphic.Depth < 0 || !Covers(graphicCanvas, canvas))
                continue;
            if (!RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, point, camera))
                continue;
            if (!graphic.Raycast(point, camera))
                continue;
            _hits.Add(new RaycastResult
            {
                GameObject = graphic.GameObject,
                Module = this,
                Depth = graphic.Depth,
                SortingLayer = SortingLayer.GetLayerValueFromID(graphicCanvas.SortingLayerID),
                SortingOrder = graphicCanvas.SortingOrder,
                ScreenPosition = point,
            });
        }
        _hits.Sort(s_byDepth);

        var forward = camera is null ? Vector3.UnitZ : camera.Transform.Forward;
        for (var i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            var transform = hit.GameObject!.Transform;
            // A zero dot product counts as reversed, so a graphic seen exactly edge-on is skipped
            // too.
            if (IgnoreReversedGraphics && Vector3.Dot(forward, transform.Forward) <= 0f)
                continue;
            if (camera is not null)
            {
                var toGraphic = transform.Position - camera.Transform.Position;
                // Depth along the view direction, not straight-line distance: offset (3, 0, 4)
                // with forward (0, 0, 1) gives 4. A negative value lies behind the camera.
                hit.Distance = Vector3.Dot(forward, toGraphic);
                if (hit.Distance < 0f)
                    continue;
            }
            // The caller's list may already hold other hits, so the index counts from its current
            // length.
            hit.Index = results.Count;
            RectTransformUtility.ScreenPointToWorldPointInRectangle((RectTransform)transform, point, camera, out hit.WorldPosition);
            hit.WorldNormal = -transform.Forward;
            results.Add(hit);
        }
        _hits.Clear();
    }

    /// <summary>Whether this raycaster answers for a graphic whose nearest canvas is <paramref name="graphicCanvas"/>.</summary>
    private static bool Covers(Canvas graphicCanvas, Canvas own)
    {
        // The own-canvas test comes first, otherwise this raycaster would stop itself. A nested
        // canvas with an enabled raycaster ends the climb; a disabled one lets it continue.
        for (Canvas? c = graphicCanvas; c is not null; c = Canvas.FindFor(c.Transform.Parent))
        {
            if (ReferenceEquals(c, own))
                return true;
            if (c.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true })
                return false;
        }
        return false;
    }

    protected override Component Clone()
    {
        var copy = (GraphicRaycaster)base.Clone();
        copy._hits = [];
        // Makes the copy look up the canvas on its own object.
        copy._canvas = null;
        return copy;
    }
}
