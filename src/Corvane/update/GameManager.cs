using Corvane.Engine;

namespace Corvane;

/// <summary>
/// Runs the start-up pipeline as a chain of routines on the main thread: version check, start settings,
/// first-run extraction, configuration refresh, asset update, then the hand-over to the scripts.
/// </summary>
public sealed partial class GameManager : Manager
{
    /// <summary>True once the scripts have been started; the player's "--until-started" waits for it.</summary>
    public static bool Started { get; private set; }

    private bool _scriptsShutDown;

    protected override void Awake()
    {
        Started = false;
        // Cached now, while the registry holds them: a restart empties it before this root is destroyed.
        _ = LuaManager;
        _ = NetManager;
        StartRoutine(VerifyAppVersion());
    }

    public void Init()
    {
        Screen.NeverSleep = true;
        Application.TargetFrameRate = AppConst.GameFrameRate;
        Corvane.Engine.Input.Input.MultiTouchEnabled = false;
        Log.Enabled = AppConst.LogFlag;
        CheckExtractResource();
    }

    private void Notify(NotiConst kind, string text) => facade.SendMessageCommand(kind, text);

    // The engine tears siblings down in the order they were added, so by this component's OnDestroy the Lua
    // manager has closed its state. Every OnDisable of a dying object runs first, while all managers live.
    protected override void OnDisable()
    {
        if (IsBeingDestroyed) ShutDownScripts();
    }

    protected override void OnDestroy()
    {
        ShutDownScripts();
        Log.Info("~GameManager was destroyed");
    }

    // Neither this component nor its root object was switched off, so the disable comes from destruction.
    private bool IsBeingDestroyed => Enabled && GameObject.ActiveSelf && Transform.Parent is null;

    private void ShutDownScripts()
    {
        if (_scriptsShutDown) return;
        _scriptsShutDown = true;
        if (NetManager != null) NetManager.Unload();
        var lua = LuaManager;
        if (lua != null)
        {
            lua.CallFunction("Game.OnDestroy");
            lua.Close();
        }
    }
}
