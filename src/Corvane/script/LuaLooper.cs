using Corvane.Engine;
using Corvane.Engine.Input;
using Corvane.Scripting;
using InputState = Corvane.Engine.Input.Input;

namespace Corvane;

/// <summary>Steps the scripts every frame, late step and fixed step; exists only for the Lua manager.</summary>
[NotSceneComponent("the Lua manager makes it for itself")]
public sealed class LuaLooper : Behaviour
{
    internal ScriptState? luaState;
    private ScriptBeatEvent? UpdateEvent;
    private ScriptBeatEvent? LateUpdateEvent;
    private ScriptBeatEvent? FixedUpdateEvent;
    private ScriptFunction? _onEscape;
    private ScriptFunction? _onTouch;

    protected override void Start()
    {
        if (luaState == null) return;
        try
        {
            UpdateEvent = BeatEvent("UpdateBeat");
            LateUpdateEvent = BeatEvent("LateUpdateBeat");
            FixedUpdateEvent = BeatEvent("FixedUpdateBeat");
            _onEscape = luaState.GetFunction(ScriptEntryPoints.OnEscape.Name);
            _onTouch = luaState.GetFunction(ScriptEntryPoints.OnTouch.Name);
        }
        catch
        {
            // Destruction waits for the end of the frame; letting go now keeps this frame's steps from running.
            Release();
            Destroy(this);
            throw;
        }
    }

    private ScriptBeatEvent BeatEvent(string name)
    {
        using var table = luaState!.GetTable(name)
            ?? throw new InvalidOperationException(string.Format("Lua table {0} not exists", name));
        return new ScriptBeatEvent(table);
    }

    protected override void Update()
    {
        var lua = luaState;
        if (lua == null || UpdateEvent == null) return;
        // Keys and clicks meant for the debug console are not the game's.
        var gameInput = !DebugConsole.HoldsInput;
        if (gameInput && InputState.GetGameKeyUp(KeyCode.Escape) && !ScriptFunction.IsNullOrDead(_onEscape)) _onEscape!.Call();
        if (gameInput && InputState.GetMouseButtonUp(0) && !ScriptFunction.IsNullOrDead(_onTouch))
        {
            var position = InputState.MousePosition;
            _onTouch!.Call(position.X, position.Y);
        }
        var clock = FrameClock.Current;
        lua.Beats.Update(clock.DeltaTime, clock.UnscaledDeltaTime);
        lua.Collect();
    }

    protected override void LateUpdate()
    {
        if (luaState != null && LateUpdateEvent != null) luaState.Beats.LateUpdate();
    }

    protected override void FixedUpdate()
    {
        if (luaState != null && FixedUpdateEvent != null) luaState.Beats.FixedUpdate(FrameClock.Current.FixedDeltaTime);
    }

    /// <summary>Lets go of every script reference; the looper does nothing afterwards.</summary>
    public void Release()
    {
        if (luaState == null) return;
        UpdateEvent?.Dispose();
        LateUpdateEvent?.Dispose();
        FixedUpdateEvent?.Dispose();
        UpdateEvent = LateUpdateEvent = FixedUpdateEvent = null;
        _onEscape?.Release();
        _onTouch?.Release();
        _onEscape = _onTouch = null;
        luaState = null;
    }

    protected override void OnDestroy() => Release();
}
