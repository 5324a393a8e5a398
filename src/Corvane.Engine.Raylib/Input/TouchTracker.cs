using System.Numerics;
using Corvane.Engine.Input;

namespace Corvane.Engine.Raylib.Input;

/// <summary>
/// Turns the fingers a window reports each frame (id and position only) into touches with phases:
/// a new id began, a moved one moved, a missing one ended. Fixed capacity, so polling allocates nothing.
/// </summary>
public sealed class TouchTracker
{
    public const int Capacity = 10;

    private readonly int[] _lastIds = new int[Capacity];
    private readonly Vector2[] _lastPositions = new Vector2[Capacity];
    private readonly bool[] _seenThisFrame = new bool[Capacity];
    private readonly int[] _ids = new int[Capacity];
    private readonly Vector2[] _positions = new Vector2[Capacity];
    private int _lastCount;
    private int _count;

    /// <summary>Starts a frame's report; follow with <see cref="Report"/> per finger, then <see cref="Flush"/>.</summary>
    public void Begin()
    {
        _count = 0;
        Array.Clear(_seenThisFrame);
    }

    /// <summary>Adds one finger held this frame; fingers beyond the capacity are ignored.</summary>
    public void Report(int fingerId, Vector2 position)
    {
        if (_count == Capacity)
            return;
        _ids[_count] = fingerId;
        _positions[_count] = position;
        _count++;
    }

    /// <summary>Writes this frame's touches (held ones first, then the ended ones) and remembers them.</summary>
    public void Flush(InputState input)
    {
        for (var i = 0; i < _count; i++)
        {
            var previous = IndexOfLast(_ids[i]);
            Touch touch;
            if (previous < 0)
            {
                touch = new Touch(_ids[i], _positions[i], Vector2.Zero, TouchPhase.Began);
            }
            else
            {
                _seenThisFrame[previous] = true;
                var delta = _positions[i] - _lastPositions[previous];
                touch = new Touch(_ids[i], _positions[i], delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            input.AddTouch(touch);
        }

        for (var i = 0; i < _lastCount; i++)
        {
            if (!_seenThisFrame[i])
                input.AddTouch(new Touch(_lastIds[i], _lastPositions[i], Vector2.Zero, TouchPhase.Ended));
        }

        Array.Copy(_ids, _lastIds, _count);
        Array.Copy(_positions, _lastPositions, _count);
        _lastCount = _count;
    }

    private int IndexOfLast(int fingerId)
    {
        for (var i = 0; i < _lastCount; i++)
        {
            if (_lastIds[i] == fingerId)
                return i;
        }
        return -1;
    }
}
