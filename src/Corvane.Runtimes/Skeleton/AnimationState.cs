namespace Corvane.Runtimes.Skeleton;

/// <summary>
/// Plays animations on tracks (higher tracks apply over lower ones): advances entries by time, blends a new
/// entry in over the one it replaced, and reports starts, completions and events, first to the entry and
/// then to the state's own listeners. <see cref="Update"/> moves time; <see cref="Apply"/> poses and reports.
/// </summary>
public sealed class AnimationState
{
    public const int TrackCount = 4;

    private readonly TrackEntry?[] _tracks = new TrackEntry?[TrackCount];
    private readonly List<(TrackEntry Entry, EventKey Event)> _fired = [];
    private readonly SkeletonPose _base;
    private readonly SkeletonPose _outgoing;

    public AnimationState(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        DefaultMix = data.DefaultMix;
        _base = new SkeletonPose(data);
        _outgoing = new SkeletonPose(data);
    }

    public SkeletonData Data { get; }

    /// <summary>The current entry of each track, or null; the same array for the state's whole life.</summary>
    public TrackEntry?[] Tracks => _tracks;

    public float TimeScale { get; set; } = 1f;

    public float DefaultMix { get; set; }

    public event TrackEntryHandler? Start;

    public event TrackEntryHandler? Complete;

    public event TrackEventCallback? Event;

    public TrackEntry? GetCurrent(int trackIndex) => _tracks[CheckTrack(trackIndex)];

    /// <summary>Replaces the track's animation, blending over the old one; null (after an error line) when the skeleton has no animation of that name.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string name, bool loop)
    {
        if (Data.FindAnimation(name) is not { } animation)
        {
            Engine.Log.Error($"Skeleton '{Data.Name}' has no animation '{name}' (it has: {string.Join(", ", Data.Animations.Select(a => a.Name))})");
            return null;
        }
        return SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, SkeletonMotion animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        var previous = _tracks[CheckTrack(trackIndex)];
        // An entry replaced before it was ever shown does not blend out.
        var from = previous is { Started: true } ? previous : previous?.MixingFrom;
        var entry = new TrackEntry(trackIndex, animation, loop, from is null ? 0f : DefaultMix, from);
        if (from is not null)
            from.MixingFrom = null;
        _tracks[trackIndex] = entry;
        return entry;
    }

    /// <summary>Empties the track; the skeleton keeps the pose it has.</summary>
    public void ClearTrack(int trackIndex) => _tracks[CheckTrack(trackIndex)] = null;

    public void ClearTracks() => Array.Clear(_tracks);

    /// <summary>Moves every entry on by <paramref name="delta"/> seconds times the time scales.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        foreach (var entry in _tracks)
        {
            if (entry is null)
                continue;
            entry.TrackTime += delta * entry.TimeScale;
            if (entry.MixingFrom is { } from)
            {
                entry.MixTime += delta;
                from.TrackTime += delta * from.TimeScale;
                if (entry.MixTime >= entry.MixDuration)
                    entry.MixingFrom = null;
            }
        }
    }

    /// <summary>Poses the skeleton from the tracks over its setup pose, then reports what happened since the last call.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        skeleton.SetBonesToSetupPose();
        foreach (var entry in _tracks)
        {
            if (entry is null)
                continue;
            if (entry.MixingFrom is { } from)
            {
                // Both animations pose the same starting point; the result moves from the old pose to the
                // new one, also for what only one of them keys.
                _base.CopyFrom(skeleton);
                from.Animation.Apply(skeleton, from.AnimationTime, 1f);
                _outgoing.CopyFrom(skeleton);
                _base.CopyTo(skeleton);
                entry.Animation.Apply(skeleton, entry.AnimationTime, 1f);
                _outgoing.BlendInto(skeleton, entry.MixDuration > 0f ? Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f) : 1f);
            }
            else
            {
                entry.Animation.Apply(skeleton, entry.AnimationTime, 1f);
            }
        }
        Report();
    }

    // Listeners may set animations, so each entry is taken from the track once and reported in full.
    private void Report()
    {
        for (var i = 0; i < _tracks.Length; i++)
        {
            var entry = _tracks[i];
            if (entry is null)
                continue;
            if (entry.MixingFrom is { } from)
                ReportEntry(from);
            ReportEntry(entry);
        }
    }

    private void ReportEntry(TrackEntry entry)
    {
        if (!entry.Started)
        {
            entry.Started = true;
            entry.OnStart();
            Start?.Invoke(entry);
        }
        var last = entry.AnimationLast;
        var now = entry.TrackTime;
        if (now <= last)
            return;
        entry.AnimationLast = now;
        CollectEvents(entry, last, now);
        foreach (var (e, key) in _fired)
        {
            e.OnEvent(key);
            Event?.Invoke(e, key);
        }
        _fired.Clear();
        if (Completed(entry, last, now))
        {
            entry.OnComplete();
            Complete?.Invoke(entry);
        }
    }

    private void CollectEvents(TrackEntry entry, float lastTrackTime, float trackTime)
    {
        var events = entry.Animation.Events;
        var duration = entry.Animation.Duration;
        if (events.Count == 0 || duration <= 0f)
            return;
        // Walk each round of the animation the step covers; the start of the first report counts.
        var round = lastTrackTime < 0f ? 0f : MathF.Floor(lastTrackTime / duration) * duration;
        while (round <= trackTime && (entry.Loop || round == 0f))
        {
            for (var i = 0; i < events.Count; i++)
            {
                var at = round + events[i].Time;
                if ((at > lastTrackTime || (lastTrackTime < 0f && at >= 0f)) && at <= trackTime)
                    _fired.Add((entry, events[i]));
            }
            round += duration;
        }
    }

    private static bool Completed(TrackEntry entry, float lastTrackTime, float trackTime)
    {
        var duration = entry.Animation.Duration;
        if (duration <= 0f)
            return lastTrackTime < 0f;
        if (!entry.Loop)
            return lastTrackTime < duration && trackTime >= duration;
        return MathF.Floor(MathF.Max(lastTrackTime, 0f) / duration) < MathF.Floor(trackTime / duration);
    }

    private static int CheckTrack(int trackIndex)
    {
        if ((uint)trackIndex >= TrackCount)
            throw new ArgumentOutOfRangeException(nameof(trackIndex), trackIndex, $"tracks are 0 to {TrackCount - 1}");
        return trackIndex;
    }
}
