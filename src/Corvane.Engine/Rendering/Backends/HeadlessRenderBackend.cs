using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>
/// Draws nothing and records every call, so tests and headless runs can see what would be drawn.
/// Keeps the calls of the last frame and the blits made after it; steady frames allocate nothing, and no
/// vertex is transformed unless someone reads a draw's bounds.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    /// <summary>Most calls kept while no frame begins (blits with no frame renderer installed).</summary>
    public const int MaxKeptCalls = 4096;

    private readonly List<RecordedCall> _calls = [];
    private RenderTexture? _target;
    private int _endedCount;

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The last frame's calls in order, with blits made since that frame began.</summary>
    public IReadOnlyList<RecordedCall> Calls => _calls;

    public IEnumerable<RecordedCall> Draws => _calls.Where(c => c.Kind == RecordedCallKind.Draw);

    public IEnumerable<RecordedCall> Blits => _calls.Where(c => c.Kind == RecordedCallKind.Blit);

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        FrameCount++;
        (ScreenWidth, ScreenHeight) = (screenWidth, screenHeight);
        // Blits made since the last frame ended (during update) belong to this one.
        _calls.RemoveRange(0, _endedCount);
        _endedCount = 0;
        _target = null;
    }

    public void SetTarget(RenderTexture? target, TargetClear clear)
    {
        _target = target;
        _calls.Add(new(RecordedCallKind.SetTarget, FrameCount, target, null, 0, null, 0, 0, default, default, null, clear, null, default));
    }

    public void Draw(DrawBatch batch, in Matrix4x4 viewProjection, in RenderSortKey key)
    {
        var material = batch.Material ?? Graphics.DefaultUiMaterial;
        _calls.Add(new(RecordedCallKind.Draw, FrameCount, _target, material, batch.Pass, batch.ResolvedTexture,
            batch.Vertices.Count, batch.Indices.Count, material.Stencil, key, batch.ClipRect, default, batch, batch.LocalToWorld * viewProjection));
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        if (_calls.Count >= MaxKeptCalls)
        {
            var dropped = _calls.Count / 2;
            _calls.RemoveRange(0, dropped);
            _endedCount = Math.Max(0, _endedCount - dropped);
        }
        _calls.Add(new(RecordedCallKind.Blit, FrameCount, destination, material, pass, source, 4, 6, material.Stencil, default, null, default, null, default));
    }

    public void EndFrame() => _endedCount = _calls.Count;

    public void Clear()
    {
        _calls.Clear();
        _endedCount = 0;
    }

    public void Dispose() => _calls.Clear();
}
