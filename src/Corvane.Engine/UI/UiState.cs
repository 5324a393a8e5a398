/*
 * Ties the static resets of the UI and event classes to one process-lifetime callback. The types
 * named at registration are the ones the callback clears, so a new class with static UI state
 * belongs in both lists.
 */
using Corvane.Engine.EventSystems;

namespace Corvane.Engine.UI;

/// <summary>The UI's process-wide state, so every fresh start has no canvases, queues or keyboard.</summary>
internal static class UiState
{
    internal static void Register() => ProcessState.Register(StateLifetime.Process, Reset,
        typeof(CanvasUpdateRegistry), typeof(Canvas), typeof(LayoutRebuilder), typeof(EventSystem), typeof(BaseRaycaster),
        typeof(ExecuteEvents), typeof(TouchScreenKeyboard), typeof(StencilMaterials), typeof(Selectable));

    private static void Reset()
    {
        CanvasUpdateRegistry.Reset();
        Canvas.ResetCallbacks();
        LayoutRebuilder.Reset();
        EventSystem.Reset();
        BaseRaycaster.Reset();
        ExecuteEvents.Reset();
        TouchScreenKeyboard.Reset();
        StencilMaterials.Reset();
        Selectable.Reset();
    }
}
