using System.Reflection;
using System.Text.Json;

namespace Corvane.Engine.Serialization;

/// <summary>
/// Component types scene files may name: a factory and an optional reader of the component's settings. The
/// engine's own classes carrying <see cref="SceneComponentAttribute"/> are always known; another assembly's
/// join with <see cref="Add"/>, and <see cref="Register"/> adds one type by hand (test fixtures, stand-ins).
/// </summary>
public static class ComponentRegistry
{
    // What was added to the engine's own names; an entry here wins over an engine name.
    [ProcessWide("the component classes scene files can name, the same for the whole process")]
    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a type name. The reader gets the component's JSON object, "type" included.</summary>
    public static void Register<T>(string typeName, Func<T> factory, Action<T, JsonElement>? readSettings = null) where T : Component
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        ArgumentNullException.ThrowIfNull(factory);
        s_entries[typeName] = new Entry(
            typeof(T),
            () => factory(),
            readSettings is null ? null : (component, settings) => readSettings((T)component, settings));
    }

    /// <summary>Registers (or replaces) every <see cref="SceneComponentAttribute"/> class of the assembly; its scan runs once.</summary>
    public static void Add(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (var (typeName, entry) in SceneComponentScan.Of(assembly))
            s_entries[typeName] = entry;
    }

    public static bool IsRegistered(string typeName) => TryFind(typeName, out _);

    /// <summary>Makes a component of a registered type and applies its settings.</summary>
    public static Component Create(string typeName, JsonElement settings)
    {
        if (!TryFind(typeName, out var entry))
            throw new KeyNotFoundException($"component type '{typeName}' is not registered");
        var component = entry.Factory();
        entry.ReadSettings?.Invoke(component, settings);
        return component;
    }

    private static bool TryFind(string typeName, out Entry entry)
        => s_entries.TryGetValue(typeName, out entry!)
            || SceneComponentScan.Of(typeof(Component).Assembly).TryGetValue(typeName, out entry!);

    internal sealed record Entry(Type Type, Func<Component> Factory, Action<Component, JsonElement>? ReadSettings);
}
