using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Corvane.Player.Tests.Support;

/// <summary>
/// The smallest Android game: one Main.lua in a package archive, and the same files list on a dev server's
/// content folder, so a start finds nothing to download and runs the script.
/// </summary>
public static class ScriptedGame
{
    /// <summary>Writes the package to <paramref name="package"/> and the server's files list under <paramref name="serverContent"/>.</summary>
    public static void Write(string mainScript, string package, string serverContent)
    {
        var main = Encoding.UTF8.GetBytes(mainScript);
        var files = $"20261223|1|\nLua64/Main.lua|{Convert.ToHexStringLower(MD5.HashData(main))}|{main.Length}\n";
        var list = Path.Combine(serverContent, "Android", "cdn", "Android_files.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(list)!);
        File.WriteAllText(list, files);

        using var zip = ZipFile.Open(package, ZipArchiveMode.Create);
        foreach (var (name, text) in new[] { ("Config.txt", "1.00"), ("Android_files.txt", files), ("Lua64/Main.lua", mainScript) })
        {
            using var writer = new StreamWriter(zip.CreateEntry("assets/Android/" + name).Open());
            writer.Write(text);
        }
    }
}
