using Corvane.Engine.UI;

namespace Corvane.Engine.EventSystems;

/// <summary>Base of the UI and event-system behaviours: gives them their rectangle transform.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle transform; fails clearly when the object has a plain transform.</summary>
    public RectTransform RectTransform
        => Transform as RectTransform
           ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform on its object");

    /// <summary>The rectangle transform, or null when the object has none (or is gone).</summary>
    internal RectTransform? RectTransformOrNull => Owner is { IsAlive: true } owner ? owner.Transform as RectTransform : null;

    /// <summary>Resolves the object references a scene or template file gave as paths; overrides call this first.</summary>
    protected override void Awake() => PendingReferences.Resolve(this);

    protected override Component Clone()
    {
        var copy = base.Clone();
        PendingReferences.CopyTo(this, copy);
        return copy;
    }
}
