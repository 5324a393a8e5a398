namespace Corvane.Engine.Animation;

/// <summary>
/// Keyframed properties of a hierarchy and the events along them, played by an <see cref="Animator"/>.
/// Read from bundles in the clip format (<see cref="AnimationClipFormat"/>).
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly ClipCurve[] _curves;
    private readonly ClipEvent[] _events;

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<ClipCurve> curves, IReadOnlyList<ClipEvent> events)
    {
        ArgumentNullException.ThrowIfNull(curves);
        ArgumentNullException.ThrowIfNull(events);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts a positive number of seconds");
        Name = name;
        Length = length;
        Loop = loop;
        _curves = [.. curves];
        // Playback walks events in time order.
        _events = [.. events.OrderBy(e => e.Time)];
        foreach (var e in _events)
        {
            if (e.Time < 0f || e.Time > length)
                throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"the event '{e.FunctionName}' lies outside the clip (0 to {length}s)");
        }
    }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>Whether playback starts again at the end.</summary>
    public bool Loop { get; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The events, earliest first.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;
}
