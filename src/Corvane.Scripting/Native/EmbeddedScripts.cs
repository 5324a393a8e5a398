namespace Corvane.Scripting.Native;

/// <summary>The binding layer's own Lua sources, embedded in the assembly.</summary>
internal static class EmbeddedScripts
{
    public static byte[] Read(string fileName)
    {
        var name = "Corvane.Scripting.Lua." + fileName;
        using var stream = typeof(EmbeddedScripts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("missing embedded script " + name);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
