namespace Corvane.Engine.Rendering;

/// <summary>
/// Anything a draw can sample. A backend keeps its GPU copy in <see cref="BackendHandle"/> and
/// refreshes it when <see cref="Version"/> moved on since it uploaded.
/// </summary>
public abstract class Texture : EngineObject
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => _filterMode;
        set { _filterMode = value; SamplerVersion++; }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set { _wrapMode = value; SamplerVersion++; }
    }

    /// <summary>Moves on whenever the pixels the GPU should see change.</summary>
    public int Version { get; protected set; }

    public int SamplerVersion { get; private set; }

    /// <summary>The backend's own resource for this texture (GPU id and what it uploaded); null until first drawn.</summary>
    public IDisposable? BackendHandle
    {
        get => BackendSlot.Handle;
        set => BackendSlot.Handle = value;
    }

    internal BackendSlot BackendSlot { get; } = new();

    internal override void AddBackendSlots(List<BackendSlot> slots) => slots.Add(BackendSlot);

    protected override void OnDestroyed() => BackendSlot.Release();
}
