using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Confines non-UI renderers (particles, sprites, meshes) below a UI rectangle to that rectangle. Two hidden
/// children draw a frame over the root canvas minus this rectangle: "Stencil1" before the content marks the
/// stencil there, "Stencil2" after it clears the mark, so content whose material tests the stencil is cut off
/// at the edges. This component supplies the frame and the drawing order; the shared materials do the marking.
/// </summary>
[SceneComponent("MaskExtension")]
public sealed class MaskExtension : UIBehaviour
{
    private const int SecondStencilLead = 20;

    /// <summary>The band between the outer rectangle (vertices 0-3) and the inner one (4-7), corners from the bottom left clockwise.</summary>
    [ProcessWide("fixed data, never written")]
    private static readonly int[] Triangles = [0, 1, 4, 4, 1, 5, 1, 2, 5, 5, 2, 6, 2, 3, 6, 6, 3, 7, 3, 0, 4, 4, 7, 3];

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector3[] s_corners = new Vector3[4];

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector3[] s_frame = new Vector3[8];

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<Renderer> s_renderers = [];

    private MeshFilter? _filter1;
    private MeshFilter? _filter2;
    private MeshRenderer? _renderer1;
    private MeshRenderer? _renderer2;
    private Mesh? _mesh;
    private bool _meshDirty = true;
    private bool _sortDirty = true;
    private Vector3 _lastPos;
    private Rect _rootRect;
    private Matrix4x4 _rootPlacement;

    /// <summary>Marks the stencil outside the rectangle; from "sharedmats", read once.</summary>
    public static Material? Stencil1 => SharedEffectAssets.Stencil1;

    /// <summary>Clears the mark again; from "sharedmats", read once.</summary>
    public static Material? Stencil2 => SharedEffectAssets.Stencil2;

    /// <summary>The renderer drawing before the content; null before start.</summary>
    public MeshRenderer? FirstStencil => _renderer1;

    /// <summary>The renderer drawing after the content; null before start.</summary>
    public MeshRenderer? SecondStencil => _renderer2;

    protected override void Start()
    {
        (_filter1, _renderer1) = AddStencil("Stencil1", Stencil1);
        (_filter2, _renderer2) = AddStencil("Stencil2", Stencil2);
        _lastPos = Transform.Position;
    }

    private (MeshFilter, MeshRenderer) AddStencil(string name, Material? material)
    {
        var child = new GameObject(name) { Layer = GameObject.Layer, HideFlags = HideFlags.HideInHierarchy };
        child.Transform.SetParent(Transform, worldPositionStays: true);
        var filter = child.AddComponent<MeshFilter>();
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        renderer.SharedMaterial = material;
        return (filter, renderer);
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        if (Vector3.DistanceSquared(_lastPos, position) >= 0.000001f)
        {
            _meshDirty = true;
            _lastPos = position;
        }
        // The root canvas follows the screen (its size, its camera), and the frame's outer edge with it.
        if (Transform.Root is RectTransform root && (root.Rect != _rootRect || root.LocalToWorldMatrix != _rootPlacement))
        {
            _meshDirty = true;
            (_rootRect, _rootPlacement) = (root.Rect, root.LocalToWorldMatrix);
        }
        if (_sortDirty)
        {
            _sortDirty = false;
            GenSort();
        }
        if (_meshDirty)
        {
            _meshDirty = false;
            GenMesh();
        }
    }

    protected override void OnRectTransformDimensionsChange() => _meshDirty = true;

    protected override void OnTransformChildrenChanged() => _sortDirty = true;

    /// <summary>The first stencil draws with the nearest canvas; the second after every renderer below, and at least 20 orders later.</summary>
    public void GenSort()
    {
        if (_renderer1 is null || _renderer2 is null)
            return;
        var baseOrder = 0;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } canvas)
            {
                baseOrder = canvas.SortingOrder;
                break;
            }
        }
        _renderer1.SortingOrder = baseOrder;
        // The second stencil is among the renderers, so its order never drops below what it was.
        GameObject.GetComponentsInChildren(s_renderers, includeInactive: true);
        var last = baseOrder + SecondStencilLead;
        for (var i = 0; i < s_renderers.Count; i++)
            last = Math.Max(last, s_renderers[i].SortingOrder);
        s_renderers.Clear();
        _renderer2.SortingOrder = last;
    }

    /// <summary>Builds the frame between the root canvas's rectangle and this one and gives it to both stencils.</summary>
    public void GenMesh()
    {
        if (_filter1 is null || _filter2 is null)
            return;
        if (Transform.Root is not RectTransform root)
        {
            Log.Warning($"MaskExtension on '{GameObject.Name}' is not under a canvas: its root has no RectTransform, so nothing is masked");
            return;
        }
        root.GetWorldCorners(s_corners);
        s_corners.CopyTo(s_frame, 0);
        RectTransform.GetWorldCorners(s_corners);
        s_corners.CopyTo(s_frame, 4);
        // In the stencils' own space, so the frame stays where the rectangles are when the object has moved since start.
        var toLocal = _filter1.Transform.WorldToLocalMatrix;
        for (var i = 0; i < s_frame.Length; i++)
            s_frame[i] = Vector3.Transform(s_frame[i], toLocal);
        _mesh ??= new Mesh { Name = "MaskExtension frame" };
        _mesh.Vertices = s_frame;
        _mesh.Triangles = Triangles;
        _filter1.SharedMesh = _mesh;
        _filter2.SharedMesh = _mesh;
    }

    protected override void OnDestroy() => Destroy(_mesh);

    protected override Component Clone()
    {
        var copy = (MaskExtension)base.Clone();
        (copy._filter1, copy._filter2, copy._renderer1, copy._renderer2, copy._mesh) = (null, null, null, null, null);
        (copy._meshDirty, copy._sortDirty) = (true, true);
        return copy;
    }
}
