using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvane.Engine.Testing;

/// <summary>
/// Finds process-wide state that no reset owns: statics that can be assigned, and read-only statics holding a
/// mutable collection, whose type (or an enclosing type) is not registered with <see cref="ProcessState"/>
/// and that are not marked <see cref="ProcessWideAttribute"/>.
/// </summary>
public static class StaticStateScan
{
    private const BindingFlags DeclaredStatics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>"Type.field (FieldType)" for each unowned static of <paramref name="types"/>, sorted.</summary>
    public static IReadOnlyList<string> Unowned(IEnumerable<Type> types) =>
        [.. types.Where(t => !IsCompilerMade(t) && !IsOwned(t))
            .SelectMany(t => t.GetFields(DeclaredStatics).Where(HoldsState).Select(f => Describe(t, f)))
            .Order(StringComparer.Ordinal)];

    /// <summary>The unowned statics of <paramref name="assembly"/>, after its registrations ran as its first use would run them.</summary>
    public static IReadOnlyList<string> Unowned(Assembly assembly)
    {
        RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        return Unowned(assembly.GetTypes());
    }

    private static bool IsOwned(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (ProcessState.IsRegistered(t) || (t.IsGenericType && ProcessState.IsRegistered(t.GetGenericTypeDefinition())))
                return true;
        }
        return false;
    }

    private static bool HoldsState(FieldInfo field)
    {
        if (field.IsLiteral || IsDeliberate(field) || (IsCompilerMade(field) && BackingProperty(field) is null))
            return false;
        return !field.IsInitOnly || IsMutableCollection(field.FieldType);
    }

    private static bool IsDeliberate(FieldInfo field) =>
        field.IsDefined(typeof(ProcessWideAttribute)) || BackingProperty(field)?.IsDefined(typeof(ProcessWideAttribute)) == true;

    // Interfaces that promise reading only (IReadOnlyList, IEnumerable) and immutable collections hold no state.
    private static bool IsMutableCollection(Type type) =>
        type.IsArray
        || (!type.IsInterface && type != typeof(string) && typeof(IEnumerable).IsAssignableFrom(type)
            && type.Namespace is not ("System.Collections.Immutable" or "System.Collections.Frozen" or "System.Collections.ObjectModel"))
        || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>));

    private static bool IsCompilerMade(MemberInfo member) => member.IsDefined(typeof(CompilerGeneratedAttribute));

    private static PropertyInfo? BackingProperty(FieldInfo field) =>
        field.Name is ['<', .. var rest] && rest.IndexOf(">k__BackingField", StringComparison.Ordinal) is > 0 and var end
            ? field.DeclaringType!.GetProperty(rest[..end], DeclaredStatics)
            : null;

    private static string Describe(Type type, FieldInfo field) =>
        $"{type.FullName}.{BackingProperty(field)?.Name ?? field.Name} ({field.FieldType.Name})";
}
