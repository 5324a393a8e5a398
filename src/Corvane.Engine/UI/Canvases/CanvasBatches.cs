/*
 * Turns the active hierarchy under one root canvas into mesh batches for the render queue. Build
 * clears the last result, takes group 0 for the root and starts Walk, which passes the inherited
 * group, alpha, clip and stencil level down the tree as arguments and calls Draw for a graphic it
 * finds. Draw records the graphic for raycasting and appends its mesh to the batch that BatchFor
 * picks. Submit sends whatever the last Build left. Groups and batches are pooled, and the
 * counters beside the lists say how many entries are live.
 */
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The draw batches of one root canvas, built by walking its hierarchy in order: canvas groups multiply
/// alpha, rect masks clip, stencil masks wrap their children, nested canvases that override sorting get a
/// batch group of their own. Neighbouring graphics with the same material, texture and clip share a batch.
/// Vertices are in the root canvas's space; batches, lists and groups are reused between builds.
/// </summary>
internal sealed class CanvasBatches(Canvas root)
{
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector3[] s_corners = new Vector3[4];

    private readonly List<SortGroup> _groups = [];
    private readonly List<DrawnGraphic> _drawn = [];
    private int _groupCount;
    private Matrix4x4 _toRoot;
    private int _depth;

    /// <summary>Graphics in draw order with their nearest canvas, for raycasting.</summary>
    public IReadOnlyList<DrawnGraphic> Drawn => _drawn;

    /// <summary>A batch of the last build: the <paramref name="index"/>th of sorting group <paramref name="group"/> (0 the root's).</summary>
    public DrawBatch Batch(int group, int index)
    {
        // The casts turn a negative number into a huge one, so one comparison covers both ends: -1
        // becomes 4294967295. Testing the live counts keeps pooled leftovers out of reach.
        if ((uint)group >= (uint)_groupCount || (uint)index >= (uint)_groups[group].Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"no batch {index} in group {group}");
        return _groups[group].Batches[index];
    }

    public void Build()
    {
        // Depths from the last build are withdrawn before _drawn is cleared, because that list
        // records who got one. A graphic the new walk no longer reaches stays at -1.
        for (var i = 0; i < _drawn.Count; i++)
        {
            if (_drawn[i].Graphic.RendererOrNull is { } renderer)
                renderer.AbsoluteDepth = -1;
        }
        _drawn.Clear();
        for (var i = 0; i < _groupCount; i++)
            _groups[i].Clear();
        _groupCount = 0;
        _depth = 0;
        // Tested after the clearing, so a disabled root ends up with no batches and no raycast
        // entries.
        if (!root.IsActiveAndEnabled)
            return;
        _toRoot = root.Transform.WorldToLocalMatrix;
        var group = TakeGroup(root);
        Walk(root.Transform, group, root, 1f, null, 0);
    }

    public void Submit(RenderQueue queue)
    {
        if (!root.IsActiveAndEnabled)
            return;
        // Read at submit time and not in Build: vertices are in root space, so batches built
        // earlier still follow the root when it moves.
        var toWorld = root.Transform.LocalToWorldMatrix;
        var camera = root.IsOverlay ? null : root.WorldCamera ?? Camera.Main;
        for (var g = 0; g < _groupCount; g++)
        {
            var group = _groups[g];
            var key = new UiSortKey(camera, group.Canvas.SortingLayerID, group.Canvas.SortingOrder);
            for (var b = 0; b < group.Count; b++)
            {
                var batch = group.Batches[b];
                batch.LocalToWorld = toWorld;
                queue.SubmitUi(key, batch);
            }
        }
    }

    private void Walk(Transform transform, SortGroup group, Canvas nearest, float alpha, Rect? clip, int stencil)
    {
        if (transform.Owner is not { ActiveInHierarchy: true } owner)
            return;
        Graphic? graphic = null;
        Mask? mask = null;
        // The components are read before anything is drawn, so a group or mask listed after the
        // graphic still applies to it.
        for (var i = 0; i < owner.ComponentCount; i++)
        {
            switch (owner.GetComponent(i))
            {
                // Drawing comes after this loop, so returning also drops the object's own graphic.
                // The root's object is exempt because Build has tested it already.
                case Canvas { Enabled: false } when !ReferenceEquals(owner, root.Owner):
                    // Switching a nested canvas off hides everything it holds.
                    return;
                case Canvas { IsActiveAndEnabled: true } canvas when !ReferenceEquals(canvas, root):
                    nearest = canvas;
                    if (canvas.OverrideSorting)
                        group = TakeGroup(canvas);
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } canvasGroup:
                    // Inherited 0.5 and own 0.5 give 0.25; with IgnoreParentGroups the result is
                    // 0.5.
                    alpha = canvasGroup.IgnoreParentGroups ? canvasGroup.Alpha : alpha * canvasGroup.Alpha;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } rectMask:
                    var area = ScreenRect(rectMask.RectTransform);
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

        // A mask needs a graphic for its shape; without one it writes no stencil and its children
        // keep the parent's level.
        var maskWrites = mask is not null && graphic is not null;
        if (graphic is not null)
        {
            var maskable = graphic is MaskableGraphic { Maskable: true };
            var stencilState = maskWrites
                ? StencilMaterials.Write(stencil, mask!.ShowMaskGraphic)
                : maskable && stencil > 0 ? StencilMaterials.Test(stencil) : StencilState.Off;
            Draw(graphic, group, nearest, alpha, maskable ? clip : null, stencilState, countForRaycast: true);
        }

        var childStencil = maskWrites ? stencil + 1 : stencil;
        for (var i = 0; i < transform.ChildCount; i++)
            Walk(transform.GetChild(i), group, nearest, alpha, clip, childStencil);

        // Must follow the children, which test for the raised level. At level 0 the mask raises 0
        // to 1, children test for 1, and this draw lowers 1 to 0 so that later siblings find the
        // stencil as before.
        if (maskWrites)
            Draw(graphic!, group, nearest, alpha, clip, StencilMaterials.Unwrite(stencil), countForRaycast: false);
    }

    private void Draw(Graphic graphic, SortGroup group, Canvas nearest, float alpha, Rect? clip, StencilState stencil, bool countForRaycast)
    {
        var renderer = graphic.CanvasRenderer;
        if (renderer.Cull)
            return;
        if (countForRaycast)
        {
            // Assigned before the mesh test, so a graphic without a mesh is still listed for
            // raycasts, while a culled one gets neither depth nor entry.
            renderer.AbsoluteDepth = _depth++;
            _drawn.Add(new DrawnGraphic(graphic, nearest));
        }
        if (!renderer.HasMesh)
            return;
        var material = renderer.GetMaterial(0) ?? graphic.Material;
        // Variants are cached per material and state, so equal inputs yield the same object and
        // BatchFor's reference comparison can still join them.
        if (stencil.Enabled)
            material = StencilMaterials.Get(material, stencil);
        var texture = renderer.Texture;
        var batch = group.BatchFor(material, texture, clip);

        var toRoot = graphic.Transform.LocalToWorldMatrix * _toRoot;
        var tint = renderer.GetColor();
        tint = tint with { A = tint.A * renderer.GetAlpha() * alpha };
        var vertices = renderer.Vertices;
        var start = batch.Vertices.Count;
        for (var i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.Position = Vector3.Transform(v.Position, toRoot);
            v.Color = Tint(v.Color, tint);
            batch.Vertices.Add(v);
        }
        // Indices count from the graphic's own first vertex; with 8 vertices already in the batch,
        // 0, 1, 2 become 8, 9, 10.
        var indices = renderer.Indices;
        for (var i = 0; i < indices.Count; i++)
            batch.Indices.Add(start + indices[i]);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 255 at half tint is 127.5 and becomes 128.
    /// Clamping the tint keeps the result within a byte.
    /// </summary>
    private static Color32 Tint(Color32 c, Color tint) => new(
        (byte)(c.R * UiMath.Clamp01(tint.R) + 0.5f),
        (byte)(c.G * UiMath.Clamp01(tint.G) + 0.5f),
        (byte)(c.B * UiMath.Clamp01(tint.B) + 0.5f),
        (byte)(c.A * UiMath.Clamp01(tint.A) + 0.5f));

    /// <summary>A rectangle's screen-pixel bounds as seen through the canvas's event camera.</summary>
    private Rect ScreenRect(RectTransform rect)
    {
        rect.GetWorldCorners(s_corners);
        var camera = root.EventCamera;
        // Starting from the extremes lets the first corner replace all four. The result is
        // axis-aligned, so a rotated mask clips to its bounding box, not its outline.
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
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
        if (_groupCount == _groups.Count)
            _groups.Add(new SortGroup());
        var group = _groups[_groupCount++];
        group.Canvas = canvas;
        return group;
    }

    internal readonly record struct DrawnGraphic(Graphic Graphic, Canvas Canvas);

    /// <summary>The batches drawn with one sorting order.</summary>
    private sealed class SortGroup
    {
        public Canvas Canvas = null!;
        public readonly List<DrawBatch> Batches = [];
        public int Count;

        public DrawBatch BatchFor(Material material, Texture? texture, Rect? clip)
        {
            // Only the last batch is a candidate, since joining an earlier one would change the
            // draw order: materials A, B, A give three batches.
            if (Count > 0)
            {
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

        public void Clear()
        {
            for (var i = 0; i < Count; i++)
                Batches[i].Clear();
            Count = 0;
        }
    }
}
