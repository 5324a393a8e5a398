using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Web;

namespace Corvane;

/// <summary>
/// Runs the start-up pipeline as a chain of routines on the main thread: version check, start settings,
/// first-run extraction, configuration refresh, asset update, then the hand-over to the scripts.
/// </summary>
[NotSceneComponent("a manager: the facade adds it to \"GameRoot\" at start")]
[Scripting.ScriptClass("Corvane", Order = ScriptOrder.GameManager)]
public sealed partial class GameManager : Manager
{
    private bool _failed;
    // The error that an unforeseen failure of the running stage shows; null once the scripts take over.
    private string? _stageFailure = "";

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
        StartRoutine(Guarded(VerifyAppVersion()));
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

    /// <summary>Every request of the pipeline: a GET that fails once the server stays silent for <see cref="AppConst.ReadTimeout"/>.</summary>
    internal static WebRequest Fetch(string url) => Fetch(new WebRequest(url));

    internal static T Fetch<T>(T request) where T : WebRequest
    {
        if (AppConst.ReadTimeout > 0) request.ReadTimeout = TimeSpan.FromSeconds(AppConst.ReadTimeout);
        request.Send();
        return request;
    }

    private void Notify(NotiConst kind, string text) => facade.SendMessageCommand(kind, text);

    /// <summary>Stops the start with the loading view's error tip; every pipeline routine still running ends at its next step.</summary>
    private void Fail(string text)
    {
        _failed = true;
        Notify(NotiConst.Error, text);
    }

    /// <summary>
    /// Runs a pipeline routine and every routine it nests so that a failure nobody foresaw (a full disk, a
    /// path that is a folder) stops the start with the stage's error and the failure's text, which names
    /// the file, instead of ending one routine unseen while the loading view waits for ever.
    /// </summary>
    private IEnumerator Guarded(IEnumerator body)
    {
        // A stopped start disposes the routine, and with it what the body holds (downloads still writing).
        using var owned = body as IDisposable;
        while (!_failed)
        {
            object? current;
            Exception? failure = null;
            try
            {
                if (!body.MoveNext())
                    yield break;
                current = body.Current;
            }
            catch (Exception e) when (_stageFailure != null)
            {
                failure = e;
                current = null;
            }
            if (failure != null)
            {
                Log.Exception(failure);
                Fail(_stageFailure + failure.Message);
                yield break;
            }
            yield return current is IEnumerator nested ? Guarded(nested) : current;
        }
    }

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
            lua.CallFunction(ScriptEntryPoints.GameOnDestroy.Name);
            lua.Close();
        }
    }
}
