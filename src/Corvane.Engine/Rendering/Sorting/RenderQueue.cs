using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Corvane.Engine.Rendering;

/// <summary>
/// One frame's drawing, built and submitted once per frame.
///
/// Canvases hand in their batches with <see cref="SubmitUi"/> every frame, during the layout phase
/// (after their rebuild, before the render phase); a batch object must stay unchanged until the frame
/// is drawn. Only batches submitted in the current frame are drawn (a screenshot drawing the frame again
/// sees the same), so submit them again every frame. Overlay batches
/// (<see cref="UiSortKey.Overlay"/>) have vertices in screen pixels from the bottom-left corner and are
/// drawn after every camera, by sorting order then submission order. Batches keyed to a camera are in
/// world space and sorted with that camera's renderers by sorting layer and order.
/// </summary>
[SuppressMessage("Naming", "CA1711", Justification = "A render queue in the graphics sense: the frame's draws in the order they are drawn.")]
public sealed class RenderQueue
{
    // Span sorting with a cached delegate allocates nothing (list sorting wraps comparers per call).
    private static readonly Comparison<Item> s_byKey = static (a, b) => a.Key.CompareTo(b.Key);


    private readonly List<(UiSortKey Key, DrawBatch Batch)> _ui = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Item> _items = [];
    private readonly List<DrawBatch> _rendererBatches = [];
    private int _uiFrame = -1;

    public static RenderQueue Current { get; private set; } = new();

    /// <summary>UI batches submitted in the current frame.</summary>
    public int PendingUiCount
    {
        get
        {
            DropStaleUi();
            return _ui.Count;
        }
    }

    public void SubmitUi(UiSortKey key, DrawBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        DropStaleUi();
        if (!batch.IsEmpty)
            _ui.Add((key, batch));
    }

    /// <summary>Draws the frame: cameras by depth, each with its renderers and canvases, then overlay UI.</summary>
    public void Render(IRenderBackend backend, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Renderer.PruneDead();
        DropStaleUi();
        backend.BeginFrame(screenWidth, screenHeight);
        Camera.GetAllCameras(_cameras);
        SortCamerasByDepth();
        for (var c = 0; c < _cameras.Count; c++)
        {
            Camera.NotifyPreRender(_cameras[c]);
            RenderCamera(backend, _cameras[c], c);
            Camera.NotifyPostRender(_cameras[c]);
        }
        RenderOverlay(backend, screenWidth, screenHeight);
        backend.EndFrame();
        _cameras.Clear();
        RenderTexturePool.Shared.FreeIdle();
    }

    /// <summary>Screen pixels (origin bottom left) to clip space.</summary>
    public static Matrix4x4 ScreenProjection(int width, int height)
        => new(2f / Math.Max(width, 1), 0, 0, 0, 0, 2f / Math.Max(height, 1), 0, 0, 0, 0, 0, 0, -1, -1, 0, 1);

    internal static void Reset() => Current = new();

    private void DropStaleUi()
    {
        var frame = FrameClock.Current.FrameCount;
        if (frame == _uiFrame)
            return;
        _uiFrame = frame;
        _ui.Clear();
    }

    private void RenderCamera(IRenderBackend backend, Camera camera, int cameraIndex)
    {
        var target = camera.TargetTexture;
        backend.SetTarget(target, camera.ClearFlags switch
        {
            CameraClearFlags.SolidColor => TargetClear.All(camera.BackgroundColor),
            CameraClearFlags.Depth => new TargetClear(false, default, true),
            _ => TargetClear.None,
        });
        _items.Clear();
        var renderers = Renderer.Active;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsActiveAndEnabled || (camera.CullingMask & (1 << renderer.GameObject.Layer)) == 0)
                continue;
            _rendererBatches.Clear();
            renderer.PrepareBatches(_rendererBatches);
            for (var b = 0; b < _rendererBatches.Count; b++)
            {
                if (!_rendererBatches[b].IsEmpty)
                    AddItem(camera.Depth, cameraIndex, renderer.SortingLayerID, renderer.SortingOrder, _rendererBatches[b]);
            }
        }
        _rendererBatches.Clear();
        for (var i = 0; i < _ui.Count; i++)
        {
            var (key, batch) = _ui[i];
            if (ReferenceEquals(key.Camera, camera))
                AddItem(camera.Depth, cameraIndex, key.SortingLayerId, key.SortingOrder, batch);
        }
        DrawItems(backend, camera.ViewProjectionMatrix);
        target?.MarkDrawn();
    }

    private void RenderOverlay(IRenderBackend backend, int screenWidth, int screenHeight)
    {
        _items.Clear();
        for (var i = 0; i < _ui.Count; i++)
        {
            var (key, batch) = _ui[i];
            if (key.Camera is null || !key.Camera.IsAlive)
                AddItem(float.PositiveInfinity, int.MaxValue, key.SortingLayerId, key.SortingOrder, batch);
        }
        if (_items.Count == 0)
            return;
        backend.SetTarget(null, TargetClear.None);
        DrawItems(backend, ScreenProjection(screenWidth, screenHeight));
    }

    private void AddItem(float depth, int cameraIndex, int sortingLayerId, int sortingOrder, DrawBatch batch)
    {
        var queue = batch.Material?.RenderQueue ?? Material.DefaultRenderQueue;
        var key = new RenderSortKey(depth, cameraIndex, SortingLayer.GetLayerValueFromID(sortingLayerId), sortingOrder, queue, _items.Count);
        _items.Add(new Item(key, batch));
    }

    private void DrawItems(IRenderBackend backend, Matrix4x4 viewProjection)
    {
        var items = CollectionsMarshal.AsSpan(_items);
        // Canvases submit in order most frames; checking is cheaper than sorting.
        if (!IsSorted(items))
            items.Sort(s_byKey);
        for (var i = 0; i < _items.Count; i++)
            backend.Draw(_items[i].Batch, viewProjection, _items[i].Key);
        _items.Clear();
    }

    private static bool IsSorted(ReadOnlySpan<Item> items)
    {
        for (var i = 1; i < items.Length; i++)
        {
            if (items[i - 1].Key.CompareTo(items[i].Key) > 0)
                return false;
        }
        return true;
    }

    private void SortCamerasByDepth()
    {
        // Insertion sort: few cameras, stable for equal depths, and no comparer allocation.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > camera.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = camera;
        }
    }

    private readonly record struct Item(RenderSortKey Key, DrawBatch Batch);

}
