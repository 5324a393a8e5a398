using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>An image that plays the frames of one emoji, a frame every 0.1 seconds of the frame clock.</summary>
[NotSceneComponent("made by the chat pool for the emoji nodes of chat texts")]
public sealed class FrameImage : Image
{
    private const float FrameSeconds = 0.1f;

    private FrameSpriteData? _spriteData;
    private int _index = -1;
    private float _escape;

    /// <summary>The frames to play; setting them starts over at frame 0.</summary>
    public FrameSpriteData? SpriteData
    {
        set
        {
            _spriteData = value;
            SetDefault();
        }
    }

    /// <summary>The frame shown last chosen by a step; -1 right after a start.</summary>
    public int FrameIndex => _index;

    /// <summary>Shows frame 0 and starts counting again; without frames (no emoji table) a reused node shows nothing.</summary>
    public void SetDefault()
    {
        Sprite = _spriteData is { Sprites.Count: > 0 } data ? data.Sprites[0] : null;
        _index = -1;
        _escape = 0f;
    }

    // Runs on the main thread every frame; one frame step at most, however long the frame was.
    protected override void Update()
    {
        if (_spriteData is not { Sprites: { Count: > 0 } sprites })
            return;
        _escape += FrameClock.Current.DeltaTime;
        if (_escape < FrameSeconds)
            return;
        _escape -= FrameSeconds;
        _index++;
        if (_index >= sprites.Count)
            _index -= sprites.Count;
        Sprite = sprites[_index];
    }
}
