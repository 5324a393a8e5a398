namespace Corvane.Runtimes.Tweening;

/// <summary>
/// One running animation of a value: waits its delay, reads its start value, then writes the eased value
/// every frame for its duration and completes. Made by the <c>To</c> factories, which start it at once;
/// controlled on the main thread. A completed tween leaves the update but can be restarted; a killed one is
/// finished for good.
/// </summary>
public abstract partial class Tween
{
    private float _delayLeft;
    private bool _started;

    private protected Tween(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        Duration = duration;
        IsPlaying = true;
        TweenRunner.Add(this);
    }

    /// <summary>Seconds from start value to end value, without the delay.</summary>
    public float Duration { get; }

    /// <summary>Seconds the tween waits before it reads its start value.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Unset;

    public EaseParameters EaseParameters { get; private set; } = EaseParameters.Default;

    /// <summary>Whether the tween steps with unscaled frame time.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed { get; private set; }

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while the tween advances: not paused, not complete and not killed.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Whether the update holds the tween.</summary>
    internal bool InUpdate { get; set; }

    public TweenCallback? OnStart { get; set; }

    public TweenCallback? OnUpdate { get; set; }

    public TweenCallback? OnComplete { get; set; }

    public TweenCallback? OnKill { get; set; }

    public void SetEase(Ease ease) => SetEase(ease, EaseParameters.Default);

    public void SetEase(Ease ease, EaseParameters parameters)
    {
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "no easing curve has this number (0 to 35)");
        Ease = ease;
        EaseParameters = parameters;
    }

    /// <summary>Sets the wait before the start; only before the tween has started.</summary>
    public void SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be 0 or more seconds");
        if (_started)
            throw new InvalidOperationException("a tween's delay cannot change after it has started");
        Delay = seconds;
        _delayLeft = seconds;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Resumes a paused tween; a complete or killed one stays as it is.</summary>
    public void Play()
    {
        if (IsActive && !IsComplete)
            IsPlaying = true;
    }

    public void TogglePause()
    {
        if (IsPlaying)
            Pause();
        else
            Play();
    }

    /// <summary>Back to the start value (and the delay, unless <paramref name="includeDelay"/> is false), playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
            return;
        _delayLeft = includeDelay ? Delay : 0f;
        Elapsed = 0f;
        if (_started)
            Apply(0f);
        IsComplete = false;
        IsPlaying = true;
        if (!InUpdate)
            TweenRunner.Add(this);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete)
            return;
        EnsureStarted();
        Elapsed = Duration;
        Apply(1f);
        Finish();
    }

    /// <summary>Stops the tween for good, first completing it when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
            Complete();
        IsActive = false;
        IsPlaying = false;
        OnKill?.Invoke();
    }

    /// <summary>Moves the tween on by one frame's seconds; false once it has left the update.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsActive || IsComplete)
            return false;
        if (!IsPlaying)
            return true;
        if (_delayLeft > 0f)
        {
            _delayLeft -= seconds;
            if (_delayLeft > 0f)
                return true;
            seconds = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureStarted();
        Elapsed = MathF.Min(Elapsed + seconds, Duration);
        var fraction = Duration > 0f ? Elapsed / Duration : 1f;
        Apply(EaseCurve.Evaluate(Ease, fraction, EaseParameters));
        OnUpdate?.Invoke();
        if (Elapsed >= Duration && IsActive && IsPlaying)
            Finish();
        return IsActive && !IsComplete;
    }

    /// <summary>Reads the start value; runs once, when the delay has passed.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at the travelled fraction (0 start, 1 end, beyond for overshooting curves).</summary>
    private protected abstract void Apply(float travelled);

    private void EnsureStarted()
    {
        if (_started)
            return;
        _started = true;
        Begin();
        OnStart?.Invoke();
    }

    private void Finish()
    {
        IsComplete = true;
        IsPlaying = false;
        OnComplete?.Invoke();
    }
}
