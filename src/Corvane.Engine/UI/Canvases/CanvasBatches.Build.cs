/*
 * Rebuilds the draw batches of one root canvas from scratch. Build first releases what the last
 * build recorded, then Walk descends the transforms depth first and passes graphics to Draw, which
 * appends their meshes to a batch of the current SortGroup. Group, nearest canvas, alpha, clip and
 * stencil level travel as parameters, so a change reaches an object's descendants but not its
 * siblings. Along the way _drawn, _ranges and _clips record the numbered graphics, where their
 * vertices lie and the mask areas; groups and batches are pooled between builds.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The full build, by walking the root canvas's hierarchy in order: canvas groups multiply alpha, rect
/// masks clip, stencil masks wrap their children, nested canvases that override sorting get a batch group
/// of their own. Neighbouring graphics with the same material, texture and clip share a batch.
/// </summary>
internal sealed partial class CanvasBatches
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>
    /// Next AbsoluteDepth to hand out. One counter runs through all groups, so the numbers follow
    /// the hierarchy, not the sorting orders.
    /// </summary>
    private int _depth;

    private void Build()
    {
        (_structureDirty, _moved, _changed) = (false, false, false);
        BuildCount++;
        // The old lists are the way back to the renderers marked last time, so both loops must run
        // before the lists are cleared.
        for (var i = 0; i < _drawn.Count; i++)
        {
            if (_drawn[i].Graphic.RendererOrNull is { } renderer)
                renderer.AbsoluteDepth = -1;
        }
        for (var i = 0; i < _ranges.Count; i++)
        {
            // A renderer that another CanvasBatches has claimed since keeps its new owner.
            if (ReferenceEquals(_ranges[i].Renderer.DrawnBy, this))
                _ranges[i].Renderer.DrawnBy = null;
        }
        _drawn.Clear();
        _ranges.Clear();
        _clips.Clear();
        for (var i = 0; i < _groupCount; i++)
            _groups[i].Clear();
        _groupCount = 0;
        _depth = 0;
        // An inactive root ends here with the old output already gone, so it leaves nothing to
        // draw.
        if (!root.IsActiveAndEnabled)
            return;
        SetToRoot();
        var group = TakeGroup(root);
        Walk(root.Transform, group, root, 1f, null, 0);
    }

    private void Walk(Transform transform, SortGroup group, Canvas nearest, float alpha, Rect? clip, int stencil)
    {
        if (transform.Owner is not { ActiveInHierarchy: true } owner)
            return;
        Graphic? graphic = null;
        Mask? mask = null;
        // The graphic is only remembered here and drawn after the loop, so a canvas, group or rect
        // mask on the same object affects it whatever the component order.
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            switch (owner.GetComponent(i))
            {
                case Canvas { Enabled: false } when !ReferenceEquals(owner, root.Owner):
                    // Switching a nested canvas off hides everything it holds.
                    return;
                case Canvas { IsActiveAndEnabled: true } canvas when !ReferenceEquals(canvas, root):
                    nearest = canvas;
                    if (canvas.OverrideSorting)
                        group = TakeGroup(canvas);
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } canvasGroup:
                    // Under a parent alpha of 0.5, a group with alpha 0.5 yields 0.25, or 0.5 when
                    // it ignores parent groups.
                    alpha = canvasGroup.IgnoreParentGroups ? canvasGroup.Alpha : alpha * canvasGroup.Alpha;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } rectMask:
                    var area = ScreenRect(rectMask.RectTransform);
                    // Records the mask's own area, before it is intersected with the outer clip.
                    _clips.Add((rectMask, area));
                    clip = clip is { } outer ? outer.Intersect(area) : area;
                    break;
                case Mask { IsActiveAndEnabled: true } stencilMask:
                    mask = stencilMask;
                    break;
                case Graphic { IsActiveAndEnabled: true } g when graphic is null:
                    graphic = g;
                    break;
            }
        }

        // A mask without an active graphic has no shape to write, so its children stay at the
        // current stencil level.
        var maskWrites = mask is not null && graphic is not null;
        if (graphic is not null)
        {
            var maskable = graphic is MaskableGraphic { Maskable: true };
            // An outermost mask writes at level 0 and its children test level 1; a mask among them
            // writes at 1 and its children test 2.
            var stencilState = maskWrites
                ? StencilMaterials.Write(stencil, mask!.ShowMaskGraphic)
                : maskable && stencil > 0 ? StencilMaterials.Test(stencil) : StencilState.Off;
            Draw(graphic, group, nearest, alpha, maskable ? clip : null, stencilState, countForRaycast: true);
        }

        var childStencil = maskWrites ? stencil + 1 : stencil;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i), group, nearest, alpha, clip, childStencil);

        // Drawing the mask's graphic again after its children takes its level back out of the
        // stencil, so later siblings meet the level from before. It keeps its first depth and gets
        // no second entry in _drawn.
        if (maskWrites)
            Draw(graphic!, group, nearest, alpha, clip, StencilMaterials.Unwrite(stencil), countForRaycast: false);
    }

    private void Draw(Graphic graphic, SortGroup group, Canvas nearest, float alpha, Rect? clip, StencilState stencil, bool countForRaycast)
    {
        var renderer = graphic.CanvasRenderer;
        if (renderer.Cull)
            return;
        // Comes before the mesh check, so a graphic without a mesh still gets a depth and an entry
        // in _drawn; a culled one gets neither.
        if (countForRaycast)
        {
            renderer.AbsoluteDepth = _depth++;
            _drawn.Add(new DrawnGraphic(graphic, nearest));
        }
        if (!renderer.HasMesh)
            return;
        var material = renderer.GetMaterial(0) ?? graphic.Material;
        if (stencil.Enabled)
            material = StencilMaterials.Get(material, stencil);
        var batch = group.BatchFor(material, renderer.Texture, clip);

        var vertexCount = renderer.VertexSpan.Length;
        var start = batch.Vertices.Count;
        // SetCount exposes slots without filling them, so the range must be written before anyone
        // reads the batch.
        CollectionsMarshal.SetCount(batch.Vertices, start + vertexCount);
        var range = new DrawnRange(renderer, graphic.Transform, batch, start, vertexCount, Placement(graphic.Transform), alpha);
        Write(range);
        _ranges.Add(range);
        renderer.DrawnBy = this;

        var indices = renderer.IndexSpan;
        var at = batch.Indices.Count;
        CollectionsMarshal.SetCount(batch.Indices, at + indices.Length);
        // Taken after SetCount, because growing the list may move its storage. Mesh indices count
        // from the graphic's own first vertex: with start 8, 0, 1, 2 become 8, 9, 10.
        var target = CollectionsMarshal.AsSpan(batch.Indices).Slice(at);
        for (var i = 0; i < indices.Length; i++)
            target[i] = start + indices[i];
    }

    /// <summary>A rectangle's screen-pixel bounds as seen through the canvas's event camera.</summary>
    private Rect ScreenRect(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        var camera = root.EventCamera;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            // Without a camera the world corners already count as screen pixels. The result is an
            // upright box, so a 100 × 100 mask turned by 45° clips to about 141 × 141.
            var p = camera is null ? s_corners[i] : camera.WorldToScreenPoint(s_corners[i]);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    private SortGroup TakeGroup(Canvas canvas)
    {
        // Groups line up in the order the walk meets their canvases; a new one is made only when
        // the pool is used up.
        if (_groupCount == _groups.Count)
            _groups.Add(new SortGroup());
        var group = _groups[_groupCount++];
        group.Canvas = canvas;
        return group;
    }

    /// <summary>The batches drawn with one sorting order.</summary>
    private sealed class SortGroup
    {
        public Canvas Canvas = null!;
        public readonly List<DrawBatch> Batches = [];
        /// <summary>
        /// Batches in use; those from this index on are spares for later builds.
        /// </summary>
        public int Count;

        public DrawBatch BatchFor(Material material, Texture? texture, Rect? clip)
        {
            if (Count > 0)
            {
                // Only the last batch may be joined, since adding to an earlier one would put the
                // graphic beneath those drawn in between. Materials A, B, A therefore give three
                // batches.
                var last = Batches[Count - 1];
                if (ReferenceEquals(last.Material, material) && ReferenceEquals(last.Texture, texture) && last.ClipRect == clip)
                    return last;
            }
            if (Count == Batches.Count)
                Batches.Add(new DrawBatch());
            var batch = Batches[Count++];
            batch.Clear();
            batch.Material = material;
            batch.Texture = texture;
            batch.ClipRect = clip;
            batch.Pass = 0;
            return batch;
        }

        // A batch the next build does not reuse must not keep the texture and material it drew, nor the group
        // its canvas: a destroyed panel's would never go.
        public void Clear()
        {
            for (var i = 0; i < Count; i++)
            {
                Batches[i].Clear();
                (Batches[i].Texture, Batches[i].Material) = (null, null);
            }
            Count = 0;
            Canvas = null!;
        }
    }
}
