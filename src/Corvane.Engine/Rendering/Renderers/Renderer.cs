namespace Corvane.Engine.Rendering;

/// <summary>
/// A component drawn by cameras whose culling mask holds its object's layer, while it is enabled on an
/// active object. Subclasses fill their batch when the frame renderer asks.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> s_active = [];
    private int _sortingLayerId;
    private Material? _sharedMaterial;
    private bool _listed;

    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set => _sharedMaterial = value;
    }

    /// <summary>Same as <see cref="SharedMaterial"/>: materials are not copied per renderer here.</summary>
    public Material? Material
    {
        get => _sharedMaterial;
        set => _sharedMaterial = value;
    }

    public int SortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = SortingLayer.IsValid(value) ? value : 0;
    }

    /// <summary>An unknown name selects "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = Math.Max(SortingLayer.NameToID(value), 0);
    }

    public int SortingOrder { get; set; }

    public bool CastShadows { get; set; }

    public bool ReceiveShadows { get; set; }

    internal static IReadOnlyList<Renderer> Active => s_active;

    /// <summary>The batch to draw this frame, or null for nothing; called once per camera per frame.</summary>
    internal virtual DrawBatch? PrepareBatch() => null;

    /// <summary>
    /// Adds the batches to draw this frame, in drawing order; called once per camera per frame. Renderers that
    /// draw several textures (outside the engine too) override it; the default adds the one batch above.
    /// </summary>
    protected internal virtual void PrepareBatches(List<DrawBatch> batches)
    {
        ArgumentNullException.ThrowIfNull(batches);
        if (PrepareBatch() is { } batch)
            batches.Add(batch);
    }

    /// <summary>The material used when none is set.</summary>
    internal virtual Material DefaultMaterial => Graphics.DefaultSpriteMaterial;

    /// <summary>Lists the renderer for drawing; subclasses that override it call the base first.</summary>
    protected override void Awake()
    {
        if (_listed)
            return;
        s_active.Add(this);
        _listed = true;
    }

    /// <summary>A copy is listed by its own creation hook, not taken for listed because the original was.</summary>
    protected override Component Clone()
    {
        var copy = (Renderer)base.Clone();
        copy._listed = false;
        return copy;
    }

    /// <summary>Drops destroyed renderers from the list; the frame renderer calls it once per frame.</summary>
    internal static void PruneDead() => s_active.RemoveAll(static r => !r.IsAlive);

    internal static void ResetActive() => s_active.Clear();
}
