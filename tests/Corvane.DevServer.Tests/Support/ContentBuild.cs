using System.IO.Compression;
using System.Security.Cryptography;

namespace Corvane.DevServer.Tests.Support;

/// <summary>A content build in a temporary folder, with a file beside it that must never be served.</summary>
internal sealed class ContentBuild : IDisposable
{
    public const string SecretText = "this file lies outside the content directory";

    private readonly string _root = Directory.CreateTempSubdirectory("corvane-devserver-").FullName;

    public ContentBuild()
    {
        Content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Content);
        File.WriteAllText(Path.Combine(_root, "secret.txt"), SecretText);
    }

    public string Content { get; }

    /// <summary>A new folder beside the content folder, outside what the server may hand out.</summary>
    public string Outside(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    public string SettingsFile => Path.Combine(Content, "devserver.json");

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Writes the file at its download name "name@md5" and returns the MD5.</summary>
    public string AddCdnFile(string device, string name, byte[] bytes)
    {
        var md5 = Md5(bytes);
        WriteBytes(Path.Combine(Content, device, "cdn", name + "@" + md5), bytes);
        return md5;
    }

    public void WriteFilesList(string device, string text) =>
        WriteBytes(Path.Combine(Content, device, "cdn", device + "_files.txt"), System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Zips the entries into a configuration package named by its MD5 and returns the MD5.</summary>
    public string AddConfigPackage(string device, IReadOnlyDictionary<string, string> entries)
    {
        var zip = Zip(entries);
        var md5 = Md5(zip);
        WriteBytes(ConfigPackagePath(device, md5), zip);
        return md5;
    }

    public string ConfigPackagePath(string device, string md5) => Path.Combine(Content, device, "config", md5 + ".zip");

    public void WriteSettings(string json) => File.WriteAllText(SettingsFile, json);

    public Task<DevServer> StartAsync(string? webUrl = null, Action<string>? log = null) =>
        DevServer.StartAsync(new DevServerOptions { ContentDirectory = Content, WebUrl = webUrl, Log = log });

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static byte[] Zip(IReadOnlyDictionary<string, string> entries)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in entries)
            {
                using var writer = new StreamWriter(archive.CreateEntry(name).Open());
                writer.Write(text);
            }
        }
        return buffer.ToArray();
    }

    private static void WriteBytes(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
