namespace Corvane.Scripting.Native;

/// <summary>The binding layer's own Lua sources, embedded in the assembly.</summary>
internal static class EmbeddedScripts
{
    private const string Prefix = "Corvane.Scripting.Lua.";

    public static byte[] Read(string fileName)
    {
        var name = Prefix + fileName;
        using var stream = typeof(EmbeddedScripts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("missing embedded script " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The chunk name a file runs under, which is also its functions' source in the debug library.</summary>
    public static string ChunkName(string fileName) => "=" + fileName;

    /// <summary>The chunk names of every embedded file.</summary>
    public static IEnumerable<string> ChunkNames() =>
        typeof(EmbeddedScripts).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(n => ChunkName(n[Prefix.Length..]));
}
