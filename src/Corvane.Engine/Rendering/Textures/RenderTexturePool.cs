namespace Corvane.Engine.Rendering;

/// <summary>
/// Temporary render targets kept for reuse: a release puts the target back, a request of the same
/// size and depth takes it again. Targets unused for <see cref="IdleFramesBeforeFree"/> frames are destroyed.
/// </summary>
public sealed class RenderTexturePool
{
    public const int IdleFramesBeforeFree = 30;

    private readonly List<(RenderTexture Texture, int ReleasedFrame)> _free = [];

    public static RenderTexturePool Shared { get; private set; } = new();

    public int FreeCount => _free.Count;

    public RenderTexture Get(int width, int height, int depthBits)
    {
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var texture = _free[i].Texture;
            if (texture.Width != width || texture.Height != height || texture.DepthBits != depthBits || !texture.IsAlive)
                continue;
            _free.RemoveAt(i);
            texture.IsTemporaryInUse = true;
            return texture;
        }
        return new RenderTexture(width, height, depthBits) { Name = $"TempBuffer {width}x{height}", IsTemporaryInUse = true };
    }

    public void Release(RenderTexture? texture)
    {
        if (texture is null || !texture.IsTemporaryInUse)
            return;
        texture.IsTemporaryInUse = false;
        if (texture.IsAlive)
            _free.Add((texture, FrameClock.Current.FrameCount));
    }

    /// <summary>From the frame renderer: frees targets nobody asked for in a while.</summary>
    public void FreeIdle()
    {
        var frame = FrameClock.Current.FrameCount;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (frame - _free[i].ReleasedFrame < IdleFramesBeforeFree)
                continue;
            EngineObject.DestroyImmediate(_free[i].Texture);
            _free.RemoveAt(i);
        }
    }

    internal static void Reset() => Shared = new();
}
