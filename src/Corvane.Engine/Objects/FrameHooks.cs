using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>The per-frame hooks a behaviour type overrides; the loop calls only those.</summary>
[Flags]
internal enum FrameHooks : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Works out once per behaviour type which per-frame hooks it overrides.</summary>
internal static class FrameHookTable
{
    private const BindingFlags DeclaredInstance = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [ProcessWide("read off the types themselves, which never change")]
    private static readonly ConcurrentDictionary<Type, FrameHooks> s_byType = new();

    public static FrameHooks For(Type type) => s_byType.GetOrAdd(type, Find);

    private static FrameHooks Find(Type type)
    {
        var hooks = FrameHooks.None;
        if (Overrides(type, "Update"))
            hooks |= FrameHooks.Update;
        if (Overrides(type, "LateUpdate"))
            hooks |= FrameHooks.LateUpdate;
        if (Overrides(type, "FixedUpdate"))
            hooks |= FrameHooks.FixedUpdate;
        return hooks;
    }

    /// <summary>True when a class between <paramref name="type"/> and the base behaviour overrides the hook (a hiding method does not count).</summary>
    private static bool Overrides(Type type, string hook)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var method = t.GetMethod(hook, DeclaredInstance, Type.EmptyTypes);
            if (method is { IsVirtual: true } && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        }
        return false;
    }
}
