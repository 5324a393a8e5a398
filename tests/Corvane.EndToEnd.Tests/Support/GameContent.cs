using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>
/// One resource version of a small game for one platform: scripts of both widths, configuration and data
/// files, and two bundles. The entry script appends each lifecycle event it sees to a journal file, so a
/// test can follow the scripts across a closed state and a restart.
/// </summary>
public sealed class GameContent
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public GameContent(string subPath, long resVersion, string journalPath)
    {
        SubPath = subPath;
        ResVersion = resVersion;
        var main = MainScript(journalPath);
        Set("Lua64/Main.lua", main);
        Set("Lua32/Main.lua", main);
        Set("Lua64/Game/Rules.lua", "return { version = " + resVersion + " }");
        Set("Configs/items.json", """{ "sword": 1 }""");
        Set("Data/strings.json", """{ "hello": "你好" }""");
        Set("ui.assetbundle", Bytes("ui", 3000));
        Set("maps/world.assetbundle", Bytes("world", 5000));
    }

    private GameContent(GameContent previous)
    {
        SubPath = previous.SubPath;
        ResVersion = previous.ResVersion + 1;
        _files = new SortedDictionary<string, byte[]>(previous._files, StringComparer.Ordinal);
    }

    public string SubPath { get; }

    public long ResVersion { get; }

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public string FilesListName => SubPath + "_files.txt";

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>The next resource version: the same files except the named ones, which get new bytes.</summary>
    public GameContent Next(params string[] changed)
    {
        var next = new GameContent(this);
        foreach (var name in changed)
            next.Set(name, Bytes(name + "@" + next.ResVersion, 1000 + _files[name].Length));
        return next;
    }

    public void Set(string name, string text) => _files[name] = Encoding.UTF8.GetBytes(text);

    public void Set(string name, byte[] bytes) => _files[name] = bytes;

    /// <summary>"build-time|res-version|download-base", then one "name|md5|size" line per file.</summary>
    public string FilesListText(string downloadBase = "")
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"20261223|{ResVersion}|{downloadBase}\n");
        foreach (var (name, bytes) in _files)
            text.Append(CultureInfo.InvariantCulture, $"{name}|{Md5(bytes)}|{bytes.Length}\n");
        return text.ToString();
    }

    private static string MainScript(string journalPath)
    {
        var journal = journalPath.Replace("\\", "\\\\", StringComparison.Ordinal);
        return $$"""
            local function note(event)
                local file = io.open("{{journal}}", "a")
                file:write(event, "\n")
                file:close()
            end
            Game = {}
            Network = {}
            function Main() note("Main") end
            function Game.OnInitOK() note("Game.OnInitOK") end
            function Game.OnDestroy() note("Game.OnDestroy") end
            function Network.Start() note("Network.Start") end
            function Network.OnSocket() end
            function Network.Unload() note("Network.Unload") end
            """;
    }

    // Bytes that differ per seed, so every version of a file has its own digest.
    private static byte[] Bytes(string seed, int length)
    {
        var bytes = new byte[length];
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        for (var i = 0; i < length; i++)
            bytes[i] = (byte)(hash[i % hash.Length] ^ (i * 31));
        return bytes;
    }
}
