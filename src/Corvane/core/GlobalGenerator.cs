/*
 * Boots the host from Awake: the SDK object, then the debug console, then "GameRoot" with its
 * managers, skipping either object if the scene already has it.
 */
using Corvane.Engine;

namespace Corvane;

/// <summary>Entry component of the first scene: creates "MySDK" and "GameRoot" once per process.</summary>
[SceneComponent("GlobalGenerator")]
public sealed class GlobalGenerator : Behaviour
{
    protected override void Awake()
    {
        InitUniform();
        DebugConsole.Install();
        InitGameManager();
    }

    private static void InitUniform()
    {
        if (GameObject.Find("MySDK") != null) return;
        if (MySDK.BindSDK(new GameObject("MySDK"))) MySDK.InitSDK();
    }

    private static void InitGameManager()
    {
        if (GameObject.Find("GameRoot") != null) return;
        // Must exist before StartUp, which looks the root up by name to attach the managers.
        _ = new GameObject("GameRoot");
        AppFacade.Me.StartUp();
    }
}
