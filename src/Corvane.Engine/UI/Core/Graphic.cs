using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic fills its own mesh through a vertex helper when its
/// vertices are dirty (mesh effects on the object modify it after), and hands mesh, material and texture
/// to its canvas renderer. Rebuilds happen in the frame's layout pass, never per frame without a change.
/// </summary>
public abstract partial class Graphic : UIBehaviour
{
    private static readonly VertexHelper s_vertexHelper = new();
    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<IMeshModifier> s_modifiers = [];

    private Color _color = Color.White;
    private Material? _material;
    private bool _raycastTarget = true;
    private CanvasRenderer? _canvasRenderer;
    private Canvas? _canvas;
    private int _canvasVersion = -1;
    private bool _verticesDirty;
    private bool _materialDirty;
    private bool _queued;
    // The mesh effects on the object, looked up again only when its components change.
    private IMeshModifier[] _modifiers = [];
    private int _modifiersVersion = -1;

    /// <summary>The material used when none is set.</summary>
    public static Material DefaultGraphicMaterial => Rendering.Graphics.DefaultUiMaterial;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The material as set, or the default; setting null restores the default.</summary>
    [AllowNull]
    public virtual Material Material
    {
        get => _material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            SetMaterialDirty();
        }
    }

    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    /// <summary>The texture drawn; plain white when null.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public CanvasRenderer CanvasRenderer
    {
        get
        {
            if (_canvasRenderer is { IsAlive: true })
                return _canvasRenderer;
            _canvasRenderer = GetComponent<CanvasRenderer>() ?? (CanvasRenderer)GameObject.AddComponent(new CanvasRenderer());
            return _canvasRenderer;
        }
    }

    /// <summary>The nearest enabled canvas above (or on) this object; null when there is none.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (_canvasVersion != RectTransform.HierarchyVersion || _canvas is { IsAlive: false })
            {
                _canvas = Canvas.FindFor(Transform);
                _canvasVersion = RectTransform.HierarchyVersion;
            }
            return _canvas;
        }
    }

    /// <summary>Draw order within the root canvas; -1 when not drawn last frame.</summary>
    public int Depth => RendererOrNull?.AbsoluteDepth ?? -1;

    /// <summary>The canvas renderer if there is a live one, without adding one.</summary>
    internal CanvasRenderer? RendererOrNull => _canvasRenderer is { IsAlive: true } renderer ? renderer : null;

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        Queue();
    }

    public virtual void SetMaterialDirty()
    {
        _materialDirty = true;
        Queue();
    }

    public virtual void SetLayoutDirty()
    {
        if (RectTransformOrNull is { } rect && IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>Refills the mesh and material now if they are dirty (the layout pass calls this).</summary>
    public virtual void Rebuild()
    {
        _queued = false;
        if (!IsAlive || Owner is not { ActiveInHierarchy: true } || !Enabled)
            return;
        if (_verticesDirty)
        {
            _verticesDirty = false;
            UpdateGeometry();
        }
        if (_materialDirty)
        {
            _materialDirty = false;
            UpdateMaterial();
        }
    }

    /// <summary>Fills the vertex helper; the default is one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vertices)
    {
        var r = RectTransform.Rect;
        Color32 color = _color;
        vertices.Clear();
        vertices.AddVert(new Vector3(r.XMin, r.YMin, 0f), color, new Vector2(0f, 0f));
        vertices.AddVert(new Vector3(r.XMin, r.YMax, 0f), color, new Vector2(0f, 1f));
        vertices.AddVert(new Vector3(r.XMax, r.YMax, 0f), color, new Vector2(1f, 1f));
        vertices.AddVert(new Vector3(r.XMax, r.YMin, 0f), color, new Vector2(1f, 0f));
        vertices.AddTriangle(0, 1, 2);
        vertices.AddTriangle(2, 3, 0);
    }

    protected virtual void UpdateGeometry()
    {
        var vh = s_vertexHelper;
        vh.Clear();
        var rect = RectTransform.Rect;
        if (rect.Width >= 0f && rect.Height >= 0f)
            OnPopulateMesh(vh);
        var modifiers = MeshModifiers();
        for (var i = 0; i < modifiers.Length; i++)
        {
            if (modifiers[i] is not Behaviour { IsActiveAndEnabled: false })
                modifiers[i].ModifyMesh(vh);
        }
        vh.ApplyTo(CanvasRenderer);
    }

    private IMeshModifier[] MeshModifiers()
    {
        var owner = GameObject;
        if (owner.ComponentsVersion == _modifiersVersion)
            return _modifiers;
        owner.GetComponents(s_modifiers);
        _modifiers = s_modifiers.Count == 0 ? [] : [.. s_modifiers];
        s_modifiers.Clear();
        _modifiersVersion = owner.ComponentsVersion;
        return _modifiers;
    }

    protected virtual void UpdateMaterial()
    {
        var renderer = CanvasRenderer;
        renderer.MaterialCount = 1;
        renderer.SetMaterial(Material, 0);
        renderer.SetTexture(MainTexture);
    }

    protected override void OnEnable()
    {
        MarkCanvasStructure();
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        MarkCanvasStructure();
        if (_canvasRenderer is { IsAlive: true } renderer)
        {
            renderer.Clear();
            renderer.AbsoluteDepth = -1;
        }
        // A hidden graphic leaves its place in a layout group free.
        if (RectTransformOrNull is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnDestroy() => MarkCanvasStructure();

    /// <summary>What the canvases draw changed here: the canvas that drew this graphic and the one it is in now rebuild.</summary>
    private protected void MarkCanvasStructure()
    {
        RendererOrNull?.DrawnBy?.MarkStructure();
        CanvasUpdateRegistry.MarkStructure(this);
    }

    private void Queue()
    {
        if (_queued || !IsAlive)
            return;
        _queued = true;
        CanvasUpdateRegistry.QueueGraphic(this);
    }

    protected override Component Clone()
    {
        var copy = (Graphic)base.Clone();
        copy._canvasRenderer = null;
        copy._canvas = null;
        copy._canvasVersion = -1;
        copy._queued = false;
        copy._modifiers = [];
        copy._modifiersVersion = -1;
        copy._fade = null;
        return copy;
    }
}
