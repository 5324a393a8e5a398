/*
 * Checks how SoundManager sets up its two audio sources, stores mute and volume settings, and
 * fades music frame by frame. Each test makes a manager, usually through Running, acts on it, then
 * steps the host and reads the sources back through the child objects "Audio" and
 * "Audio/EffectAudio". Expected fade volumes are worked out from FadeStep, counting one step taken
 * inside the call that starts the fade. Fade tests finish with AssertFadeOver, which changes the
 * volume and so has to come last.
 */
using Corvane.Engine;
using Corvane.Engine.Audio;

namespace Corvane.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    // At 30 frames per second a fade of 1 s from 0.6 moves the volume by 0.02 each frame.
    private const float FadeStep = 0.02f;
    /// <summary>
    /// One two-hundredth of a FadeStep: wide enough for rounding that builds up over many frames,
    /// narrow enough that being one frame off still fails.
    /// </summary>
    private const float Tolerance = 0.0001f;

    private readonly HostFixture _fixture = new();
    private readonly AudioClip _music = Clip("music");
    private readonly AudioClip _next = Clip("next");

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// 20,000 samples in one channel at 1,000 per second last 20 s, far longer than the longest
    /// fade here (2 s), so a clip does not run out in the middle of one.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, new float[20_000], 1, 1000);

    /// <summary>
    /// The sources exist as soon as AddComponent returns, so tests can read them without stepping a
    /// frame.
    /// </summary>
    private static SoundManager CreateManager(string rootName = "GameRoot") =>
        new GameObject(rootName).AddComponent<SoundManager>();

    private static AudioSource Background(SoundManager manager) =>
        manager.Transform.Find("Audio")!.GameObject.GetComponent<AudioSource>()!;

    /// <summary>
    /// The effect source sits on a child of the background source's object, hence the two-part
    /// path.
    /// </summary>
    private static AudioSource Effects(SoundManager manager) =>
        manager.Transform.Find("Audio/EffectAudio")!.GameObject.GetComponent<AudioSource>()!;

    /// <summary>
    /// Null stands for a key that was never stored, which lets tests tell an untouched setting from
    /// one stored as 0.
    /// </summary>
    private static object? Stored(string key) =>
        AppDataUtil.GetData<object>("", key, out var value) ? value : null;

    /// <summary>A manager a frame into the run, so fades see a whole frame's duration.</summary>
    private SoundManager Running()
    {
        var manager = CreateManager();
        _fixture.Host.Step();
        return manager;
    }

    [Fact]
    public void A_first_start_plays_both_sources_at_the_default_volume_under_the_manager()
    {
        var manager = CreateManager();

        var audio = manager.Transform.Find("Audio")!;
        var effect = audio.Find("EffectAudio")!;
        Assert.Equal(System.Numerics.Vector3.Zero, audio.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, effect.LocalScale);
        var background = Background(manager);
        var effects = Effects(manager);
        Assert.True(background.Loop);
        Assert.False(effects.Loop);
        Assert.False(background.Mute);
        Assert.False(effects.Mute);
        Assert.Equal(0.6f, background.Volume);
        Assert.Equal(0.6f, effects.Volume);
        // Starting up uses the default volume without writing it to the store.
        Assert.Null(Stored("AudioVolume"));
    }

    [Fact]
    public void Stored_settings_are_applied_and_a_value_of_another_type_falls_back_to_the_default()
    {
        // The stored number says whether sound is on, so 0 means muted.
        AppDataUtil.SetInt("", "AudioMute", 0);
        // An int under a key that holds a float volume is ignored: the background gets 0.6, not 1.
        AppDataUtil.SetInt("", "AudioVolume", 1);
        // A number other than 0 leaves the source unmuted, so 5 counts as on.
        AppDataUtil.SetInt("", "EffectAudioMute", 5);
        AppDataUtil.SetFloat("", "EffectAudioVolume", 0.25f);

        var manager = CreateManager();

        Assert.True(Background(manager).Mute);
        Assert.Equal(0.6f, Background(manager).Volume);
        Assert.False(Effects(manager).Mute);
        Assert.Equal(0.25f, Effects(manager).Volume);
    }

    [Fact]
    public void Settings_outlive_a_host_restart_and_reach_the_disk_when_the_default_file_is_saved()
    {
        var first = CreateManager();
        first.SetBackVolume(0.3f);
        first.SetEffectVolume(0.8f);
        first.SetSoundMute(2, true);
        EngineObject.DestroyImmediate(first.GameObject);

        // Nothing has been saved yet, so this manager must pick up the settings from the data
        // still held in memory.
        var restarted = CreateManager();
        Assert.Equal(0.3f, Background(restarted).Volume);
        Assert.True(Effects(restarted).Mute);

        AppDataUtil.SaveData("", true);
        // The previous manager is still alive, so this one goes on a root with another name.
        var fromDisk = CreateManager("GameRoot2");
        Assert.Equal(0.3f, Background(fromDisk).Volume);
        Assert.Equal(0.8f, Effects(fromDisk).Volume);
        Assert.False(Background(fromDisk).Mute);
        Assert.True(Effects(fromDisk).Mute);
    }

    /// <summary>
    /// Status 1 picks the background, 2 the effects, and both 0 and 3 pick the two together. The
    /// last two columns are the stored values, inverted from the mute flag: muting with status 1
    /// stores 0 under "AudioMute", and the null says "EffectAudioMute" must stay absent.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, false, 0, null)]
    [InlineData(2, true, false, true, null, 0)]
    [InlineData(0, true, true, true, 0, 0)]
    [InlineData(3, true, true, true, 0, 0)]
    [InlineData(1, false, false, false, 1, null)]
    public void Mute_reaches_the_chosen_sources_and_stores_1_for_on_and_0_for_muted(
        int status, bool mute, bool backgroundMuted, bool effectsMuted, int? audioMute, int? effectMute)
    {
        var manager = CreateManager();

        manager.SetSoundMute(status, mute);

        Assert.Equal(backgroundMuted, Background(manager).Mute);
        Assert.Equal(effectsMuted, Effects(manager).Mute);
        // The cast keeps an absent key as null and throws if the store holds something other than
        // an int.
        Assert.Equal(audioMute, (int?)Stored("AudioMute"));
        Assert.Equal(effectMute, (int?)Stored("EffectAudioMute"));
    }

    [Fact]
    public void Unmuting_the_background_leaves_muted_effects_muted()
    {
        var manager = CreateManager();
        manager.SetSoundMute(0, true);

        // Starts with both sources muted and both keys at 0; only the background's flag and key
        // may change.
        manager.SetSoundMute(1, false);

        Assert.False(Background(manager).Mute);
        Assert.True(Effects(manager).Mute);
        Assert.Equal(1, Stored("AudioMute"));
        Assert.Equal(0, Stored("EffectAudioMute"));
    }

    [Fact]
    public void Volumes_set_without_a_fade_reach_the_sources_and_the_store()
    {
        var manager = CreateManager();

        manager.SetBackVolume(0.4f);
        manager.SetEffectVolume(0.9f);

        Assert.Equal(0.4f, Background(manager).Volume);
        Assert.Equal(0.9f, Effects(manager).Volume);
        Assert.Equal(0.4f, Stored("AudioVolume"));
        Assert.Equal(0.9f, Stored("EffectAudioVolume"));
    }

    [Fact]
    public void Playing_without_a_fade_starts_the_clip_at_once_and_leaves_the_volume()
    {
        var manager = Running();

        manager.PlayBackSound(_music);

        var background = Background(manager);
        Assert.Same(_music, background.Clip);
        Assert.True(background.IsPlaying);
        Assert.Equal(0.6f, background.Volume);
    }

    [Fact]
    public void A_fade_with_no_clip_playing_starts_at_silence_and_rises_by_the_step_to_the_volume()
    {
        var manager = Running();
        var background = Background(manager);

        // With no clip to fade out, only the rise is left: 0.6 over 2 s at 30 frames per second is
        // 0.01 a frame, half of FadeStep.
        manager.PlayBackSound(_music, 2f);

        Assert.Same(_music, background.Clip);
        Assert.True(background.IsPlaying);
        // The first step is taken inside the call, so the volume is already 0.01 before a frame
        // passes; nine more frames make ten steps, 0.1.
        Assert.Equal(FadeStep / 2, background.Volume, Tolerance);
        _fixture.Host.Step(9);
        Assert.Equal(FadeStep / 2 * 10, background.Volume, Tolerance);
        var frames = _fixture.Host.StepUntil(() => background.Volume >= 0.6f - Tolerance);
        // The remaining 0.5 takes 50 frames at 0.01 each; the range leaves room for rounding near
        // the target.
        Assert.InRange(frames, 48, 51);
        AssertFadeOver(manager);
    }

    [Fact]
    public void A_cross_fade_lowers_the_old_clip_to_silence_then_raises_the_new_one()
    {
        var manager = Running();
        var background = Background(manager);
        manager.PlayBackSound(_music);

        // The fade time applies to each half: about 1 s down on the old clip, then about 1 s up on
        // the new one.
        manager.PlayBackSound(_next, 1f);

        Assert.Equal(0.6f - FadeStep, background.Volume, Tolerance);
        _fixture.Host.Step(14);
        Assert.Same(_music, background.Clip);
        // One step in the call and 14 in the frames give 0.6 - 15 * 0.02 = 0.3, with the old clip
        // still on the source.
        Assert.Equal(0.3f, background.Volume, Tolerance);
        var fadedOut = _fixture.Host.StepUntil(() => background.Clip == _next);
        // Falling from 0.3 takes 15 frames, and the swap to the new clip comes after the frame
        // that reaches silence, so a frame or two more is allowed.
        Assert.InRange(fadedOut, 15, 17);
        Assert.True(background.IsPlaying);
        var fadedIn = _fixture.Host.StepUntil(() => background.Volume >= 0.6f - Tolerance);
        // A full rise of 0.6 at 0.02 a frame is 30 frames, give or take rounding and the frame of
        // the swap.
        Assert.InRange(fadedIn, 28, 31);
        AssertFadeOver(manager);
    }

    [Fact]
    public void Changing_the_volume_during_a_cross_fade_only_moves_its_target()
    {
        var manager = Running();
        var background = Background(manager);
        manager.PlayBackSound(_next, 1f);
        _fixture.Host.Step(5);
        var during = background.Volume;

        manager.SetBackVolume(0.8f);

        // The stored value changes at once, but the source keeps its exact volume, because the
        // running fade owns it until it ends.
        Assert.Equal(during, background.Volume);
        Assert.Equal(0.8f, Stored("AudioVolume"));
        _fixture.Host.StepUntil(() => background.Volume >= 0.8f - Tolerance, 60);
        // Extra frames after arrival show that the volume rests at 0.8 and does not climb past it.
        _fixture.Host.Step(3);
        Assert.Equal(0.8f, background.Volume, Tolerance);
        AssertFadeOver(manager);
    }

    [Fact]
    public void A_fade_out_lowers_the_music_stops_it_and_restores_the_volume_set_meanwhile()
    {
        var manager = Running();
        var background = Background(manager);
        manager.PlayBackSound(_music);

        manager.StopBackSound(1f);
        _fixture.Host.Step(10);
        Assert.True(background.IsPlaying);
        // One step in the call plus ten frames is eleven steps: 0.6 - 0.22 = 0.38.
        Assert.Equal(0.6f - FadeStep * 11, background.Volume, Tolerance);
        // Setting the volume while the music fades out must not make it jump; the new value waits
        // until the clip is gone.
        manager.SetBackVolume(0.45f);
        Assert.Equal(0.6f - FadeStep * 11, background.Volume, Tolerance);

        _fixture.Host.StepUntil(() => background.Clip == null, 25);

        Assert.False(background.IsPlaying);
        // The source ends at the volume set during the fade, not at silence, so the next clip
        // played without a fade can be heard.
        Assert.Equal(0.45f, background.Volume);
        AssertFadeOver(manager);
    }

    [Fact]
    public void Stopping_with_nothing_playing_changes_nothing()
    {
        var manager = Running();
        var background = Background(manager);

        manager.StopBackSound();
        // With no clip on the source a timed stop must not start a fade, or the volume would have
        // dropped below 0.6 within these three frames.
        manager.StopBackSound(2f);
        _fixture.Host.Step(3);

        Assert.Null(background.Clip);
        Assert.Equal(0.6f, background.Volume);
        AssertFadeOver(manager);
    }

    [Fact]
    public void Playing_without_a_fade_during_one_ends_it_where_the_volume_had_got_to()
    {
        var manager = Running();
        var background = Background(manager);
        manager.PlayBackSound(_music);
        manager.PlayBackSound(_next, 1f);
        _fixture.Host.Step(9);
        // After one step in the call and nine frames the old clip is at about 0.4, still on its
        // way down.
        var reached = background.Volume;

        manager.PlayBackSound(_next);
        _fixture.Host.Step(10);

        Assert.Same(_next, background.Clip);
        Assert.True(background.IsPlaying);
        // Exact equality after ten more frames shows that the fade has stopped and that playing
        // without a fade does not bring the volume back to 0.6.
        Assert.Equal(reached, background.Volume);
        AssertFadeOver(manager);
    }

    [Fact]
    public void A_cross_fade_started_from_a_silent_source_still_reaches_the_volume()
    {
        var manager = Running();
        var background = Background(manager);
        manager.PlayBackSound(_music);
        manager.PlayBackSound(_next, 1f);
        // The frame where the old clip has just gone silent, before the new one starts.
        _fixture.Host.StepUntil(() => background.Volume <= 0f);
        Assert.Same(_music, background.Clip);

        // The source is still playing the old clip, but at volume 0, so there is nothing left to
        // lower and the rise alone should take about 30 frames.
        manager.PlayBackSound(_music, 1f);

        var frames = _fixture.Host.StepUntil(() => background.Volume >= 0.6f - Tolerance, 60);
        Assert.InRange(frames, 28, 31);
        AssertFadeOver(manager);
    }

    [Fact]
    public void A_fade_started_before_the_first_frame_has_a_duration_still_arrives()
    {
        // Uses CreateManager rather than Running, so the fade begins before a frame has passed and
        // its first step has no frame duration to work from.
        var manager = CreateManager();
        var background = Background(manager);

        manager.PlayBackSound(_music, 1f);

        _fixture.Host.StepUntil(() => background.Volume >= 0.6f - Tolerance, 60);
        AssertFadeOver(manager);
    }

    [Fact]
    public void Effects_replace_stop_and_overlap_on_the_effect_source()
    {
        var manager = Running();
        var effects = Effects(manager);

        manager.PlayEffSound(_music);
        Assert.Same(_music, effects.Clip);
        manager.PlayEffSound(_next);
        Assert.Same(_next, effects.Clip);
        Assert.True(effects.IsPlaying);

        // Called without a clip, it stops the source and empties it.
        manager.PlayEffSound();
        Assert.Null(effects.Clip);
        Assert.False(effects.IsPlaying);

        // One-shots play over each other without taking the source's Clip, so it reports playing
        // while Clip stays null.
        manager.PlayEffOneShot(_music);
        manager.PlayEffOneShot(_next, 0.5f);
        Assert.True(effects.IsPlaying);
        Assert.Null(effects.Clip);
    }

    [Fact]
    public void An_existing_Audio_child_skips_set_up_so_effects_do_nothing_and_music_fails_with_the_reason()
    {
        var root = new GameObject("GameRoot");
        // The child has to be there before the component is added, since set-up looks for it then
        // and, on finding it, adds no sources.
        new GameObject("Audio").Transform.SetParent(root.Transform);

        var manager = root.AddComponent<SoundManager>();
        // None of these three calls may throw, although there is no source for them to act on.
        manager.PlayEffSound(_music);
        manager.PlayEffOneShot(_music);
        manager.SetSoundMute(0, true);

        Assert.Null(root.Transform.Find("Audio")!.GameObject.GetComponent<AudioSource>());
        var error = Assert.Throws<InvalidOperationException>(() => manager.PlayBackSound(_music));
        Assert.Contains("already had an \"Audio\" child", error.Message);
    }

    [Fact]
    public void Destruction_is_logged_and_saves_nothing()
    {
        var manager = CreateManager();
        manager.SetBackVolume(0.2f);

        // Destroys the component alone, not its game object.
        EngineObject.DestroyImmediate(manager);

        Assert.Contains("SoundManager was destroy", _fixture.Host.Logs);
        // The volume of 0.2 was set but never saved, so the file is still empty. It must exist,
        // though, because Length throws for a missing file.
        Assert.Equal(0, new FileInfo(AppDataUtil.RootDir + AppDataUtil.DefaultFile).Length);
    }

    // Each line starts from a manager a frame into the run, with "music" and "next" as clips in the script.
    [Theory]
    [InlineData("sound:SetEffectVolume(0.3)", "-|0.6|False|-|0.3|False|False")]
    [InlineData("sound:SetBackVolume(0.4)", "-|0.4|False|-|0.6|False|False")]
    [InlineData("sound:SetSoundMute(2, true)", "-|0.6|False|-|0.6|True|False")]
    [InlineData("sound:SetSoundMute(0, true)", "-|0.6|True|-|0.6|True|False")]
    [InlineData("sound:PlayBackSound(music)", "music|0.6|False|-|0.6|False|False")]
    [InlineData("sound:PlayBackSound(music, 1)", "music|0.02|False|-|0.6|False|False")]
    [InlineData("sound:PlayBackSound(music) sound:StopBackSound()", "-|0.6|False|-|0.6|False|False")]
    [InlineData("sound:PlayBackSound(music) sound:StopBackSound(1)", "music|0.58|False|-|0.6|False|False")]
    [InlineData("sound:PlayEffOneShot(music)", "-|0.6|False|-|0.6|False|True")]
    [InlineData("sound:PlayEffOneShot(music, 0.5)", "-|0.6|False|-|0.6|False|True")]
    [InlineData("sound:PlayEffSound(next)", "-|0.6|False|next|0.6|False|True")]
    [InlineData("sound:PlayEffSound(next) sound:PlayEffSound()", "-|0.6|False|-|0.6|False|False")]
    public void Scripts_reach_every_sound_operation(string chunk, string expected)
    {
        var manager = Running();
        var lua = manager.GameObject.AddComponent<LuaManager>();
        // The script reaches the manager and clips through these globals, so they are set before
        // the chunk runs.
        using (var globals = lua.GetLuaState()!.GetTable("_G")!)
        {
            globals["sound"] = manager;
            globals["music"] = _music;
            globals["next"] = _next;
        }

        lua.DoString(chunk);

        var background = Background(manager);
        var effects = Effects(manager);
        // The fields are the background's clip, volume and mute, then the effects' clip, volume,
        // mute and playing state, with "-" for no clip. A 1 s stop therefore reads
        // "music|0.58|...": one step of 0.02 below 0.6, taken inside the call.
        Assert.Equal(expected, string.Join("|",
            background.Clip?.Name ?? "-", Math.Round(background.Volume, 2), background.Mute,
            effects.Clip?.Name ?? "-", Math.Round(effects.Volume, 2), effects.Mute, effects.IsPlaying));
    }

    /// <summary>The fade has ended (a fade at its target ends on its next frame): a volume change reaches the source at once.</summary>
    private void AssertFadeOver(SoundManager manager)
    {
        _fixture.Host.Step(2);
        // During a fade this would move only the target and leave the source where it was. No test
        // here uses 0.33 otherwise, so a match cannot be left over from earlier.
        manager.SetBackVolume(0.33f);
        Assert.Equal(0.33f, Background(manager).Volume);
    }
}
