using Corvane.Engine;

namespace Corvane;

/// <summary>One file entry of an archive being unpacked: its relative "/"-separated name and uncompressed size.</summary>
public sealed class UnzipEntry(string name, bool isDirectory, long size)
{
    public string Name { get; } = name;

    public bool IsDirectory { get; } = isDirectory;

    /// <summary>From the entry header; once the entry is written, the number of bytes written.</summary>
    public long Size { get; internal set; } = size;
}

/// <summary>Progress of <see cref="ZipUtility.Unzip"/>, called on the thread that unpacks.</summary>
public interface IUnzipCallback
{
    /// <summary>Once, before the first entry, with the archive file's length.</summary>
    void OnUnzipBefore(long size);

    /// <summary>Before each file entry; false skips it.</summary>
    bool OnPreUnzipEntry(UnzipEntry entry);

    /// <summary>After each file entry: true when it was written, false when it was skipped or failed.</summary>
    void OnPostUnzipEntry(UnzipEntry entry, bool result);

    /// <summary>Once, when the whole archive was unpacked without failure.</summary>
    void OnUnzipAfter();
}

/// <summary>Unpacks a zip archive file into a directory, reading the entries in file order (stored and deflated).</summary>
public static class ZipUtility
{
    private const int CopyBufferSize = 4096;
    // The copy hands over small chunks; the file takes them in larger writes.
    private const int FileBufferSize = 64 * 1024;

    /// <summary>
    /// Unpacks <paramref name="inputPath"/> into <paramref name="outputPath"/>. Encrypted archives are not
    /// supported, so <paramref name="password"/> is not used. A failure ends the unpacking and is thrown;
    /// entries written before it stay, and the file of the failed entry keeps its old content.
    /// </summary>
    public static void Unzip(string inputPath, string outputPath, string? password, IUnzipCallback? unzipCallback)
    {
        if (string.IsNullOrEmpty(inputPath))
            throw new ArgumentException("inputPath is NullOrEmpty", nameof(inputPath));
        if (string.IsNullOrEmpty(outputPath))
            throw new ArgumentException("outputPath is NullOrEmpty", nameof(outputPath));
        if (!File.Exists(inputPath))
            throw new FileNotFoundException("Could not find file '" + inputPath + "'.", inputPath);
        if (!outputPath.EndsWith('/'))
            outputPath += "/";

        var archive = new FileStream(inputPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var zip = new ZipEntryReader(archive);
        unzipCallback?.OnUnzipBefore(archive.Length);
        var buffer = new byte[CopyBufferSize];
        while (zip.Next() is { } header)
        {
            if (header.IsDirectory)
                continue;
            var entry = new UnzipEntry(header.Name, isDirectory: false, header.Size);
            if (unzipCallback is not null && !unzipCallback.OnPreUnzipEntry(entry))
            {
                unzipCallback.OnPostUnzipEntry(entry, false);
                continue;
            }
            try
            {
                entry.Size = WriteEntry(zip, ResolveEntryPath(outputPath, entry.Name), buffer);
            }
            catch
            {
                unzipCallback?.OnPostUnzipEntry(entry, false);
                throw;
            }
            unzipCallback?.OnPostUnzipEntry(entry, true);
        }
        unzipCallback?.OnUnzipAfter();
    }

    /// <summary>
    /// The file an entry is unpacked to: <paramref name="outputPath"/> (ending in "/") + the entry name.
    /// Names that would land outside the directory (absolute, or climbing out with "..") are refused.
    /// </summary>
    public static string ResolveEntryPath(string outputPath, string entryName)
    {
        if (!FileNames.IsFileInside(outputPath, entryName))
        {
            Log.Error("unzip refused an entry outside the target directory: " + entryName);
            throw new InvalidDataException("zip entry escapes the target directory: " + entryName);
        }
        return outputPath + entryName;
    }

    /// <summary>
    /// Copies the current entry to <paramref name="target"/>: into a file beside it first, moved over the
    /// target only once the entry was read whole and found intact, so a damaged entry leaves the old file.
    /// Returns the bytes written.
    /// </summary>
    internal static long WriteEntry(ZipEntryReader zip, string target, byte[] buffer)
    {
        long written = 0;
        FileStep.Run(target, () => written = WriteReplacing(zip, target, buffer));
        return written;
    }

    private static long WriteReplacing(ZipEntryReader zip, string target, byte[] buffer)
    {
        var directory = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
            Directory.CreateDirectory(directory);
        var partial = target + PartialSuffix;
        try
        {
            long written = 0;
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, FileBufferSize))
            {
                int read;
                while ((read = zip.Read(buffer)) > 0)
                {
                    file.Write(buffer, 0, read);
                    written += read;
                }
                file.Flush();
            }
            File.Move(partial, target, overwrite: true);
            return written;
        }
        finally
        {
            if (File.Exists(partial))
                File.Delete(partial);
        }
    }

    /// <summary>Ends the name of an entry's file while it is being written.</summary>
    public const string PartialSuffix = ".unzipping";
}
