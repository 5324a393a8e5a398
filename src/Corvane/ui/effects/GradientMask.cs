using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// Fades the UI graphics below it out towards the edges of its rectangle: every maskable graphic there,
/// inactive ones included, draws with one material of the shared gradient shader, fed the rectangle's
/// edges and the fade widths in world units. Destroying the mask gives the graphics their default material back.
/// </summary>
[SceneComponent("GradientMask", typeof(EffectSettings), nameof(EffectSettings.ReadGradientMask))]
public sealed class GradientMask : UIBehaviour
{
    private static readonly int GradientX = Shader.PropertyToID("_GradientX");
    private static readonly int GradientY = Shader.PropertyToID("_GradientY");

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly Vector3[] Corners = new Vector3[4];

    [ProcessWide("scratch buffer, filled before each use")]
    private static readonly List<MaskableGraphic> s_graphics = [];

    private Material? _material;
    private Vector4 _thick;
    private RectTransform? _rt;

    /// <summary>The gradient material the graphics below share; null before start or without the shader.</summary>
    public Material? Material => _material;

    /// <summary>Fade widths in world units: x left, y right, z bottom, w top.</summary>
    public Vector4 Thick
    {
        get => _thick;
        set
        {
            if (_thick == value)
                return;
            _thick = value;
            // Before start there is neither a material to feed nor one to hand out; start does both.
            if (_material is null)
                return;
            RecalculateMats();
            ResetMats(Rt, _material);
        }
    }

    public RectTransform Rt => _rt is { IsAlive: true } ? _rt : _rt = RectTransform;

    /// <summary>Feeds the material the rectangle's world edges and the fade widths.</summary>
    public void RecalculateMats()
    {
        Rt.GetWorldCorners(Corners);
        if (_material is null)
            return;
        var (left, bottom) = (Corners[0].X, Corners[0].Y);
        var (right, top) = (Corners[2].X, Corners[2].Y);
        _material.SetVector(GradientX, new Vector4(left, left + _thick.X, right, right - _thick.Y));
        _material.SetVector(GradientY, new Vector4(bottom, bottom + _thick.Z, top, top - _thick.W));
    }

    /// <summary>Gives every maskable graphic in <paramref name="rt"/> and below, inactive ones included, <paramref name="mat"/>; null restores their defaults.</summary>
    public static void ResetMats(RectTransform rt, Material? mat)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.GameObject.GetComponentsInChildren(s_graphics, includeInactive: true);
        for (var i = 0; i < s_graphics.Count; i++)
            s_graphics[i].Material = mat;
        s_graphics.Clear();
    }

    protected override void Start()
    {
        if (SharedEffectAssets.Gradient is { } shader)
            _material = new Material(shader) { Name = "GradientMask" };
        RecalculateMats();
        ResetMats(Rt, _material);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        // Before start the graphics have nothing to be given yet; start does it.
        if (_material is null)
            return;
        RecalculateMats();
        ResetMats(Rt, _material);
    }

    // Runs while the object and its children are still alive: components go before the children do.
    protected override void OnDestroy() => ResetMats(Rt, null);

    protected override Component Clone()
    {
        var copy = (GradientMask)base.Clone();
        copy._material = null;
        copy._rt = null;
        return copy;
    }
}
