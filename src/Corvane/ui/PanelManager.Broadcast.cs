using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Changing the current window, and telling the scripts through "Event.Brocast".</summary>
public sealed partial class PanelManager
{
    private const string PanelChanged = "Panel_Changed";

    private ScriptFunction? _broadcast;

    /// <summary>Every change of the current window comes here; the scripts hear it while <see cref="Current"/> is still the old one.</summary>
    private void SetCurrent(Transform window)
    {
        if (ReferenceEquals(window, _current)) return;
        var broadcast = BroadcastFunction();
        broadcast?.Call(PanelChanged, EngineObject.IsNullOrDead(_current) ? null : _current, window);
        _current = window;
    }

    // Looked up again on every change until the scripts define it.
    private ScriptFunction? BroadcastFunction()
    {
        if (!ScriptFunction.IsNullOrDead(_broadcast)) return _broadcast;
        var state = LuaManager?.GetLuaState();
        if (state == null || state.IsClosed) return null;
        using var events = state.GetTable(ScriptEntryPoints.EventBrocast.TableName, logMissing: false);
        if (events == null) return null;
        string error;
        try
        {
            switch (events.GetField(ScriptEntryPoints.EventBrocast.FunctionName))
            {
                case null:
                    return null;
                case ScriptFunction func:
                    return _broadcast = func;
                case var other:
                    (other as ScriptReference)?.Release();
                    error = "the field holds a " + other.GetType().Name + ", not a function";
                    break;
            }
        }
        catch (ScriptException e)
        {
            error = e.Message;
        }
        Log.Error("PanelManger.GetLuaFunction Exception, not found Func by name:" + ScriptEntryPoints.EventBrocast.FunctionName + "\n" + error);
        return null;
    }

    protected override void OnDestroy()
    {
        if (!ScriptFunction.IsNullOrDead(_broadcast)) _broadcast!.Release();
        _broadcast = null;
    }
}
