using Corvane.Engine;

namespace Corvane;

/// <summary>
/// Runs the start-up pipeline as a chain of routines on the main thread: version check, start settings,
/// first-run extraction, configuration refresh, asset update, then the hand-over to the scripts.
/// </summary>
[Scripting.ScriptClass("Corvane", Order = ScriptOrder.Corvane)]
public sealed partial class GameManager : Manager
{
    /// <summary>True once the scripts have been started; the player's "--until-started" waits for it.</summary>
    [Scripting.ScriptIgnore]
    public static bool Started { get; private set; }

    internal static void ResetStarted() => Started = false;

    protected override void Awake()
    {
        Started = false;
        // Cached now, while the registry holds them: a restart empties it before this root is destroyed.
        _ = LuaManager;
        _ = NetManager;
        StartRoutine(VerifyAppVersion());
    }

    [Scripting.ScriptIgnore]
    public void Init()
    {
        Screen.NeverSleep = true;
        Application.TargetFrameRate = AppConst.GameFrameRate;
        Corvane.Engine.Input.Input.MultiTouchEnabled = false;
        Log.Enabled = AppConst.LogFlag;
        CheckExtractResource();
    }

    private void Notify(NotiConst kind, string text) => facade.SendMessageCommand(kind, text);

    // The engine destroys siblings newest first, so the Lua and network managers still live here.
    protected override void OnDestroy()
    {
        ShutDownScripts();
        Log.Info("~GameManager was destroyed");
    }

    private void ShutDownScripts()
    {
        if (NetManager != null) NetManager.Unload();
        var lua = LuaManager;
        if (lua != null)
        {
            lua.CallFunction("Game.OnDestroy");
            lua.Close();
        }
    }
}
