using System.Numerics;
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;

namespace Corvane.Runtimes.Skeleton;

/// <summary>
/// Plays a skeleton on its object: each frame it advances the animation state by the frame time times
/// <see cref="TimeScale"/>, poses the skeleton and, after all updates, rebuilds one mesh for the mesh renderer
/// beside it. The renderer draws its material, or the replacement <see cref="CustomMaterialOverride"/> gives
/// for it.
/// </summary>
[SceneComponent("SkeletonAnimation", typeof(SkeletonAnimation), nameof(Read))]
public sealed class SkeletonAnimation : Behaviour
{
    private SkeletonMeshBuilder _builder = new();
    private Dictionary<Material, Material> _overrides = [];
    private MeshRenderer? _renderer;
    private MeshFilter? _filter;
    private Material? _baseMaterial;

    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>The animation set on track 0 when the skeleton is made; none when empty.</summary>
    public string AnimationName { get; set; } = "";

    public bool Loop { get; set; }

    public float TimeScale { get; set; } = 1f;

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    /// <summary>True once a skeleton has been made from the data.</summary>
    public bool IsValid => Skeleton is not null;

    /// <summary>Base material → the material drawn instead.</summary>
    public IDictionary<Material, Material> CustomMaterialOverride => _overrides;

    /// <summary>The separator on this object, which then draws the skeleton in parts.</summary>
    internal SkeletonRenderSeparator? Separator { get; set; }

    /// <summary>The material the renderer would draw without overrides.</summary>
    public Material? BaseMaterial => _baseMaterial;

    /// <summary>Makes the skeleton and its animation state from the data (again with <paramref name="overwrite"/>).</summary>
    public void Initialize(bool overwrite = false)
    {
        if (IsValid && !overwrite)
            return;
        if (SkeletonDataAsset is null)
        {
            Log.Error($"SkeletonAnimation on '{GameObject.Name}' has no skeleton data");
            return;
        }
        Skeleton = new Skeleton(SkeletonDataAsset.Data);
        AnimationState = new AnimationState(SkeletonDataAsset.Data);
        _renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        Separator ??= GetComponent<SkeletonRenderSeparator>();
        _filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        // A mesh of its own: a copy made from a template must not draw into the template's.
        _filter.SharedMesh = new Mesh { Name = SkeletonDataAsset.Data.Name };
        _baseMaterial = _renderer.SharedMaterial ?? DefaultMaterial(SkeletonDataAsset.Data);
        if (AnimationName.Length > 0)
            AnimationState.SetAnimation(0, AnimationName, Loop);
        Skeleton.UpdateWorldTransform();
        Rebuild();
    }

    // Made in code, the data comes after the component: Initialize is called then.
    protected override void Awake()
    {
        if (SkeletonDataAsset is not null)
            Initialize();
    }

    protected override void Update()
    {
        if (!IsValid)
            return;
        AnimationState!.Update(FrameClock.Current.DeltaTime * TimeScale);
        AnimationState.Apply(Skeleton!);
        Skeleton!.UpdateWorldTransform();
    }

    // After every update, so poses set by other components this frame are drawn.
    protected override void LateUpdate()
    {
        if (IsValid)
            Rebuild();
    }

    protected override Component Clone()
    {
        var copy = (SkeletonAnimation)base.Clone();
        copy._overrides = new Dictionary<Material, Material>(_overrides);
        copy.Skeleton = null;
        copy.AnimationState = null;
        copy._renderer = null;
        copy._filter = null;
        copy.Separator = null;
        copy._builder = new SkeletonMeshBuilder();
        return copy;
    }

    private void Rebuild()
    {
        if (EngineObject.IsNullOrDead(_renderer) || EngineObject.IsNullOrDead(_filter))
            return;
        var material = _baseMaterial is not null && _overrides.TryGetValue(_baseMaterial, out var replacement) ? replacement : _baseMaterial;
        _renderer!.SharedMaterial = material;
        if (Separator is { IsActiveAndEnabled: true } separator)
        {
            _filter!.SharedMesh!.Clear();
            separator.Draw(Skeleton!, _builder, material);
            return;
        }
        _builder.Build(Skeleton!, _filter!.SharedMesh!, 0, Skeleton!.DrawOrder.Count);
    }

    // Without a material of its own the renderer draws the atlas with the default sprite material.
    private static Material? DefaultMaterial(SkeletonData data)
    {
        if (AssetReference.Resolve<Texture2D>(data.Atlas.Texture) is not { } texture)
            return null;
        return new Material(Graphics.DefaultSpriteMaterial) { Name = data.Name, MainTexture = texture };
    }

    /// <summary>Settings in scene and template files: { "skeleton": "bundle/skeleton", "animation": "idle", "loop": true, "timeScale": 1 }.</summary>
    internal static void Read(SkeletonAnimation animation, JsonElement e)
    {
        if (e.TryGetProperty("skeleton", out var skeleton))
            animation.SkeletonDataAsset = AssetReference.Resolve<SkeletonDataAsset>(skeleton.GetString() ?? "");
        if (e.TryGetProperty("animation", out var name))
            animation.AnimationName = name.GetString() ?? "";
        if (e.TryGetProperty("loop", out var loop))
            animation.Loop = loop.ValueKind == JsonValueKind.True;
        if (e.TryGetProperty("timeScale", out var scale))
            animation.TimeScale = scale.GetSingle();
    }
}

/// <summary>Fills one mesh from a posed skeleton: each slot's attachment in draw order, tinted by skeleton and slot colour.</summary>
internal sealed class SkeletonMeshBuilder
{
    private UIVertex[] _vertices = new UIVertex[64];
    private int[] _indices = new int[96];

    /// <summary>Fills <paramref name="mesh"/> with the slots <paramref name="from"/> to <paramref name="to"/> (exclusive) of the draw order.</summary>
    public void Build(Skeleton skeleton, Mesh mesh, int from, int to)
    {
        var scale = skeleton.Data.Scale;
        var vertexCount = 0;
        var indexCount = 0;
        var order = skeleton.DrawOrder;
        for (var s = from; s < to; s++)
        {
            var slot = order[s];
            if (slot.Attachment is not { } attachment)
                continue;
            var world = slot.Bone.World;
            Color32 colour = skeleton.Color * slot.Color;
            var points = attachment.Vertices;
            var uvs = attachment.Uvs;
            var triangles = attachment.Triangles;
            Grow(vertexCount + points.Count, indexCount + triangles.Count);
            for (var i = 0; i < triangles.Count; i++)
                _indices[indexCount + i] = vertexCount + triangles[i];
            for (var i = 0; i < points.Count; i++)
            {
                var p = Vector2.Transform(points[i], world) * scale;
                _vertices[vertexCount + i] = new UIVertex(new Vector3(p, 0f), colour, uvs[i]);
            }
            vertexCount += points.Count;
            indexCount += triangles.Count;
        }
        mesh.SetUIVertices(_vertices.AsSpan(0, vertexCount), _indices.AsSpan(0, indexCount));
    }

    private void Grow(int vertices, int indices)
    {
        if (vertices > _vertices.Length)
            Array.Resize(ref _vertices, Math.Max(vertices, _vertices.Length * 2));
        if (indices > _indices.Length)
            Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }
}
