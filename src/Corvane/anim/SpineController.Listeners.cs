/*
 * Connects script functions to the start, complete and event notifications of the animation state.
 * An Add method validates the function, removes the previous listener, stores the new callback in
 * its field and subscribes a private handler, which calls that field when a notification arrives.
 * The field also records whether the handler is subscribed, so field and subscription must change
 * together. Subscriptions sit on the state, not on one entry, so they outlast a change of
 * animation until removed, at the latest in OnDestroy.
 */
using Corvane.Runtimes.Skeleton;
using Corvane.Scripting;

namespace Corvane;

// Start, complete and event listeners: one of each kind, a new one replacing the old.
public sealed partial class SpineController
{
    public void AddStartListener(ScriptFunction? func) => AddStartListener(func, null);

    public void AddStartListener(ScriptFunction? func, object? obj)
    {
        // Both tests come before the removal, so a dead function or a missing state leaves the
        // existing listener working. Passing null therefore does not unsubscribe;
        // RemoveStartListener does.
        if (!Check(func, "AddStartListener failed,func is null") || State is not { } state)
            return;
        RemoveStartListener();
        _start = new LuaCallback(func, obj);
        state.Start += OnStart;
    }

    public void AddCompleteListener(ScriptFunction? func) => AddCompleteListener(func, null);

    public void AddCompleteListener(ScriptFunction? func, object? obj)
    {
        if (!Check(func, "AddCompleteListener failed,func is null") || State is not { } state)
            return;
        // Without this removal the handler would be subscribed twice, and each completion would
        // call the new function twice.
        RemoveCompleteListener();
        _complete = new LuaCallback(func, obj);
        state.Complete += OnComplete;
    }

    public void AddEventListener(ScriptFunction? func) => AddEventListener(func, null);

    public void AddEventListener(ScriptFunction? func, object? obj)
    {
        if (!Check(func, "AddEventListener failed,func is null") || State is not { } state)
            return;
        RemoveEventListener();
        _event = new LuaCallback(func, obj);
        state.Event += OnEvent;
    }

    public void RemoveStartListener()
    {
        // An empty field means no subscription, so repeated removal is harmless, and so is removal
        // before any Add.
        if (_start is null)
            return;
        CallbackSlot.Clear(ref _start);
        // Reads the field, not the Sa property, which could look up and initialize the animation
        // just to unsubscribe, even during destruction.
        if (_sa?.AnimationState is { } state)
            state.Start -= OnStart;
    }

    public void RemoveCompleteListener()
    {
        if (_complete is null)
            return;
        CallbackSlot.Clear(ref _complete);
        if (_sa?.AnimationState is { } state)
            state.Complete -= OnComplete;
    }

    public void RemoveEventListener()
    {
        if (_event is null)
            return;
        CallbackSlot.Clear(ref _event);
        if (_sa?.AnimationState is { } state)
            state.Event -= OnEvent;
    }

    private static bool Check(ScriptFunction? func, string error)
    {
        // A destroyed function counts as missing just like null; either is logged and refused.
        if (!ScriptFunction.IsNullOrDead(func))
            return true;
        Engine.Log.Error(error);
        return false;
    }

    private void OnStart(TrackEntry entry)
    {
        // Once entry B has replaced A on track 0, the track holds B, so a late notification from A
        // is dropped here.
        if (IsCurrent(entry))
            _start?.Call();
    }

    private void OnComplete(TrackEntry entry)
    {
        if (IsCurrent(entry))
            _complete?.Call();
    }

    private void OnEvent(TrackEntry entry, EventKey e)
    {
        // Scripts receive only the event's integer value, not its name or other data, whereas
        // start and complete calls pass no value.
        if (IsCurrent(entry))
            _event?.Call(e.IntValue);
    }
}
