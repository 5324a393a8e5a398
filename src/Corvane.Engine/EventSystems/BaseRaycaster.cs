using Corvane.Engine.Rendering;

namespace Corvane.Engine.EventSystems;

/// <summary>Finds what lies under a pointer for the event system; enabled raycasters register themselves.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> s_raycasters = [];

    internal static IReadOnlyList<BaseRaycaster> All => s_raycasters;

    /// <summary>The camera screen points are seen through; null for screen overlays.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Ranks whole raycasters before their hits are compared (higher first).</summary>
    public virtual int SortOrderPriority => int.MinValue;

    /// <summary>Ranks raycasters of equal sort priority by how late they draw (higher first).</summary>
    public virtual int RenderOrderPriority => int.MinValue;

    /// <summary>Appends the hits at the event's position to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    protected override void OnEnable() => s_raycasters.Add(this);

    protected override void OnDisable() => s_raycasters.Remove(this);

    internal static void Reset() => s_raycasters.Clear();
}
