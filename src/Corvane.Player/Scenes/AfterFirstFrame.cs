using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Serialization;

namespace Corvane.Player.Scenes;

/// <summary>
/// Activates this object's inactive children once the frame it started in has been presented, so the first
/// scene's loading view is on screen before its entry object starts the host (scripts, managers, pipeline).
/// </summary>
public sealed class AfterFirstFrame : Behaviour
{
    private Func<bool>? _mayStart;

    /// <param name="mayStart">
    /// Asked once the first frame is on screen, before the children wake: what the host needs from then on is
    /// made ready here; false leaves them asleep.
    /// </param>
    public static void Register(Func<bool>? mayStart = null) =>
        ComponentRegistry.Register(nameof(AfterFirstFrame), () => new AfterFirstFrame { _mayStart = mayStart });

    protected override void Start() => StartRoutine(ActivateChildren());

    private IEnumerator ActivateChildren()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_mayStart is not null && !_mayStart())
            yield break;
        var transform = GameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.SetActive(true);
    }
}
