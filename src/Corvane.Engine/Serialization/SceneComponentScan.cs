/*
 * Turns the attributes on component classes into a table from file name to type, factory and
 * settings reader, which ComponentRegistry searches. Of keeps one table per assembly and fills it
 * through Read, which has Entry check each marked class and build its delegates. Reflection is
 * spent during the scan; later creations only call those delegates. Unmarked stands apart: it
 * lists classes with neither attribute and builds nothing.
 */
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Reflection;
using System.Text.Json;

namespace Corvane.Engine.Serialization;

/// <summary>
/// Reads <see cref="SceneComponentAttribute"/> and <see cref="NotSceneComponentAttribute"/> off component
/// classes. A misused attribute fails the scan with the class and the fault named, so it shows at start.
/// </summary>
public static class SceneComponentScan
{
    // A memo of metadata that never changes while the process runs: nothing here to reset between tests.
    [ProcessWide("what the loaded assemblies declare, the same for the whole process")]
    private static readonly ConcurrentDictionary<Assembly, FrozenDictionary<string, ComponentRegistry.Entry>> s_byAssembly = new();

    /// <summary>Concrete component classes that neither attribute covers: scene files cannot name them and nobody said why.</summary>
    public static IReadOnlyList<Type> Unmarked(IEnumerable<Type> types)
        => [.. types.Where(IsConcreteComponent).Where(t => !t.IsDefined(typeof(SceneComponentAttribute), false) && !t.IsDefined(typeof(NotSceneComponentAttribute), false))];

    /// <summary>Scans the assembly now, from any thread, so that its first request finds the scan done.</summary>
    public static void Prepare(Assembly assembly) => Of(assembly);

    /// <summary>The assembly's named components, scanned on its first request.</summary>
    internal static FrozenDictionary<string, ComponentRegistry.Entry> Of(Assembly assembly)
        => s_byAssembly.GetOrAdd(assembly, static a => Read(a.GetTypes()));

    /// <summary>
    /// Works on whatever types it is given and stores nothing itself. When it throws inside Of,
    /// GetOrAdd keeps no table, so the next request scans and fails again.
    /// </summary>
    internal static FrozenDictionary<string, ComponentRegistry.Entry> Read(IEnumerable<Type> types)
    {
        var entries = new Dictionary<string, ComponentRegistry.Entry>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (type.GetCustomAttribute<SceneComponentAttribute>(inherit: false) is not { } named)
                continue;
            // Checked before the add, so a null or blank name gets the Misuse message and never
            // reaches the dictionary as a key.
            var entry = Entry(type, named);
            // Two classes with one name in the same scan are an error, whereas
            // ComponentRegistry.Add lets a later assembly replace a name.
            if (!entries.TryAdd(named.TypeName, entry))
                throw Misuse(type, $"the name \"{named.TypeName}\" is already taken by {entries[named.TypeName].Type.FullName}");
        }
        return entries.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>
    /// IsSubclassOf is strict, so Component itself does not count; open generic classes are out
    /// because they cannot be instantiated.
    /// </summary>
    private static bool IsConcreteComponent(Type type)
        => type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && !type.ContainsGenericParameters;

    private static ComponentRegistry.Entry Entry(Type type, SceneComponentAttribute named)
    {
        if (string.IsNullOrWhiteSpace(named.TypeName))
            throw Misuse(type, "the name is empty");
        if (!IsConcreteComponent(type))
            throw Misuse(type, "only a concrete, non-generic component class can be named");
        if (type.IsDefined(typeof(NotSceneComponentAttribute), false))
            throw Misuse(type, "it is also marked [NotSceneComponent]");
        // Finds public constructors only, which matches the new() constraint that New places on
        // the type.
        if (type.GetConstructor(Type.EmptyTypes) is null)
            throw Misuse(type, "it has no public constructor without parameters");
        var factory = Generic(nameof(New), type).CreateDelegate<Func<Component>>();
        return new ComponentRegistry.Entry(type, factory, Reader(type, named));
    }

    private static Action<Component, JsonElement>? Reader(Type type, SceneComponentAttribute named)
    {
        // Neither part given means the component takes no settings; one without the other is a
        // mistake.
        if (named.ReaderType is null && named.ReaderName is null)
            return null;
        if (named.ReaderType is null || string.IsNullOrEmpty(named.ReaderName))
            throw Misuse(type, "a reader needs both its class and its method name");
        // GetMember returns all overloads, so an overloaded reader fails the one-method pattern
        // below with the Misuse message instead of an ambiguous match exception.
        var candidates = named.ReaderType.GetMember(named.ReaderName, MemberTypes.Method, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        var shape = $"the reader {named.ReaderType.Name}.{named.ReaderName} must be one static method (T component, JsonElement settings) with T {type.Name} or a base of it";
        if (candidates is not [MethodInfo method] || method.ReturnType != typeof(void)
            || method.GetParameters() is not [var component, var settings]
            || !component.ParameterType.IsAssignableFrom(type) || settings.ParameterType != typeof(JsonElement))
            throw Misuse(type, shape);
        // Bind is closed over the reader's own parameter type, not the component's, so one reader
        // written for a base class can serve several subclasses.
        return (Action<Component, JsonElement>)Generic(nameof(Bind), component.ParameterType).Invoke(null, [method])!;
    }

    /// <summary>
    /// Looks the method up by name among the non-public statics, so New and Bind must stay private
    /// and without overloads.
    /// </summary>
    private static MethodInfo Generic(string name, Type argument)
        => typeof(SceneComponentScan).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(argument);

    private static Component New<T>() where T : Component, new() => new T();

    /// <summary>
    /// T is only constrained to class because a reader may take an interface or object, not just a
    /// Component type.
    /// </summary>
    private static Action<Component, JsonElement> Bind<T>(MethodInfo method) where T : class
    {
        // A typed delegate lets a reader's exception reach the caller as thrown; MethodInfo.Invoke
        // would wrap it in TargetInvocationException and hide its message.
        var read = method.CreateDelegate<Action<T, JsonElement>>();
        // The step through object is needed because the compiler knows no conversion from
        // Component to T.
        return (component, settings) => read((T)(object)component, settings);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the compiler sees the throw at the call
    /// site and knows the path ends there.
    /// </summary>
    private static InvalidOperationException Misuse(Type type, string fault)
        => new($"[SceneComponent] on {type.FullName}: {fault}");
}
