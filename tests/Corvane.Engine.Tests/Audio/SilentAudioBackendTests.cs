/*
 * Checks how the silent backend keeps track of voices: what a handle still refers to once its
 * voice has ended, how a voice's time advances, and what a source does when the active backend is
 * swapped. The tests drive _backend directly or install it as Audio.Backend, while _host supplies
 * the frames that move time forward.
 */
using Corvane.Engine.Audio;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Audio;

public sealed class SilentAudioBackendTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly SilentAudioBackend _backend = new();
    /// <summary>
    /// 500 samples at 1000 per second last 0.5 s, longer than the 0.4 s the timing test plays, so a
    /// voice that does not loop is still running when it is read.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.Create("clip", new float[500], 1, 1000);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fresh_test_host_plays_through_a_fresh_silent_backend()
    {
        // Taken before the swap, so the last assertion can tell the nested host's backend from the
        // one _host had in place.
        var before = Engine.Audio.Audio.Backend;
        Engine.Audio.Audio.Backend = _backend;

        using (new TestHost())
        {
            Assert.IsType<SilentAudioBackend>(Engine.Audio.Audio.Backend);
            Assert.NotSame(_backend, Engine.Audio.Audio.Backend);
            Assert.NotSame(before, Engine.Audio.Audio.Backend);
        }
    }

    [Fact]
    public void A_handle_kept_after_its_voice_ended_does_not_reach_the_voice_that_took_its_slot()
    {
        var first = _backend.Play(_clip, 1f, 1f, looping: false);
        _backend.StopVoice(first);

        var second = _backend.Play(_clip, 1f, 1f, looping: false);
        // The old handle names the same slot as the new voice, so the slot number alone cannot
        // decide whom a call reaches. Both calls must leave the second voice playing.
        _backend.StopVoice(first);
        _backend.PauseVoice(first);

        Assert.Equal(first.Slot, second.Slot);
        Assert.Equal(VoiceState.Stopped, _backend.GetState(first));
        Assert.Equal(VoiceState.Playing, _backend.GetState(second));
    }

    [Fact]
    public void Voices_keep_their_own_time_and_the_empty_handle_is_no_voice()
    {
        var early = _backend.Play(_clip, 1f, 1f, looping: false);
        _host.Step(6);
        var late = _backend.Play(_clip, 1f, 1f, looping: true);
        _host.Step(6);

        // The early voice has run for 12 steps and the late one for 6, so the times come out near
        // 0.4 and 0.2 s, a thirtieth of a second per step.
        Assert.InRange(_backend.GetTime(early), 0.39f, 0.41f);
        Assert.InRange(_backend.GetTime(late), 0.19f, 0.21f);
        Assert.Equal(VoiceState.Stopped, _backend.GetState(default));
        Assert.Equal(0f, _backend.GetTime(default));
    }

    [Fact]
    public void Sources_started_on_a_replaced_backend_forget_their_voices()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = _clip;
        source.Play();

        Engine.Audio.Audio.Backend = _backend;
        // Started before the source is touched again, so a stale voice handle used by Stop would
        // have a voice on the new backend to hit.
        var stranger = _backend.Play(_clip, 1f, 1f, looping: true);

        Assert.False(source.IsPlaying);
        source.Stop();
        Assert.Equal(VoiceState.Playing, _backend.GetState(stranger));
    }
}
