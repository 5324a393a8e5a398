using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Testing;

namespace Corvane.Engine.UI;

/// <summary>Joins the UI's static state to the engine reset, so every test host starts with no canvases, queues or keyboard.</summary>
internal static class UiState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Engine statics join the engine's own reset when the engine assembly loads.")]
    internal static void JoinEngineReset() => EngineState.AddResetter(Reset);

    private static void Reset()
    {
        CanvasUpdateRegistry.Reset();
        LayoutRebuilder.Reset();
        EventSystem.Reset();
        BaseRaycaster.Reset();
        ExecuteEvents.Reset();
        TouchScreenKeyboard.Reset();
        StencilMaterials.Reset();
        Selectable.Reset();
    }
}
