namespace Corvane.Engine.Audio;

/// <summary>
/// The voices a backend keeps time for, in reusable slots. A slot is free again once its voice stopped or
/// ran out; taking it bumps the generation so older handles go stale. Grows only when every slot is busy.
/// </summary>
public sealed class VoiceTable
{
    private VoiceTimeline[] _timelines = new VoiceTimeline[8];
    private int[] _generations = new int[8];
    private int _count;

    /// <summary>Slots in use or used before; indices below it are valid.</summary>
    public int Count => _count;

    /// <summary>The clock voices keep time with: the running loop's, real seconds so time scale leaves sound alone.</summary>
    public static double Now => FrameClock.Current.RealtimeSinceStartup;

    public ref VoiceTimeline this[int slot] => ref _timelines[slot];

    public AudioVoice Take(double now)
    {
        var slot = FindFreeSlot(now);
        var generation = _generations[slot] + 1;
        // Generation 0 is the empty handle; wrapping skips it.
        _generations[slot] = generation <= 0 ? 1 : generation;
        return new AudioVoice(slot, _generations[slot]);
    }

    /// <summary>The slot of a voice still held by <paramref name="voice"/>, or -1 for a stale or empty handle.</summary>
    public int SlotOf(AudioVoice voice) =>
        voice.IsNone || (uint)voice.Slot >= (uint)_count || _generations[voice.Slot] != voice.Generation ? -1 : voice.Slot;

    /// <summary>Whether the slot's voice has been handed out and not yet stopped or ended.</summary>
    public bool IsBusy(int slot, double now) => _timelines[slot].State(now) != VoiceState.Stopped;

    private int FindFreeSlot(double now)
    {
        for (var i = 0; i < _count; i++)
        {
            if (!IsBusy(i, now))
                return i;
        }
        if (_count == _timelines.Length)
        {
            Array.Resize(ref _timelines, _count * 2);
            Array.Resize(ref _generations, _count * 2);
        }
        return _count++;
    }
}
