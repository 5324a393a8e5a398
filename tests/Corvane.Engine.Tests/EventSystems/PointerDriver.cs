using System.Numerics;
using Corvane.Engine.Input;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.EventSystems;

/// <summary>Moves, presses and releases the mouse or a finger across stepped frames of a test host.</summary>
internal sealed class PointerDriver(TestHost host)
{
    private Vector2 _touchAt;
    private bool _touching;

    public void MoveTo(Vector2 position, int frames = 1)
    {
        var from = host.Platform.MousePosition;
        for (var i = 1; i <= frames; i++)
        {
            host.Platform.MousePosition = Vector2.Lerp(from, position, i / (float)frames);
            host.Step();
        }
    }

    public void Press(Vector2 position)
    {
        host.Platform.MousePosition = position;
        host.Platform.SetMouseButton(0, true);
        host.Step();
    }

    public void Release()
    {
        host.Platform.SetMouseButton(0, false);
        host.Step();
    }

    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 5)
    {
        Press(from);
        MoveTo(to, frames);
        Release();
    }

    public void Touch(Vector2 position, TouchPhase phase)
    {
        var delta = _touching ? position - _touchAt : Vector2.Zero;
        _touching = phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        _touchAt = position;
        host.Platform.QueueForNextFrame(input => input.AddTouch(new Touch(0, position, delta, phase)));
        host.Step();
    }
}
