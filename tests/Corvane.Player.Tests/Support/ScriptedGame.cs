using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Corvane.DevServer;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// The smallest Android game served on loopback: one Main.lua in a package archive ("package.zip"), and the
/// same files list in a dev server's content folder ("server/"), so a start downloads nothing and runs the
/// script; or, given a newer script or added files, a server at resource version 2 whose start downloads those.
/// </summary>
public sealed class ScriptedGame : IAsyncDisposable
{
    private ScriptedGame(string package, DevServer.DevServer server)
    {
        Package = package;
        Server = server;
    }

    public string Package { get; }

    public DevServer.DevServer Server { get; }

    public static async Task<ScriptedGame> ServeAsync(
        string mainScript, TempDirectory temp, string? newerScript = null, IReadOnlyList<(string Name, string Text)>? addedFiles = null)
    {
        var package = Write(mainScript, temp, newerScript, addedFiles);
        var server = await DevServer.DevServer.StartAsync(new DevServerOptions { ContentDirectory = temp.Combine("server") });
        return new ScriptedGame(package, server);
    }

    /// <summary>Writes the package archive and the server's content folder, serving nothing; the package's path.</summary>
    public static string Write(
        string mainScript, TempDirectory temp, string? newerScript = null, IReadOnlyList<(string Name, string Text)>? addedFiles = null)
    {
        var packaged = (Name: "Lua64/Main.lua", Text: mainScript);
        var files = FilesList(1, [packaged]);
        var cdn = temp.Combine("server", "Android", "cdn");
        Directory.CreateDirectory(cdn);
        if (newerScript is null && addedFiles is null)
        {
            File.WriteAllText(Path.Combine(cdn, "Android_files.txt"), files);
        }
        else
        {
            (string Name, string Text)[] served = [(packaged.Name, newerScript ?? mainScript), .. addedFiles ?? []];
            File.WriteAllText(Path.Combine(cdn, "Android_files.txt"), FilesList(2, served));
            foreach (var (name, text) in served.Where(file => file != packaged))
            {
                var download = Path.Combine(cdn, name + "@" + Md5(text));
                Directory.CreateDirectory(Path.GetDirectoryName(download)!);
                File.WriteAllText(download, text);
            }
        }

        var package = temp.Combine("package.zip");
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in new[] { ("Config.txt", "1.00"), ("Android_files.txt", files), ("Lua64/Main.lua", mainScript) })
            {
                using var writer = new StreamWriter(zip.CreateEntry("assets/Android/" + name).Open());
                writer.Write(text);
            }
        }
        return package;
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();

    private static string FilesList(int resVersion, IEnumerable<(string Name, string Text)> files) =>
        $"20261223|{resVersion}|\n" + string.Concat(files.Select(file => $"{file.Name}|{Md5(file.Text)}|{Encoding.UTF8.GetByteCount(file.Text)}\n"));

    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
