using System.Text.Json;

namespace Corvane.Engine.Serialization;

/// <summary>Component types scene files may name: a factory and an optional reader of the component's settings.</summary>
public static class ComponentRegistry
{
    [ProcessWide("the component classes scene files can name, the same for the whole process")]
    private static readonly Dictionary<string, Entry> s_entries = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a type name. The reader gets the component's JSON object, "type" included.</summary>
    public static void Register<T>(string typeName, Func<T> factory, Action<T, JsonElement>? readSettings = null) where T : Component
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        ArgumentNullException.ThrowIfNull(factory);
        s_entries[typeName] = new Entry(
            () => factory(),
            readSettings is null ? null : (component, settings) => readSettings((T)component, settings));
    }

    public static bool IsRegistered(string typeName) => s_entries.ContainsKey(typeName);

    /// <summary>Makes a component of a registered type and applies its settings.</summary>
    public static Component Create(string typeName, JsonElement settings)
    {
        if (!s_entries.TryGetValue(typeName, out var entry))
            throw new KeyNotFoundException($"component type '{typeName}' is not registered");
        var component = entry.Factory();
        entry.ReadSettings?.Invoke(component, settings);
        return component;
    }

    private sealed record Entry(Func<Component> Factory, Action<Component, JsonElement>? ReadSettings);
}
