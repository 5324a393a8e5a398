using System.Runtime.CompilerServices;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Rendering;

/// <summary>Puts the drawing layer's statics back with the rest of the engine on a reset.</summary>
internal static class RenderingState
{
    [ModuleInitializer]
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
