namespace Corvane.Scripting;

/// <summary>
/// Delegates made from script functions, per delegate type and Lua function, so passing the same function
/// twice gives the same delegate (and a host-side remove finds what an add stored).
/// </summary>
internal sealed class DelegateCache
{
    private readonly Dictionary<(Type Type, IntPtr Function), WeakReference<Delegate>> _entries = [];

    public int Count => _entries.Count;

    public bool TryGet<TDelegate>(IntPtr function, out TDelegate? value) where TDelegate : Delegate
    {
        if (_entries.TryGetValue((typeof(TDelegate), function), out var weak) && weak.TryGetTarget(out var target))
        {
            value = (TDelegate)target;
            return true;
        }
        value = null;
        return false;
    }

    // The delegate keeps its function referenced, so while it lives the Lua address names that function.
    public void Add<TDelegate>(IntPtr function, TDelegate value) where TDelegate : Delegate =>
        _entries[(typeof(TDelegate), function)] = new WeakReference<Delegate>(value);

    /// <summary>Drops entries whose delegate was collected; returns how many.</summary>
    public int Prune()
    {
        var dead = _entries.Where(e => !e.Value.TryGetTarget(out _)).Select(e => e.Key).ToList();
        foreach (var key in dead)
            _entries.Remove(key);
        return dead.Count;
    }
}
