namespace Corvane.Runtimes.Skeleton;

public delegate void TrackEntryHandler(TrackEntry entry);

public delegate void TrackEventCallback(TrackEntry entry, EventKey e);

/// <summary>
/// One animation playing on a track: how far it has played (<see cref="TrackTime"/>), up to where its events
/// and completions have been reported (<see cref="AnimationLast"/>), and the entry it is blending in over.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletonMotion animation, bool loop, float mixDuration, TrackEntry? mixingFrom)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        MixDuration = mixDuration;
        MixingFrom = mixingFrom;
    }

    public int TrackIndex { get; }

    public SkeletonMotion Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds played on the track, from 0, growing past the duration.</summary>
    public float TrackTime { get; set; }

    /// <summary>The track time reported last; events and completions after it and up to <see cref="TrackTime"/> come next. Negative before the first report.</summary>
    public float AnimationLast { get; set; } = -1f;

    /// <summary>Multiplies the state's time for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds over which this entry blends in over <see cref="MixingFrom"/>.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry this one replaced while it still blends out; null once the blend is over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The time within the animation: wrapped for a loop, held at the end otherwise.</summary>
    public float AnimationTime => Time(TrackTime);

    internal bool Started { get; set; }

    public event TrackEntryHandler? Start;

    /// <summary>At the end of each loop, or at the end of a one-shot animation.</summary>
    public event TrackEntryHandler? Complete;

    public event TrackEventCallback? Event;

    internal float Time(float trackTime)
    {
        var duration = Animation.Duration;
        if (duration <= 0f)
            return 0f;
        return Loop ? trackTime % duration : MathF.Min(trackTime, duration);
    }

    internal void OnStart() => Start?.Invoke(this);

    internal void OnComplete() => Complete?.Invoke(this);

    internal void OnEvent(EventKey e) => Event?.Invoke(this, e);
}
