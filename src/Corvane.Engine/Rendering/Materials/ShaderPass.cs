namespace Corvane.Engine.Rendering;

/// <summary>One program of a shader: GLSL 330 vertex and fragment sources and how it blends.</summary>
public sealed class ShaderPass(string name, string vertexSource, string fragmentSource, BlendMode blend)
{
    public string Name { get; } = name;

    public string VertexSource { get; } = vertexSource;

    public string FragmentSource { get; } = fragmentSource;

    public BlendMode Blend { get; } = blend;

    /// <summary>The backend's compiled program; null until first drawn.</summary>
    public IDisposable? BackendHandle
    {
        get => BackendSlot.Handle;
        set => BackendSlot.Handle = value;
    }

    internal BackendSlot BackendSlot { get; } = new();
}
