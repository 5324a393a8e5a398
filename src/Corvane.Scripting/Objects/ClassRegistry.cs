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

    public void PushMetatable(IntPtr L, Type type)
    {
        if (!_metatables.TryGetValue(type, out var reference))
        {
            reference = _fallback;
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
        }
        unsafe
        {
            LuaApi.lua_rawgeti(L, Lua.RegistryIndex, reference);
        }
    }
}
