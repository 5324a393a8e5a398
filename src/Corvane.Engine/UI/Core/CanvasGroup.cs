namespace Corvane.Engine.UI;

/// <summary>Fades, disables or makes click-through a whole subtree; groups multiply down the hierarchy until one ignores its parents.</summary>
[SceneComponent("CanvasGroup", typeof(UiComponents), nameof(UiComponents.ReadCanvasGroup))]
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var clamped = UiMath.Clamp01(value);
            if (clamped == _alpha)
                return;
            _alpha = clamped;
            CanvasUpdateRegistry.MarkStructure(this);
        }
    }

    /// <summary>False makes the selectables below not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets pointers pass through the graphics below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the effect of groups further up.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected override void OnEnable() => CanvasUpdateRegistry.MarkStructure(this);

    protected override void OnDisable() => CanvasUpdateRegistry.MarkStructure(this);

    /// <summary>Whether the groups above <paramref name="transform"/> (itself included) let it be interacted with.</summary>
    internal static bool AllowsInteraction(Transform transform)
    {
        for (Transform? t = transform; t is not null; t = t.Parent)
        {
            if (t.Owner?.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
            {
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    return true;
            }
        }
        return true;
    }
}
