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
    public static void Register() => ComponentRegistry.Register(nameof(AfterFirstFrame), static () => new AfterFirstFrame());

    protected override void Start() => StartRoutine(ActivateChildren());

    private IEnumerator ActivateChildren()
    {
        yield return WaitForEndOfFrame.Instance;
        var transform = GameObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            transform.GetChild(i).GameObject.SetActive(true);
    }
}
