using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine;

namespace Corvane;

/// <summary>
/// The host's process-wide state. Only the facade's registries and the chat's emoji table live for one run:
/// the restart empties them and loads the first scene again, while the loaded data files, the constants the
/// check filled in and the SDK's binding carry over to the next run.
/// </summary>
internal static class HostProcessState
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The whole list is registered before any host code can touch the state it names.")]
    internal static void Register()
    {
        ProcessState.Register(StateLifetime.Run, () => AppFacade.Me.Shutdown(), typeof(AppFacade), typeof(Facade), typeof(Controller));
        ProcessState.Register(StateLifetime.Process, AppConst.Initialize, typeof(AppConst));
        ProcessState.Register(StateLifetime.Process, AppDataUtil.Reset, typeof(AppDataUtil));
        ProcessState.Register(StateLifetime.Process, () => LuaView.Dic.Clear(), typeof(LuaView));
        ProcessState.Register(StateLifetime.Process, MySDK.Unbind, typeof(MySDK));
        ProcessState.Register(StateLifetime.Process, NetworkManager.ResetEvents, typeof(NetworkManager));
        ProcessState.Register(StateLifetime.Process, GameManager.ResetStarted, typeof(GameManager));
        ProcessState.Register(StateLifetime.Process, FogMaterials.Forget, typeof(FogMaterials));
        ChatState.Register();
        ProcessState.Register(StateLifetime.Process, SpineController.ResetMaterialMap, typeof(SpineController));
        ProcessState.Register(StateLifetime.Process, DebugConsole.Reset, typeof(DebugConsole));
    }
}
