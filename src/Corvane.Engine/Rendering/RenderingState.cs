namespace Corvane.Engine.Rendering;

/// <summary>The drawing layer's process-wide state, put back with the rest of the engine.</summary>
internal static class RenderingState
{
    internal static void Register() => ProcessState.Register(StateLifetime.Process, Reset,
        typeof(Graphics), typeof(RenderQueue), typeof(RenderTexturePool), typeof(SortingLayer),
        typeof(Renderer), typeof(Camera), typeof(Shader));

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
