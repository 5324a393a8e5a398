namespace Corvane.Runtimes.Skeleton;

/// <summary>A named animation of a skeleton: timelines over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonMotion(string name, float duration, IReadOnlyList<Timeline> timelines, IReadOnlyList<EventKey> events)
{
    public string Name { get; } = name;

    public float Duration { get; } = duration;

    public IReadOnlyList<Timeline> Timelines { get; } = timelines;

    /// <summary>The events, earliest first.</summary>
    public IReadOnlyList<EventKey> Events { get; } = [.. events.OrderBy(e => e.Time)];

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/>, blended over the pose it has by <paramref name="alpha"/> (1 replaces it).</summary>
    public void Apply(Skeleton skeleton, float time, float alpha)
    {
        var timelines = Timelines;
        for (var i = 0; i < timelines.Count; i++)
            timelines[i].Apply(skeleton, time, alpha);
    }
}

/// <summary>An event of an animation at a time, with the values it carries.</summary>
public sealed record EventKey(float Time, EventData Data, int IntValue, float FloatValue, string StringValue);
