/*
 * Passes a left click on to the listeners of OnClick, provided the inherited enabled and
 * interactable states allow it.
 */
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked while interactable.</summary>
[SceneComponent("Button", typeof(UiComponents), nameof(UiComponents.ReadSelectable))]
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }

    protected override Component Clone()
    {
        var copy = (Button)base.Clone();
        // Replaces whatever event base.Clone left in the property, so the copy's listeners are
        // those CopyPersistent returns.
        copy.OnClick = OnClick.CopyPersistent();
        return copy;
    }
}
