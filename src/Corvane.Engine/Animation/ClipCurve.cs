namespace Corvane.Engine.Animation;

/// <summary>
/// One channel of one property of one object of the animated hierarchy, keyed over time. <see cref="Path"/>
/// is the object's path below the animated object ("" for the object itself); <see cref="Channel"/> is 0 to 3
/// (x, y, z, w or r, g, b, a).
/// </summary>
public sealed class ClipCurve
{
    private readonly ClipKeyframe[] _keys;

    public ClipCurve(string path, ClipProperty property, int channel, IReadOnlyList<ClipKeyframe> keys, ClipInterpolation interpolation)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channel, 3);
        if (keys.Count == 0)
            throw new ArgumentException("a curve needs at least one key", nameof(keys));
        for (var i = 1; i < keys.Count; i++)
        {
            if (!(keys[i].Time > keys[i - 1].Time))
                throw new ArgumentException($"key times must rise: key {i} at {keys[i].Time}s follows {keys[i - 1].Time}s", nameof(keys));
        }
        Path = path;
        Property = property;
        Channel = channel;
        Interpolation = interpolation;
        _keys = [.. keys];
    }

    public string Path { get; }

    public ClipProperty Property { get; }

    public int Channel { get; }

    public ClipInterpolation Interpolation { get; }

    public IReadOnlyList<ClipKeyframe> Keys => _keys;

    /// <summary>The time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time)
            return keys[0].Value;
        if (time >= keys[^1].Time)
            return keys[^1].Value;
        var next = 1;
        while (keys[next].Time < time)
            next++;
        var a = keys[next - 1];
        var b = keys[next];
        var t = (time - a.Time) / (b.Time - a.Time);
        t = Interpolation switch
        {
            ClipInterpolation.Step => 0f,
            ClipInterpolation.Smooth => t * t * (3f - 2f * t),
            _ => t,
        };
        return a.Value + (b.Value - a.Value) * t;
    }
}
