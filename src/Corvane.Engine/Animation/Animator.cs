namespace Corvane.Engine.Animation;

/// <summary>
/// Plays animation clips on its object: every frame it moves the clip's time on by the frame's scaled
/// seconds times <see cref="Speed"/>, poses the hierarchy from the curves and then calls the functions of
/// the events it passed, by name, on the object's components. A looping clip starts again at its end; any
/// other stops on its last pose.
/// </summary>
[SceneComponent("Animator", typeof(AnimatorReader), nameof(AnimatorReader.Read))]
public sealed class Animator : Behaviour
{
    private List<AnimationClip> _clips = [];
    private AnimationClip? _clip;
    private ClipTargets? _targets;
    private ClipEventReceivers? _receivers;
    private float _speed = 1f;
    // Events exactly at the start fire on the first step after Play and after each loop.
    private bool _fromStart;

    /// <summary>The clips <see cref="Play(string)"/> chooses from by name.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The clip started when the object starts; none when empty.</summary>
    public string PlayOnStart { get; set; } = "";

    public AnimationClip? CurrentClip => _clip;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; private set; }

    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "an animator's speed is 0 or more");
            _speed = value;
        }
    }

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.RemoveAll(c => c.Name == clip.Name);
        _clips.Add(clip);
    }

    public AnimationClip? GetClip(string name) => _clips.Find(c => c.Name == name);

    /// <summary>Plays the clip of that name from its start; false, with a warning, when there is none.</summary>
    public bool Play(string name)
    {
        if (GetClip(name) is not { } clip)
        {
            Log.Warning($"Animator on '{GameObject.Name}' has no clip '{name}' (it has: {string.Join(", ", _clips.Select(c => c.Name))})");
            return false;
        }
        Play(clip);
        return true;
    }

    /// <summary>Plays <paramref name="clip"/> from its start, posing the object at time 0 at once.</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!ReferenceEquals(clip, _clip))
        {
            _clip = clip;
            _targets = ClipTargets.Bind(clip, GameObject);
            _receivers = new ClipEventReceivers(clip, GameObject);
        }
        Time = 0f;
        IsPlaying = true;
        _fromStart = true;
        _targets!.Sample(0f);
    }

    /// <summary>Stops where it is; the pose stays.</summary>
    public void Stop() => IsPlaying = false;

    protected override void Start()
    {
        if (PlayOnStart.Length > 0 && !IsPlaying)
            Play(PlayOnStart);
    }

    protected override void Update()
    {
        if (IsPlaying)
            Advance(FrameClock.Current.DeltaTime * _speed);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/>: poses, then fires the events passed.</summary>
    internal void Advance(float seconds)
    {
        var clip = _clip!;
        var from = Time;
        var to = from + seconds;
        while (clip.Loop && to > clip.Length)
        {
            _targets!.Sample(clip.Length);
            if (!FireBetween(clip, from, clip.Length))
                return;
            to -= clip.Length;
            from = 0f;
            _fromStart = true;
        }
        var end = !clip.Loop && to >= clip.Length;
        Time = end ? clip.Length : to;
        _targets!.Sample(Time);
        if (!FireBetween(clip, from, Time))
            return;
        if (end)
            IsPlaying = false;
    }

    protected override Component Clone()
    {
        var copy = (Animator)base.Clone();
        copy._clips = [.. _clips];
        copy._clip = null;
        copy._targets = null;
        copy._receivers = null;
        copy.IsPlaying = false;
        copy.Time = 0f;
        return copy;
    }

    // Fires the events in (from, to], or [from, to] right after a start; false when one of them stopped
    // playback or started another clip, which ends this step.
    private bool FireBetween(AnimationClip clip, float from, float to)
    {
        var includeStart = _fromStart;
        _fromStart = false;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var t = events[i].Time;
            if (t > to)
                break;
            if (t < from || (t == from && !includeStart))
                continue;
            _receivers!.Fire(i);
            if (!IsPlaying || !ReferenceEquals(_clip, clip) || _fromStart)
                return false;
        }
        return true;
    }
}
