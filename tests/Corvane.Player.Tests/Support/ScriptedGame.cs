using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Corvane.DevServer;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// The smallest Android game served on loopback: one Main.lua in a package archive ("package.zip"), and the
/// same files list in a dev server's content folder ("server/"), so a start downloads nothing and runs the script.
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

    public static async Task<ScriptedGame> ServeAsync(string mainScript, TempDirectory temp)
    {
        var package = Write(mainScript, temp);
        var server = await DevServer.DevServer.StartAsync(new DevServerOptions { ContentDirectory = temp.Combine("server") });
        return new ScriptedGame(package, server);
    }

    /// <summary>Writes the package archive and the server's content folder, serving nothing; the package's path.</summary>
    public static string Write(string mainScript, TempDirectory temp)
    {
        var main = Encoding.UTF8.GetBytes(mainScript);
        var files = $"20261223|1|\nLua64/Main.lua|{Convert.ToHexStringLower(MD5.HashData(main))}|{main.Length}\n";
        var list = temp.Combine("server", "Android", "cdn", "Android_files.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        File.WriteAllText(list, files);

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
}
