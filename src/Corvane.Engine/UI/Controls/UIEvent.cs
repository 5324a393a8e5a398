namespace Corvane.Engine.UI;

/// <summary>
/// A control's event. Persistent listeners belong to the control's template and are copied with it;
/// run-time listeners are added by code and are what <see cref="RemoveAllListeners"/> clears.
/// A listener's exception ends the invocation and reaches whoever raised the event.
/// </summary>
public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        var listeners = Snapshot();
        for (var i = 0; i < listeners.Length; i++)
            listeners[i]();
    }

    /// <summary>A new event with this one's persistent listeners (what a copied control gets).</summary>
    public UIEvent CopyPersistent() => CopyPersistentInto(new UIEvent());
}

/// <summary>A control's event with one argument (a new value).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        var listeners = Snapshot();
        for (var i = 0; i < listeners.Length; i++)
            listeners[i](value);
    }

    public UIEvent<T> CopyPersistent() => CopyPersistentInto(new UIEvent<T>());
}

public abstract class UIEventBase<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _persistent = [];
    private readonly List<TDelegate> _runtime = [];
    private TDelegate[]? _snapshot;

    public int PersistentListenerCount => _persistent.Count;

    /// <summary>Persistent and run-time listeners together.</summary>
    public int ListenerCount => _persistent.Count + _runtime.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(TDelegate listener)
    {
        if (_runtime.Remove(listener))
            _snapshot = null;
    }

    /// <summary>Removes every run-time listener; persistent listeners stay.</summary>
    public void RemoveAllListeners()
    {
        _runtime.Clear();
        _snapshot = null;
    }

    /// <summary>Adds a listener that is part of the control's template.</summary>
    public void AddPersistentListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
        _snapshot = null;
    }

    // Listeners may change the lists while the event runs; the snapshot keeps the invocation stable.
    protected TDelegate[] Snapshot() => _snapshot ??= [.. _persistent, .. _runtime];

    protected TEvent CopyPersistentInto<TEvent>(TEvent copy) where TEvent : UIEventBase<TDelegate>
    {
        copy._persistent.AddRange(_persistent);
        return copy;
    }
}
