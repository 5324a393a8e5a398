/*
 * Checks that AudioClip.Create fills a clip from a sample callback and rejects bad arguments.
 */
using Corvane.Engine.Audio;

namespace Corvane.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_generated_clip_asks_for_each_channel_of_each_frame_in_order_and_clips_the_values()
    {
        var asked = new List<(int Frame, int Channel)>();

        var clip = AudioClip.Create("tone", 3, 2, 8000, (frame, channel) =>
        {
            asked.Add((frame, channel));
            return channel == 0 ? frame * 0.25f : 3f;
        });

        // Samples are interleaved: both channels of a frame come before the next frame. The second
        // channel's 3 is clipped to 1, and the length counts 3 frames, not the 6 values.
        Assert.Equal([(0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1)], asked);
        Assert.Equal([0f, 1f, 0.25f, 1f, 0.5f, 1f], clip.Data);
        Assert.Equal(3, clip.Samples);
        Assert.Equal(3f / 8000, clip.Length);
    }

    [Fact]
    public void A_generated_clip_needs_a_sample_callback_and_whole_channels()
    {
        Assert.Throws<ArgumentNullException>(() => AudioClip.Create("tone", 3, 1, 8000, null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("tone", 3, 0, 8000, (_, _) => 0f));
    }
}
