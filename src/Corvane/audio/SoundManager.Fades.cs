using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Audio;

namespace Corvane;

// The two fade routines: frame-stepped, one at a time, coordinated through _isGradual and co.
public sealed partial class SoundManager
{
    /// <summary>Ends the running fade; the volume stays wherever it got to.</summary>
    private void StopRunningFade()
    {
        if (!_isGradual || co == null) return;
        StopRoutine(co);
        co = null;
        _isGradual = false;
    }

    /// <summary>Fades the current music out, starts <paramref name="ac"/>, and fades it in to the background volume.</summary>
    private IEnumerator OnPlayBackGround(AudioClip? ac, float gradual)
    {
        var audio = BackgroundSource();
        _isGradual = true;
        var v = audio.Volume;
        var step = FadeStep(v, gradual);

        if (audio.Clip == null)
        {
            v = 0f;
        }
        else
        {
            while (v > 0f)
            {
                if (step <= 0f) step = FadeStep(v, gradual);
                v -= step;
                audio.Volume = v;
                yield return null;
            }
        }
        audio.Clip = ac;
        audio.Play();

        while (v < _backVolume)
        {
            if (step <= 0f) step = FadeStep(v, gradual);
            v = Math.Clamp(v + step, 0f, Math.Max(_backVolume, 0f));
            audio.Volume = v;
            yield return null;
        }
        _isGradual = false;
    }

    /// <summary>Fades the music out, stops it, and leaves the source at the background volume for the next clip.</summary>
    private IEnumerator StopBackGround(float gradual)
    {
        var audio = BackgroundSource();
        _isGradual = true;
        var v = audio.Volume;
        var step = FadeStep(v, gradual);

        while (v > 0f)
        {
            if (step <= 0f) step = FadeStep(v, gradual);
            v -= step;
            audio.Volume -= step;
            yield return null;
        }
        audio.Stop();
        audio.Clip = null;
        audio.Volume = _backVolume;
        _isGradual = false;
    }

    /// <summary>
    /// Volume per frame so a fade from <paramref name="volume"/> lasts about <paramref name="gradual"/> seconds.
    /// From silence the target volume sets the pace instead, since a step of zero would never arrive; a fade
    /// begun in a frame of no duration takes its step again from the first frame that has one.
    /// </summary>
    private float FadeStep(float volume, float gradual)
    {
        var from = volume > 0f ? volume : Math.Max(_backVolume, 0f);
        return from / gradual * FrameClock.Current.UnscaledDeltaTime;
    }
}
