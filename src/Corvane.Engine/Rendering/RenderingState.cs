using System.Runtime.CompilerServices;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Rendering;

/// <summary>Puts the drawing layer's statics back with the rest of the engine on a reset.</summary>
internal static class RenderingState
{
    // The reset list lives in the engine core, which cannot name this layer; joining it at load keeps both sides in one place.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void JoinEngineReset() => EngineState.AddResetter(Reset);

    private static void Reset()
    {
        Graphics.Reset();
        RenderQueue.Reset();
        RenderTexturePool.Reset();
        SortingLayer.Reset();
        Renderer.ResetActive();
        Camera.ResetAll();
        Shader.ResetRegistered();
    }
}
