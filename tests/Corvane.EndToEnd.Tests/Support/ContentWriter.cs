using System.IO.Compression;
using System.Text;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>
/// Writes a game's content in the shapes the pipeline meets: the installed package (its "assets/" holds
/// the platform folder), the Android expansion archive, the dev server's CDN folder and configuration packages.
/// </summary>
public static class ContentWriter
{
    public const string PublishVersionFile = "Config.txt";

    /// <summary>
    /// A package zip: "assets/&lt;platform&gt;/" with the publish version, the files list and every file;
    /// <paramref name="alter"/> may change the entries (by full entry name) before they are written.
    /// </summary>
    public static void WritePackage(string path, GameContent content, string publishVersion, Action<Dictionary<string, byte[]>>? alter = null)
    {
        var folder = "assets/" + content.SubPath + "/";
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [folder + PublishVersionFile] = Encoding.UTF8.GetBytes(publishVersion),
            [folder + content.FilesListName] = Encoding.UTF8.GetBytes(content.FilesListText()),
        };
        foreach (var (name, bytes) in content.Files)
            entries[folder + name] = bytes;
        alter?.Invoke(entries);
        WriteZip(path, entries);
    }

    /// <summary>The expansion archive: the files list and every file at the archive's root.</summary>
    public static void WriteExpansionArchive(string path, GameContent content, Action<Dictionary<string, byte[]>>? alter = null)
    {
        var entries = new Dictionary<string, byte[]>(content.Files, StringComparer.Ordinal)
        {
            [content.FilesListName] = Encoding.UTF8.GetBytes(content.FilesListText()),
        };
        alter?.Invoke(entries);
        WriteZip(path, entries);
    }

    /// <summary>Publishes a version on the dev server: "&lt;platform&gt;/cdn/" with the list and each file at "name@md5".</summary>
    public static void PublishCdn(string serverContent, GameContent content)
    {
        PublishFilesList(serverContent, content.SubPath, content.FilesListText());
        var cdn = Path.Combine(serverContent, content.SubPath, "cdn");
        foreach (var (name, bytes) in content.Files)
            WriteBytes(Path.Combine(cdn, name + "@" + GameContent.Md5(bytes)), bytes);
    }

    /// <summary>Replaces the served files list with any text.</summary>
    public static void PublishFilesList(string serverContent, string subPath, string text) =>
        WriteBytes(Path.Combine(serverContent, subPath, "cdn", subPath + "_files.txt"), Encoding.UTF8.GetBytes(text));

    /// <summary>Publishes a configuration package named by its MD5 and returns that name.</summary>
    public static string PublishConfig(string serverContent, string subPath, IReadOnlyDictionary<string, string> entries) =>
        PublishConfigBytes(serverContent, subPath, Zip(entries.ToDictionary(e => e.Key, e => Encoding.UTF8.GetBytes(e.Value))));

    public static string PublishConfigBytes(string serverContent, string subPath, byte[] package)
    {
        var md5 = GameContent.Md5(package);
        WriteBytes(Path.Combine(serverContent, subPath, "config", md5 + ".zip"), package);
        return md5;
    }

    public static byte[] Zip(IReadOnlyDictionary<string, byte[]> entries)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = archive.CreateEntry(name).Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    private static void WriteZip(string path, IReadOnlyDictionary<string, byte[]> entries) => WriteBytes(path, Zip(entries));

    private static void WriteBytes(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
