namespace Corvane.Content.Output;

/// <summary>
/// The files of the platform folder as the device holds them ("ui.assetbundle", "Lua64/main.lua", …), kept in
/// memory by relative name and written under the build's platform directory.
/// </summary>
public sealed class PlatformFolder(string directory)
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public string Directory { get; } = directory;

    /// <summary>Every file by relative name, in ordinal order.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public void Add(string name, byte[] data)
    {
        if (!_files.TryAdd(name, data))
            throw new InvalidOperationException($"the platform folder already holds '{name}'");
        var path = Path.Combine(Directory, name);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }
}
