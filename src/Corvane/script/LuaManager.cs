/*
 * Creates the script state in Awake, starts the scripts in InitStart, steps their routines and
 * tears everything down in Close. Awake must come before InitStart, which throws without a state.
 * The stepping is shared: this class drives the routines in update, fixed update and at the end of
 * the frame, while the LuaLooper added after "Main" has run drives the beats. OnDestroy and
 * Dispose both end in Close.
 */
using System.Collections;
using System.Globalization;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Owns the one script state: its libraries and binding, the start of "Main", the frame looper, and the
/// forwarding of scene loads, pause and quit to the scripts. Main thread only.
/// </summary>
[NotSceneComponent("a manager: the facade adds it to \"GameRoot\" at start")]
[ScriptClass("Corvane", Order = ScriptOrder.LuaManager)]
public sealed partial class LuaManager : Manager, IDisposable
{
    private const string EntryScript = "Main";

    /// <summary>
    /// Null before Awake and after Close; the other methods test it to learn whether scripts can
    /// still run.
    /// </summary>
    private ScriptState? _lua;
    private LuaLooper? _loop;
    private ScriptRoutines? _routines;
    /// <summary>
    /// Captured once in InitStart and held until Close, so a script that redefines the hook later
    /// does not change what is called here.
    /// </summary>
    private ScriptFunction? levelLoaded;
    private ScriptFunction? appPause;

    /// <summary>Where the scripts are read from: the data folder's scripts of this process width.</summary>
    [ScriptIgnore]
    public static string LuaResourceDirectory => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/Lua{2}",
        Application.PersistentDataPath, AppConst.SubPath ?? "Android", Application.Is64BitProcess ? "64" : "32");

    protected override void Awake()
    {
        _lua = new ScriptState();
        // The host bindings go in before any script file runs, since scripts may use them from
        // their first line.
        _lua.Register(ScriptBindings.RegisterAll);
        DebugConsole.Attach(_lua);
        _routines = new ScriptRoutines(_lua);
        StartRoutine(StepEndOfFrame());
    }

    public void InitStart()
    {
        var lua = State("InitStart");
        var directory = LuaResourceDirectory;
        Log.Info("lua res dir:" + directory);
        // The path must be added before DoFile below, which gets the bare name "Main" and no
        // directory.
        lua.AddSearchPath(directory);
        lua.Start();
        // The entry script defines "Main" and the hooks the host captures next.
        if (File.Exists(Path.Combine(directory, EntryScript + ".lua"))) lua.DoFile(EntryScript);
        levelLoaded = lua.GetFunction(ScriptEntryPoints.OnLevelWasLoaded.Name);
        appPause = lua.GetFunction(ScriptEntryPoints.OnApplicationPause.Name);
        // The reference is needed for one call, so it is released even when "Main" throws. A
        // missing or failing "Main" leaves this method before the looper is added, so no beats
        // run.
        using (var main = lua.GetFunction(ScriptEntryPoints.Main.Name) ?? throw new InvalidOperationException("Lua function Main not exists"))
        {
            main.Call();
        }
        _loop = GameObject.AddComponent<LuaLooper>();
        // The looper's Start returns at once when luaState is null and then captures no beat
        // events, so the state must be assigned before Start runs.
        _loop.luaState = lua;
    }

    public void DoFile(string? filename)
    {
        if (string.IsNullOrEmpty(filename))
        {
            Util.OutputTrace("LuaManager.DoFile failed, filename is null or empty");
            return;
        }
        State("DoFile").DoFile(filename);
    }

    /// <summary>
    /// Only null is refused here: an empty string is passed on as a chunk, whereas DoFile refuses
    /// an empty name too. With the state closed, both throw.
    /// </summary>
    public void DoString(string? str, string chunkName = ScriptState.DefaultChunkName)
    {
        if (str is null)
        {
            Util.OutputTrace("LuaManager.DoString failed, str is null");
            return;
        }
        State("DoString").DoString(str, chunkName);
    }

    /// <summary>Calls a script function by dotted name; all its results, or null for none or when it is missing.</summary>
    public object?[]? CallFunction(string funcName, params object?[] args)
    {
        if (_lua == null) return null;
        var func = _lua.GetFunction(funcName);
        return ScriptFunction.IsNullOrDead(func) ? null : func!.Invoke(args);
    }

    public ScriptState? GetLuaState() => _lua;

    public ScriptFunction? GetFunction(string fullName) => _lua?.GetFunction(fullName);

    public ScriptTable? GetTable(string fullName) => _lua?.GetTable(fullName);

    public void LuaGC() => _lua?.FullCollect();

    /// <summary>
    /// Gives an empty text when the state is missing or closed; obj is null in either case.
    /// </summary>
    public void OutputTrace(out string str, out EngineObject? obj)
    {
        str = _lua is { IsClosed: false } ? _lua.TraceText() : "";
        obj = null;
    }

    /// <summary>
    /// Function references, including the looper's, are released while the state still exists, and
    /// the state is disposed last. Fields are cleared on the way, so a second call, such as
    /// OnDestroy after Dispose, finds nothing left to do.
    /// </summary>
    public void Close()
    {
        levelLoaded?.Release();
        levelLoaded = null;
        appPause?.Release();
        appPause = null;
        if (_loop != null)
        {
            _loop.Release();
            _loop = null;
        }
        _routines = null;
        if (_lua != null)
        {
            _lua.Dispose();
            _lua = null;
        }
    }

    protected override void Update()
    {
        if (_lua != null) _routines?.StepFrame(FrameClock.Current.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (_lua != null) _routines?.StepFixed();
    }

    private IEnumerator StepEndOfFrame()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // Tested on each pass because Close may have run since the last one; the loop then
            // goes on without stepping anything.
            if (_lua != null) _routines?.StepEndOfFrame();
        }
    }

    protected override void OnSceneLoaded(int sceneIndex)
    {
        if (!ScriptFunction.IsNullOrDead(levelLoaded)) levelLoaded!.Call(sceneIndex);
        // Runs after the hook, and also when the scripts define no hook.
        _lua?.PruneDelegates();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!ScriptFunction.IsNullOrDead(appPause)) appPause!.Call(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (_lua == null) return;
        // The quit hook is optional, so its absence is not logged. It is looked up only now and
        // released after the call.
        using var quit = _lua.GetFunction(ScriptEntryPoints.OnApplicationQuit.Name, logMissing: false);
        quit?.Call();
    }

    protected override void OnDestroy() => Close();

    // Not public, so scripts are not handed a second name for Close.
    void IDisposable.Dispose() => Close();

    /// <summary>
    /// State("DoFile") without a state throws "LuaManager.DoFile: the script state is closed", also
    /// when Awake has not run yet.
    /// </summary>
    private ScriptState State(string operation) =>
        _lua ?? throw new InvalidOperationException("LuaManager." + operation + ": the script state is closed");
}
