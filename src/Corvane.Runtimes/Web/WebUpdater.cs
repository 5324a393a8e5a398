using Corvane.Engine;

namespace Corvane.Runtimes.Web;

/// <summary>Runs the web package's per-frame update on a hidden object that survives scene loads.</summary>
internal sealed class WebUpdater : Behaviour
{
    public const string ObjectName = "[Web updater]";

    protected override void Update() => WebDispatcher.Update();
}
