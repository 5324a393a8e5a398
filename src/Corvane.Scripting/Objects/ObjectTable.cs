namespace Corvane.Scripting.Objects;

/// <summary>
/// The host objects a state's scripts hold, by slot. A slot's generation changes whenever a new userdata
/// is made for it, so the collector of an older userdata cannot free the slot from under a newer one.
/// </summary>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
    private object?[] _objects = new object?[256];
    private int[] _generations = new int[256];
    private readonly Stack<int> _free = new();
    private int _used = 1; // slot 0 stays empty so a zeroed handle never resolves

    public ObjectTable(ScriptState state)
    {
        State = state;
    }

    public ScriptState State { get; }

    /// <summary>Objects currently held by scripts.</summary>
    public int Count => _slots.Count;

    public bool TryGetSlot(object value, out int slot) => _slots.TryGetValue(value, out slot);

    /// <summary>A slot for a new object, with the generation its first userdata carries.</summary>
    public int Add(object value, out int generation)
    {
        var slot = _free.Count > 0 ? _free.Pop() : NextSlot();
        _objects[slot] = value;
        _slots[value] = slot;
        generation = ++_generations[slot];
        return slot;
    }

    /// <summary>The slot's userdata was collected while the object is still registered: start a new generation.</summary>
    public int Renew(int slot) => ++_generations[slot];

    public object? Get(int slot, int generation) =>
        (uint)slot < (uint)_used && _generations[slot] == generation ? _objects[slot] : null;

    /// <summary>Called by a userdata's collector; stale generations are ignored.</summary>
    public void Free(int slot, int generation)
    {
        if ((uint)slot >= (uint)_used || _generations[slot] != generation || _objects[slot] is not { } value)
            return;
        _slots.Remove(value);
        _objects[slot] = null;
        _free.Push(slot);
    }

    public void Clear()
    {
        _slots.Clear();
        Array.Clear(_objects);
        _free.Clear();
        _used = 1;
    }

    private int NextSlot()
    {
        if (_used == _objects.Length)
        {
            Array.Resize(ref _objects, _used * 2);
            Array.Resize(ref _generations, _used * 2);
        }
        return _used++;
    }
}
