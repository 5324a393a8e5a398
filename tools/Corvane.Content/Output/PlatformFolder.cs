namespace Corvane.Content.Output;

/// <summary>
/// The files of the platform folder as the device holds them ("ui.assetbundle", "Lua64/main.lua", …), by
/// relative name; the files list names exactly these.
/// </summary>
public sealed class PlatformFolder
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>Every file by relative name, in ordinal order.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public void Add(string name, byte[] data)
    {
        if (!_files.TryAdd(name, data))
            throw new InvalidOperationException($"the platform folder already holds '{name}'");
    }
}
