/*
 * Checks playback timing of AudioSource by stepping a test host, at 30 frames a second, and
 * reading IsPlaying and Time. Each test shares one source made in the constructor and gives it
 * silent clips, so only their length matters. Expected values follow from frames divided by 30,
 * and checks around an end sit a frame or so either side of it. IsPlaying covers the clip and the
 * one-shots together, while Time follows the clip alone.
 */
using Corvane.Engine.Audio;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    // 30 frames per second: a half-second clip sounds through frame 14 and has ended by frame 16.
    private const int FramesInsideHalfSecond = 14;
    private const int FramesPastHalfSecond = 16;

    private readonly TestHost _host = new();
    private readonly AudioSource _source;

    /// <summary>
    /// The host is a field initializer and so exists before this body creates a GameObject.
    /// </summary>
    public AudioSourceTests() => _source = new GameObject("speaker").AddComponent<AudioSource>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a mono clip of zeros; half a second at 1000 samples a second is 500 samples, with
    /// fractions cut off.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip", int frequency = 1000) =>
        AudioClip.Create(name, new float[(int)(seconds * frequency)], 1, frequency);

    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops_by_itself()
    {
        _source.Clip = Clip(0.5f);
        _source.Play();

        _host.Step(FramesInsideHalfSecond);
        Assert.True(_source.IsPlaying);
        // 14 / 30 is about 0.467 seconds.
        Assert.InRange(_source.Time, 0.45f, 0.48f);

        _host.Step(FramesPastHalfSecond - FramesInsideHalfSecond);
        Assert.False(_source.IsPlaying);
        // Ending by itself resets the time to zero but keeps the clip assigned, so it can be
        // played again.
        Assert.Equal(0f, _source.Time);
        Assert.NotNull(_source.Clip);
    }

    [Fact]
    public void A_loop_keeps_playing_and_its_time_wraps_at_the_clip_length()
    {
        _source.Clip = Clip(0.5f);
        _source.Loop = true;
        _source.Play();

        _host.Step(40);

        Assert.True(_source.IsPlaying);
        // 40 frames are 1.333 seconds, or two full passes and 0.333. Six more make 1.533, which
        // wraps to 0.033.
        Assert.InRange(_source.Time, 0.32f, 0.34f);
        _host.Step(6);
        Assert.InRange(_source.Time, 0.02f, 0.04f);
    }

    [Fact]
    public void Leaving_the_loop_lets_the_current_pass_play_out()
    {
        _source.Clip = Clip(0.5f);
        _source.Loop = true;
        _source.Play();
        // 21 frames are 0.7 seconds, 0.2 into the second pass. That pass ends at frame 30, so the
        // source still plays at 29 and has stopped by 31.
        _host.Step(21);

        _source.Loop = false;

        _host.Step(8);
        Assert.True(_source.IsPlaying);
        _host.Step(2);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_the_clip_and_every_one_shot_at_once()
    {
        _source.Clip = Clip(0.5f);
        _source.Loop = true;
        _source.Play();
        // A one-shot alone keeps IsPlaying true, so the check after Stop fails if either of the
        // two goes on sounding.
        _source.PlayOneShot(Clip(0.5f, "shot"));

        _source.Stop();

        Assert.False(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
        _host.Step();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_ends_after_its_own_length_and_leaves_the_clip_time_alone()
    {
        _source.PlayOneShot(Clip(0.5f, "shot"), 0.5f);

        _host.Step(FramesInsideHalfSecond);
        Assert.True(_source.IsPlaying);
        // No clip was played, so the time stays at zero although the source counts as playing.
        Assert.Equal(0f, _source.Time);

        _host.Step(FramesPastHalfSecond - FramesInsideHalfSecond);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_does_not_restart_or_stop_the_clip()
    {
        _source.Clip = Clip(2f);
        _source.Play();
        _host.Step(15);

        _source.PlayOneShot(Clip(0.5f, "shot"));
        _host.Step(FramesPastHalfSecond);

        Assert.True(_source.IsPlaying);
        // 15 + 16 = 31 frames, or 1.033 seconds: the clip ran on through the one-shot's start at
        // frame 15 and its end at frame 30.
        Assert.InRange(_source.Time, 1.02f, 1.04f);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip()
    {
        _source.Clip = Clip(0.5f);
        _source.Play();
        // The clip ends at frame 15, the first shot runs from 10 to 25 and the second from 15 to
        // 30. The checks fall at frame 21, at 25, where the second still sounds, and at 31, when
        // all are over.
        _host.Step(10);
        _source.PlayOneShot(Clip(0.5f, "first"));
        _host.Step(5);
        _source.PlayOneShot(Clip(0.5f, "second"));

        _host.Step(6);
        Assert.True(_source.IsPlaying);
        _host.Step(4);
        Assert.True(_source.IsPlaying);
        _host.Step(6);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_time_and_unpause_goes_on_from_there()
    {
        _source.Clip = Clip(0.5f);
        _source.Play();
        _host.Step(6);

        _source.Pause();
        var held = _source.Time;
        // Thirty frames are a full second, longer than the clip, so time leaking through the pause
        // would show. Six frames were played before it, leaving nine: eight more still play and
        // ten do not.
        _host.Step(30);

        Assert.False(_source.IsPlaying);
        Assert.Equal(held, _source.Time);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        _host.Step(8);
        Assert.True(_source.IsPlaying);
        _host.Step(2);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Play_starts_again_from_the_beginning()
    {
        _source.Clip = Clip(0.5f);
        _source.Play();
        _host.Step(12);

        _source.Play();

        Assert.Equal(0f, _source.Time);
        // 12 + 14 = 26 frames would be well past the clip's 15, so still playing proves the
        // restart.
        _host.Step(FramesInsideHalfSecond);
        Assert.True(_source.IsPlaying);
    }

    /// <summary>
    /// Pitch divides the duration: at 2 the half second lasts 0.25 seconds, or 7.5 frames, and at
    /// 0.5 it lasts one second, or 30 frames. Each pair of numbers brackets that end.
    /// </summary>
    [Theory]
    [InlineData(2f, 7, 9)]
    [InlineData(0.5f, 29, 31)]
    public void Pitch_changes_how_long_the_clip_lasts(float pitch, int stillPlaying, int ended)
    {
        _source.Pitch = pitch;
        _source.Clip = Clip(0.5f);
        _source.Play();

        _host.Step(stillPlaying);
        Assert.True(_source.IsPlaying);
        _host.Step(ended - stillPlaying);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void A_muted_source_keeps_time_and_a_paused_game_clock_does_not_hold_the_sound()
    {
        _source.Mute = true;
        // A time scale of zero stops the game clock, yet the clip must still end after its real
        // half second, so playback cannot be driven by scaled time.
        _host.Clock.TimeScale = 0f;
        _source.Clip = Clip(0.5f);
        _source.Play();

        _host.Step(FramesPastHalfSecond);

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_playing()
    {
        _source.Clip = Clip(0.5f);
        _source.Play();

        _source.Clip = Clip(0.5f, "next");

        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Disabling_the_source_or_its_object_silences_it_and_a_silent_source_refuses_to_play()
    {
        _source.Clip = Clip(0.5f);
        _source.Play();
        // Disabling stops the sound at once, without waiting for a step. A Play while disabled is
        // ignored and logged rather than thrown.
        _source.Enabled = false;
        Assert.False(_source.IsPlaying);

        _source.Play();
        Assert.False(_source.IsPlaying);
        Assert.Contains(_host.Logs, line => line.Contains("Play ignored, the source is disabled or its object inactive"));

        _source.Enabled = true;
        _source.Play();
        _source.GameObject.SetActive(false);
        Assert.False(_source.IsPlaying);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_between_silent_and_full(float set, float expected)
    {
        // Values outside 0 to 1 are clamped. NaN compares false with both bounds, so a plain range
        // check would let it through; it has to end up as 0.
        _source.Volume = set;

        Assert.Equal(expected, _source.Volume);
    }

    [Fact]
    public void A_clip_with_no_samples_ends_at_once_and_no_clip_plays_nothing()
    {
        _source.Play();
        Assert.False(_source.IsPlaying);

        // A clip with zero samples has no length, so it is over as soon as it starts, with no step
        // needed.
        _source.Clip = AudioClip.Create("empty", [], 1, 1000);
        _source.Play();
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Frames_with_playing_loops_and_ending_one_shots_allocate_nothing()
    {
        // The clips are created once and shared, and all sources are set up before measuring, so
        // their allocations stay out of the count.
        var loop = Clip(0.5f);
        var shot = Clip(0.5f, "shot");
        AudioSource? source = null;
        for (var i = 0; i < 20; i++)
        {
            source = new GameObject($"speaker{i}").AddComponent<AudioSource>();
            source.Clip = loop;
            source.Loop = true;
            source.Play();
            source.PlayOneShot(shot);
            source.PlayOneShot(shot);
        }
        // Two frames run first, so what is allocated on the first steps is not counted either.
        _host.Step(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // 100 frames are over three seconds: the one-shots, which end around frame 15, and several
        // loop wraps fall inside the measured span. The counter covers the current thread alone.
        _host.Step(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(source!.IsPlaying);
    }
}
