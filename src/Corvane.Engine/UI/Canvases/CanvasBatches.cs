using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The draw batches of one root canvas, with what must be redone before they are drawn again. A change of
/// what is drawn or how (hierarchy, materials, masks, groups, a mesh of another shape) rebuilds them all;
/// a moved element, a new mesh of the same shape or a new colour only rewrites that graphic's vertex range
/// in place. Vertices are in the root canvas's space; batches, lists and groups are reused between builds.
/// </summary>
internal sealed partial class CanvasBatches(Canvas root)
{
    private readonly List<SortGroup> _groups = [];
    private readonly List<DrawnGraphic> _drawn = [];
    private readonly List<DrawnRange> _ranges = [];
    private readonly List<(RectMask2D Mask, Rect Area)> _clips = [];
    private int _groupCount;
    private Matrix4x4 _toRoot;
    private bool _rootShiftsOnly;
    private bool _structureDirty = true;
    private bool _moved;
    private bool _changed;

    /// <summary>Graphics in draw order with their nearest canvas, for raycasting.</summary>
    public IReadOnlyList<DrawnGraphic> Drawn => _drawn;

    /// <summary>Whether the next refresh rebuilds every batch.</summary>
    public bool NeedsBuild => _structureDirty;

    /// <summary>Full builds so far.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Vertex ranges rewritten in place so far.</summary>
    public int RewriteCount { get; private set; }

    /// <summary>How many batches sorting group <paramref name="group"/> (0 the root's) drew in the last build.</summary>
    public int BatchCount(int group) => (uint)group < (uint)_groupCount ? _groups[group].Count : 0;

    /// <summary>A batch of the last build: the <paramref name="index"/>th of sorting group <paramref name="group"/> (0 the root's).</summary>
    public DrawBatch Batch(int group, int index)
    {
        if ((uint)group >= (uint)_groupCount || (uint)index >= (uint)_groups[group].Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"no batch {index} in group {group}");
        return _groups[group].Batches[index];
    }

    /// <summary>What is drawn, or how, changed: everything is built again.</summary>
    public void MarkStructure() => _structureDirty = true;

    /// <summary>Something in the canvas moved: every graphic's placement is compared with the one its vertices were written with.</summary>
    public void MarkMoved() => _moved = true;

    /// <summary>A drawn renderer has new vertices of the same shape, or a new colour.</summary>
    public void MarkChanged() => _changed = true;

    /// <summary>Brings the batches up to date with the least work that does it; nothing when nothing changed.</summary>
    public void Refresh()
    {
        if (_structureDirty || !TryRewrite())
            Build();
    }

    public void Submit(RenderQueue queue)
    {
        if (!root.IsActiveAndEnabled)
            return;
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

    /// <summary>Rewrites the ranges of graphics that moved or changed; false when only a build will do.</summary>
    private bool TryRewrite()
    {
        if (!_moved && !_changed)
            return true;
        var moved = _moved;
        (_moved, _changed) = (false, false);
        if (!root.IsActiveAndEnabled)
            return false;
        if (moved)
        {
            if (ClipsMoved())
                return false;
            SetToRoot();
        }
        var ranges = CollectionsMarshal.AsSpan(_ranges);
        for (var i = 0; i < ranges.Length; i++)
        {
            ref var range = ref ranges[i];
            var renderer = range.Renderer;
            var write = renderer.Version != range.Version;
            if (moved)
            {
                var placement = Placement(range.Transform);
                if (placement != range.ToRoot)
                {
                    range.Place(placement);
                    write = true;
                }
            }
            if (!write)
                continue;
            if (!renderer.IsAlive || renderer.VertexSpan.Length != range.Count)
                return false;
            range.Version = renderer.Version;
            Write(range);
            RewriteCount++;
        }
        return true;
    }

    private void SetToRoot()
    {
        _toRoot = root.Transform.WorldToLocalMatrix;
        _rootShiftsOnly = IsTranslation(_toRoot);
    }

    private bool ClipsMoved()
    {
        for (var i = 0; i < _clips.Count; i++)
        {
            var (mask, area) = _clips[i];
            if (!mask.IsAlive || ScreenRect(mask.RectTransform) != area)
                return true;
        }
        return false;
    }

    /// <summary>Writes a renderer's vertices over its range: placed in the root canvas and tinted (copied as they are when the tint is white).</summary>
    private static void Write(in DrawnRange range)
    {
        var renderer = range.Renderer;
        var tint = renderer.GetColor();
        tint = tint with { A = tint.A * renderer.GetAlpha() * range.GroupAlpha };
        var source = renderer.VertexSpan;
        var target = CollectionsMarshal.AsSpan(range.Batch.Vertices).Slice(range.Start, range.Count);
        var white = tint.R >= 1f && tint.G >= 1f && tint.B >= 1f && tint.A >= 1f;
        // Unscaled, unturned, untinted elements (most of a UI) are only shifted: the same sums the full transform makes.
        if (white && range.ShiftsOnly)
            Shift(source, target, range.ToRoot.Translation);
        else
            Place(source, target, range.ToRoot, white, tint);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Place(ReadOnlySpan<UIVertex> source, Span<UIVertex> target, in Matrix4x4 matrix, bool white, Color tint)
    {
        var (r, g, b, a) = (UiMath.Clamp01(tint.R), UiMath.Clamp01(tint.G), UiMath.Clamp01(tint.B), UiMath.Clamp01(tint.A));
        for (var i = 0; i < source.Length; i++)
        {
            ref var v = ref target[i];
            v = source[i];
            v.Position = Vector3.Transform(v.Position, matrix);
            if (white)
                continue;
            var c = v.Color;
            v.Color = new Color32((byte)(c.R * r + 0.5f), (byte)(c.G * g + 0.5f), (byte)(c.B * b + 0.5f), (byte)(c.A * a + 0.5f));
        }
    }

    /// <summary>Copies vertices moved by <paramref name="shift"/>; a whole vertex at a time where the machine has 256-bit vectors.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Shift(ReadOnlySpan<UIVertex> source, Span<UIVertex> target, Vector3 shift)
    {
        if (Vector256.IsHardwareAccelerated && Unsafe.SizeOf<UIVertex>() == Vector256<float>.Count * sizeof(float))
        {
            var from = MemoryMarshal.Cast<UIVertex, Vector256<float>>(source);
            var to = MemoryMarshal.Cast<UIVertex, Vector256<float>>(target);
            var add = Vector256.Create(shift.X, shift.Y, shift.Z, 0f, 0f, 0f, 0f, 0f);
            // Only the position lanes take the sum; colour and coordinates keep their bits as they are.
            var position = Vector256.Create(-1, -1, -1, 0, 0, 0, 0, 0).AsSingle();
            for (var i = 0; i < from.Length; i++)
            {
                var v = from[i];
                to[i] = Vector256.ConditionalSelect(position, v + add, v);
            }
            return;
        }
        for (var i = 0; i < source.Length; i++)
        {
            ref var v = ref target[i];
            v = source[i];
            v.Position += shift;
        }
    }

    /// <summary>
    /// From a graphic's space to the root canvas's. A root that is only shifted (an overlay at scale 1) shifts
    /// the graphic's matrix: the sums a multiply would make, without the multiply.
    /// </summary>
    private Matrix4x4 Placement(Transform transform)
    {
        var world = transform.LocalToWorldMatrix;
        if (!_rootShiftsOnly)
            return world * _toRoot;
        world.Translation += _toRoot.Translation;
        return world;
    }

    private static bool IsTranslation(in Matrix4x4 m)
        => m.M11 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M22 == 1f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && m.M33 == 1f;

    internal readonly record struct DrawnGraphic(Graphic Graphic, Canvas Canvas);

    /// <summary>Where one draw of a renderer's mesh sits in a batch, and the placement and version it was written with.</summary>
    private struct DrawnRange(CanvasRenderer renderer, Transform transform, DrawBatch batch, int start, int count, Matrix4x4 toRoot, float groupAlpha)
    {
        public readonly CanvasRenderer Renderer = renderer;
        public readonly Transform Transform = transform;
        public readonly DrawBatch Batch = batch;
        public readonly int Start = start;
        public readonly int Count = count;
        public readonly float GroupAlpha = groupAlpha;
        public Matrix4x4 ToRoot = toRoot;
        public bool ShiftsOnly = IsTranslation(toRoot);
        public int Version = renderer.Version;

        public void Place(in Matrix4x4 toRoot)
        {
            ToRoot = toRoot;
            ShiftsOnly = IsTranslation(toRoot);
        }
    }
}
