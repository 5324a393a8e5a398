/*
 * Checks the timing of FrameImage, which plays the sprites of a FrameSpriteData by game time. The
 * tests change the clock's time scale to make one host step longer or shorter than a sprite's
 * display time, then compare the names shown. Assigning SpriteData shows the first sprite at once
 * with FrameIndex at -1, and the next advance only moves it to 0.
 */
using Corvane.Engine;

namespace Corvane.Tests.UI.Chat;

public sealed class FrameImageTests : IDisposable
{
    private readonly ChatStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Returns one name more than the steps asked for, as the sprite is read once before the first
    /// step. It needs a sprite to be showing throughout.
    /// </summary>
    private List<string> Shown(FrameImage image, int frames)
    {
        var shown = new List<string> { image.Sprite!.Name };
        for (var i = 0; i < frames; i++)
        {
            _stage.Host.Step();
            shown.Add(image.Sprite!.Name);
        }
        return shown;
    }

    [Fact]
    public void Three_frames_play_0_0_1_2_0_1_2_at_a_tenth_of_a_second_each()
    {
        var image = ChatPool.GetEmojiNode().Image;
        // Frames of 1/30 s at three times the speed: 0.1 s of game time each, one step per frame.
        _stage.Host.Clock.TimeScale = 3f;

        image.SpriteData = ChatResource.LoadEmoji(3);

        Assert.Equal(["heart_0", "heart_0", "heart_1", "heart_2", "heart_0", "heart_1", "heart_2"], Shown(image, 6));
    }

    [Fact]
    public void A_long_frame_moves_one_step_only_and_a_short_one_waits()
    {
        var image = ChatPool.GetEmojiNode().Image;
        image.SpriteData = ChatResource.LoadEmoji(3);
        // A step is now one second, ten times what a sprite needs, yet the image moves on by one.
        _stage.Host.Clock.TimeScale = 30f;
        Assert.Equal(["heart_0", "heart_0", "heart_1", "heart_2", "heart_0"], Shown(image, 4));

        // A step of 1/30 s is too short to advance, so the index stays at -1.
        _stage.Host.Clock.TimeScale = 1f;
        image.SpriteData = ChatResource.LoadEmoji(3);
        Assert.Equal(["heart_0", "heart_0"], Shown(image, 1));
        Assert.Equal(-1, image.FrameIndex);
    }

    [Fact]
    public void New_frames_start_over_and_frames_without_sprites_show_nothing()
    {
        var image = ChatPool.GetEmojiNode().Image;
        _stage.Host.Clock.TimeScale = 3f;
        image.SpriteData = ChatResource.LoadEmoji(3);
        _stage.Host.Step(2);
        Assert.Equal("heart_1", image.Sprite!.Name);

        // Assigned in mid-play at heart_1, the data must bring back the first sprite and the index
        // of -1.
        image.SpriteData = ChatResource.LoadEmoji(3);
        Assert.Equal("heart_0", image.Sprite!.Name);
        Assert.Equal(-1, image.FrameIndex);

        image.SpriteData = new FrameSpriteData([]);
        _stage.Host.Step(3);
        Assert.Null(image.Sprite);

        image.SpriteData = ChatResource.LoadEmoji(3);
        image.SpriteData = null;
        _stage.Host.Step(3);
        Assert.Null(image.Sprite);
    }
}
