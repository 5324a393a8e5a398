using Corvane.Engine;

namespace Corvane.Runtimes.Web;

/// <summary>Runs the web package's per-frame update on a hidden object that survives scene loads.</summary>
[NotSceneComponent("the web package makes it on its own hidden object")]
internal sealed class WebUpdater : Behaviour
{
    public const string ObjectName = "[Web updater]";

    protected override void Update() => WebDispatcher.Update();
}
