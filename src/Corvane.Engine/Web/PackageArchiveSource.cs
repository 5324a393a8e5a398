using ICSharpCode.SharpZipLib.Zip;

namespace Corvane.Engine.Web;

/// <summary>
/// "jar:file://&lt;archive&gt;!/&lt;entry&gt;" URLs: an entry of the emulated Android package archive. Archives stay
/// open between requests and are reopened when the file on disk changes; reads of one archive take turns.
/// </summary>
internal static class PackageArchiveSource
{
    public const string Scheme = "jar:file://";
    private const string EntryMarker = "!/";

    private static readonly Dictionary<string, OpenArchive> s_open = new(StringComparer.Ordinal);

    public static bool Handles(string url) => url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase);

    public static WebResponse Fetch(string url)
    {
        var marker = url.IndexOf(EntryMarker, Scheme.Length, StringComparison.Ordinal);
        if (marker < 0)
            return WebResponse.NetworkFailure("Malformed package URL (no \"!/\"): " + url);
        var archivePath = url[Scheme.Length..marker];
        var entryName = url[(marker + EntryMarker.Length)..];
        if (!File.Exists(archivePath))
            return WebResponse.NetworkFailure("Cannot open package archive: " + archivePath);

        while (true)
        {
            var archive = Open(archivePath);
            lock (archive)
            {
                // Replaced by a newer copy of the file between opening and locking: open that one.
                if (!archive.IsClosed)
                    return Read(archive, archivePath, entryName);
            }
        }
    }

    private static WebResponse Read(OpenArchive archive, string archivePath, string entryName)
    {
        // Entry names match exactly, case included, as on the devices; GetEntry would ignore case.
        var index = archive.Zip.FindEntry(entryName, ignoreCase: false);
        var entry = index < 0 ? null : archive.Zip[index];
        if (entry is null || entry.IsDirectory)
            return WebResponse.Missing(entryName + " in " + archivePath);
        using var input = archive.Zip.GetInputStream(entry);
        using var data = new MemoryStream(entry.Size is > 0 and <= int.MaxValue ? (int)entry.Size : 0);
        input.CopyTo(data);
        return WebResponse.Success(WebResponse.Ok, data.ToArray());
    }

    /// <summary>Closes every cached archive; part of the engine's reset.</summary>
    public static void CloseAll()
    {
        lock (s_open)
        {
            foreach (var archive in s_open.Values)
                Close(archive);
            s_open.Clear();
        }
    }

    private static OpenArchive Open(string path)
    {
        var file = new FileInfo(path);
        lock (s_open)
        {
            if (s_open.TryGetValue(path, out var cached))
            {
                if (cached.Length == file.Length && cached.WriteTime == file.LastWriteTimeUtc)
                    return cached;
                Close(cached);
            }
            var stream = File.OpenRead(path);
            ZipFile zip;
            try
            {
                zip = new ZipFile(stream);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            var opened = new OpenArchive(zip, file.Length, file.LastWriteTimeUtc);
            s_open[path] = opened;
            return opened;
        }
    }

    // Waits for a read in progress so the archive is not closed under it.
    private static void Close(OpenArchive archive)
    {
        lock (archive)
        {
            archive.IsClosed = true;
            archive.Zip.Close();
        }
    }

    private sealed class OpenArchive(ZipFile zip, long length, DateTime writeTime)
    {
        public ZipFile Zip { get; } = zip;

        public long Length { get; } = length;

        public DateTime WriteTime { get; } = writeTime;

        public bool IsClosed { get; set; }
    }
}
