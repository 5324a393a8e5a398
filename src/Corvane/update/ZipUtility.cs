using Corvane.Engine;
using ICSharpCode.SharpZipLib.Zip;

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

    /// <summary>
    /// Unpacks <paramref name="inputPath"/> into <paramref name="outputPath"/>. Encrypted archives are not
    /// supported, so <paramref name="password"/> is not used. A failure ends the unpacking and is thrown;
    /// entries written before it stay.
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

        using var archive = new FileStream(inputPath, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var zip = new ZipInputStream(archive);
        unzipCallback?.OnUnzipBefore(archive.Length);
        var buffer = new byte[CopyBufferSize];
        while (zip.GetNextEntry() is { } header)
        {
            if (header.IsDirectory)
                continue;
            var entry = new UnzipEntry(header.Name, isDirectory: false, Math.Max(header.Size, 0));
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
        var root = Path.GetFullPath(outputPath);
        if (entryName.Length == 0 || entryName[0] is '/' or '\\' || Path.IsPathRooted(entryName)
            || !Path.GetFullPath(outputPath + entryName).StartsWith(root, StringComparison.Ordinal))
        {
            Log.Error("unzip refused an entry outside the target directory: " + entryName);
            throw new InvalidDataException("zip entry escapes the target directory: " + entryName);
        }
        return outputPath + entryName;
    }

    /// <summary>Copies the current entry to <paramref name="target"/>, replacing a file there; the bytes written.</summary>
    internal static long WriteEntry(ZipInputStream zip, string target, byte[] buffer)
    {
        var directory = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(directory) && !Directory.Exists(directory))
            Directory.CreateDirectory(directory);
        using var file = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None);
        long written = 0;
        int read;
        while ((read = zip.Read(buffer, 0, buffer.Length)) > 0)
        {
            file.Write(buffer, 0, read);
            written += read;
        }
        file.Flush();
        return written;
    }
}
