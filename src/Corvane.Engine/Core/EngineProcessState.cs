/*
 * Queues the engine's reset actions with ProcessState, which runs them later rather than here.
 * Within one assembly ProcessState keeps registration order, so the sequence of calls in Register
 * is the sequence of resets, and moving a line changes it. The entries added directly here have
 * the Process lifetime, so ResetAll runs them and ResetRun skips them. Run catches nothing, so a
 * reset that throws keeps the later ones from running.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine.Assets;
using Corvane.Engine.Loop;
using Corvane.Engine.Rendering;
using Corvane.Engine.Scenes;
using Corvane.Engine.UI;
using Corvane.Engine.Web;

namespace Corvane.Engine;

/// <summary>The engine's process-wide state, in the order it is put back: the world and loop first, the caches of loaded content last.</summary>
internal static class EngineProcessState
{
    /// <summary>
    /// The runtime calls this once as the module loads; a second call would add each entry again,
    /// since ProcessState does not look for duplicates.
    /// </summary>
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The whole list is registered before any engine code can touch the state it names.")]
    internal static void Register()
    {
        // One reset covers both types, so IsRegistered answers true for either.
        ProcessState.Register(StateLifetime.Process, EngineLoop.ResetCurrent, typeof(EngineLoop), typeof(World));
        ProcessState.Register(StateLifetime.Process, SceneManager.Reset, typeof(SceneManager));
        ProcessState.Register(StateLifetime.Process, Application.Reset, typeof(Application));
        ProcessState.Register(StateLifetime.Process, Physics2D.Physics2DQuery.ResetGravity, typeof(Physics2D.Physics2DQuery));
        ProcessState.Register(StateLifetime.Process, TagRegistry.Reset, typeof(TagRegistry));
        ProcessState.Register(StateLifetime.Process, LayerRegistry.Reset, typeof(LayerRegistry));
        ProcessState.Register(StateLifetime.Process, Input.Input.Reset, typeof(Input.Input));
        ProcessState.Register(StateLifetime.Process, Screen.Reset, typeof(Screen));
        ProcessState.Register(StateLifetime.Process, Clipboard.Reset, typeof(Clipboard));
        ProcessState.Register(StateLifetime.Process, MainThread.Reset, typeof(MainThread));
        // Only the switch: sinks stay with whoever added them.
        ProcessState.Register(StateLifetime.Process, () => Log.Enabled = true, typeof(Log));
        UiState.Register();
        RenderingState.Register();
        // Installs a new silent backend before disposing the old one; sources drop their voices
        // when they next see the changed reference.
        ProcessState.Register(StateLifetime.Process, Audio.Audio.Reset, typeof(Audio.Audio));
        ProcessState.Register(StateLifetime.Process, PackageArchiveSource.CloseAll, typeof(PackageArchiveSource));
        ProcessState.Register(StateLifetime.Process, LooseAssets.Reset, typeof(LooseAssets));
        ProcessState.Register(StateLifetime.Process, AssetBundle.ResetLoaded, typeof(AssetBundle));
    }
}
