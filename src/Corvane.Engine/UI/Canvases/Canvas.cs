using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. A root canvas in a screen-space mode sizes its rectangle to the screen (divided
/// by the scale factor) and places itself over the screen or in front of its camera; each frame it draws
/// its graphics in hierarchy order. A nested canvas with override sorting draws with its own sorting order.
/// </summary>
[SceneComponent("Canvas", typeof(UiComponents), nameof(UiComponents.ReadCanvas))]
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode;
    private Camera? _worldCamera;
    private float _planeDistance = 100f;
    private int _sortingOrder;
    private bool _overrideSorting;
    private int _sortingLayerId;
    private float _scaleFactor = 1f;
    private static readonly Action<WillRenderCanvasesCallback, Canvas?> s_invoke = static (callback, _) => callback();
    private static WillRenderCanvasesCallback? s_willRender;
    private CanvasBatches? _batches;

    /// <summary>A frame's last word on the UI before it is laid out and drawn.</summary>
    public delegate void WillRenderCanvasesCallback();

    /// <summary>
    /// Runs on the main thread once a frame with canvases, before their layouts and graphics rebuild, so
    /// changes made there show in the same frame; one callback, replaced when set.
    /// </summary>
    public static WillRenderCanvasesCallback? WillRenderCanvases
    {
        get => s_willRender;
        set => s_willRender = value;
    }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => Set(ref _renderMode, value);
    }

    /// <summary>The camera of a screen-space camera canvas (and the event camera of a world-space one).</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera is { IsAlive: true } ? _worldCamera : null;
        set => Set(ref _worldCamera, value);
    }

    /// <summary>How far in front of its camera a screen-space camera canvas stands.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => Set(ref _planeDistance, value);
    }

    /// <summary>The sorting order of a root canvas, or of a nested one that overrides sorting.</summary>
    public int SortingOrder
    {
        get => IsRootCanvas || _overrideSorting ? _sortingOrder : RootCanvas._sortingOrder;
        set => Set(ref _sortingOrder, value);
    }

    public int SortingLayerID
    {
        get => IsRootCanvas || _overrideSorting ? _sortingLayerId : RootCanvas._sortingLayerId;
        set => Set(ref _sortingLayerId, value);
    }

    /// <summary>A nested canvas draws with its own sorting order instead of its parent's.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => Set(ref _overrideSorting, value);
    }

    /// <summary>Canvas units per screen pixel: a root canvas is the screen size divided by this.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the scale factor must be positive");
    }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public bool IsRootCanvas => FindFor(Transform.Parent) is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var above = FindFor(Transform.Parent); above is not null; above = FindFor(above.Transform.Parent))
                root = above;
            return root;
        }
    }

    /// <summary>Screen-space overlay, or screen-space camera without a camera (which draws as an overlay).</summary>
    public bool IsOverlay => RootCanvas is var root && (root._renderMode == RenderMode.ScreenSpaceOverlay
                                                        || (root._renderMode == RenderMode.ScreenSpaceCamera && root.WorldCamera is null));

    /// <summary>The camera screen points are seen through: null for overlays.</summary>
    public Camera? EventCamera => IsOverlay ? null : RootCanvas.WorldCamera ?? Camera.Main;

    /// <summary>Order among root canvases by when they were enabled; later draws above equal sorting orders.</summary>
    internal int RenderOrder { get; set; }

    internal CanvasBatches Batches => _batches ??= new CanvasBatches(this);

    /// <summary>The nearest enabled canvas on <paramref name="transform"/> or above it.</summary>
    internal static void NotifyWillRender() => CallbackGuard.Run(ref s_willRender, null, s_invoke, "canvas pre-render callback");

    internal static void ResetCallbacks() => s_willRender = null;

    internal static Canvas? FindFor(Transform? transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var owner = t.Owner;
            if (owner is null)
                continue;
            for (var i = 0; i < owner.ComponentCount; i++)
            {
                if (owner.GetComponent(i) is Canvas { IsActiveAndEnabled: true } canvas)
                    return canvas;
            }
        }
        return null;
    }

    /// <summary>Fits a root screen-space canvas to the screen; changes nothing when nothing moved.</summary>
    internal void PlaceOnScreen(int screenWidth, int screenHeight)
    {
        if (_renderMode == RenderMode.WorldSpace || Transform is not RectTransform rect)
            return;
        var scale = _scaleFactor;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(screenWidth / scale, screenHeight / scale);
        if (WorldCamera is { } camera)
        {
            var cameraTransform = camera.Transform;
            var rotation = cameraTransform.Rotation;
            var worldHeight = camera.Orthographic
                ? 2f * camera.OrthographicSize
                : 2f * _planeDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            var unit = screenHeight > 0 ? scale * worldHeight / screenHeight : 1f;
            SetIfChanged(rect, cameraTransform.Position + Vector3.Transform(Vector3.UnitZ, rotation) * _planeDistance, rotation, new Vector3(unit));
        }
        else
        {
            SetIfChanged(rect, new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f), Quaternion.Identity, new Vector3(scale));
        }
    }

    private static void SetIfChanged(RectTransform rect, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rect.LocalScale != scale)
            rect.LocalScale = scale;
        if (rect.LocalRotation != rotation)
            rect.LocalRotation = rotation;
        if (rect.LocalPosition != position)
            rect.LocalPosition = position;
    }

    protected override void Awake() => PendingReferences.Resolve(this);

    protected override void OnEnable()
    {
        RectTransform.BumpHierarchyVersion();
        CanvasUpdateRegistry.AddCanvas(this);
    }

    protected override void OnDisable()
    {
        RectTransform.BumpHierarchyVersion();
        CanvasUpdateRegistry.RemoveCanvas(this);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        CanvasUpdateRegistry.MarkStructure(this);
    }

    protected override Component Clone()
    {
        var copy = (Canvas)base.Clone();
        PendingReferences.CopyTo(this, copy);
        copy._batches = null;
        return copy;
    }
}
