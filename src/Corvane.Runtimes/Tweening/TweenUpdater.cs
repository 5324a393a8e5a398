using Corvane.Engine;

namespace Corvane.Runtimes.Tweening;

/// <summary>Runs the tweens' per-frame update on a hidden object that survives scene loads.</summary>
[NotSceneComponent("the tweening package makes it on its own hidden object")]
internal sealed class TweenUpdater : Behaviour
{
    public const string ObjectName = "[Tween updater]";

    protected override void Update() => TweenRunner.Update(FrameClock.Current);
}
