namespace Corvane.Content.Output;

/// <summary>
/// Every file of one platform's build, by "/"-separated path below the build's folder, held in memory until
/// <see cref="Commit"/> brings the folder to exactly these files. Only files whose bytes changed are written, so
/// a rebuild of a running game touches what the edit changed and nothing else.
/// </summary>
public sealed class OutputTree
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly List<string> _last = [];

    public void Add(string path, byte[] data)
    {
        if (!_files.TryAdd(path, data))
            throw new InvalidOperationException($"the build already holds '{path}'");
    }

    /// <summary>Written after every other file: a server that reads it meanwhile still finds each file it lists.</summary>
    public void AddLast(string path, byte[] data)
    {
        Add(path, data);
        _last.Add(path);
    }

    /// <summary>Writes new and changed files, then deletes files of an earlier build that this one no longer has; returns the paths written.</summary>
    public IReadOnlyList<string> Commit(string directory)
    {
        var written = new List<string>();
        foreach (var (path, data) in _files.Where(f => !_last.Contains(f.Key)).Concat(_last.Select(p => KeyValuePair.Create(p, _files[p]))))
        {
            var full = Path.Combine(directory, path);
            if (Unchanged(full, data))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Replaced whole, never rewritten in place: the dev server may be sending the old file right now.
            var staging = full + ".building";
            File.WriteAllBytes(staging, data);
            File.Move(staging, full, overwrite: true);
            written.Add(path);
        }
        RemoveStale(directory);
        return written;
    }

    private static bool Unchanged(string path, byte[] data)
    {
        var info = new FileInfo(path);
        return info.Exists && info.Length == data.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(data);
    }

    private void RemoveStale(string directory)
    {
        foreach (var file in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories).ToList())
        {
            var path = Path.GetRelativePath(directory, file).Replace(Path.DirectorySeparatorChar, '/');
            if (!_files.ContainsKey(path))
                File.Delete(file);
        }
        foreach (var folder in Directory.EnumerateDirectories(directory, "*", SearchOption.AllDirectories).OrderByDescending(f => f.Length).ToList())
        {
            if (!Directory.EnumerateFileSystemEntries(folder).Any())
                Directory.Delete(folder);
        }
    }
}
