namespace Corvane.Engine;

/// <summary>The tags objects may carry. Built in: "Untagged" and "MainCamera"; scenes and the host add theirs.</summary>
public static class TagRegistry
{
    public const string Untagged = "Untagged";
    private static readonly string[] s_builtIn = [Untagged, "MainCamera"];
    private static readonly HashSet<string> s_tags = new(s_builtIn, StringComparer.Ordinal);

    public static void Register(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
            throw new ArgumentException("a tag needs a name", nameof(tag));
        s_tags.Add(tag);
    }

    public static bool IsRegistered(string tag) => s_tags.Contains(tag);

    /// <summary>Fails with a clear message for a tag nobody registered.</summary>
    public static void EnsureRegistered(string tag)
    {
        if (!s_tags.Contains(tag))
            throw new ArgumentException($"Tag '{tag}' is not registered", nameof(tag));
    }

    internal static void Reset()
    {
        s_tags.Clear();
        s_tags.UnionWith(s_builtIn);
    }
}
