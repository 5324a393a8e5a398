using Corvane.Scripting.Native;

namespace Corvane.Scripting.Objects;

/// <summary>The instance metatable of each registered host type; unregistered types use their nearest registered base.</summary>
internal sealed class ClassRegistry
{
    private readonly Dictionary<Type, int> _metatables = [];
    // Types that took a base's metatable: a class registered later (lazily) may be nearer for some of them.
    private readonly List<Type> _inherited = [];
    private int _fallback = Lua.NoRef;

    public void Add(Type type, int metatableRef)
    {
        foreach (var inherited in _inherited)
            _metatables.Remove(inherited);
        _inherited.Clear();
        _metatables[type] = metatableRef;
    }

    public void SetFallback(int metatableRef) => _fallback = metatableRef;

    public bool Contains(Type type) => _metatables.ContainsKey(type);

    /// <summary>Asked, once per type without a metatable of its own, to register that type's class now; true when it did.</summary>
    public Func<Type, bool>? RegisterOnFirstUse { get; set; }

    public void PushMetatable(IntPtr L, Type type)
    {
        if (!_metatables.TryGetValue(type, out var reference))
            reference = Resolve(type);
        unsafe
        {
            LuaApi.lua_rawgeti(L, Lua.RegistryIndex, reference);
        }
    }

    // Once per type: its own class when it registers on first use, otherwise the nearest registered base's.
    private int Resolve(Type type)
    {
        if (RegisterOnFirstUse?.Invoke(type) == true && _metatables.TryGetValue(type, out var own))
            return own;
        var reference = _fallback;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (_metatables.TryGetValue(t, out var inherited))
            {
                reference = inherited;
                break;
            }
        }
        _metatables[type] = reference;
        _inherited.Add(type);
        return reference;
    }
}
