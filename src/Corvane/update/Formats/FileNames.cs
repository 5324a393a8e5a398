namespace Corvane;

/// <summary>The classes of names in a files list, told apart by folder prefix and extension.</summary>
public static class FileNames
{
    public const string ConfigsFolder = "Configs/";
    public const string Lua32Folder = "Lua32/";
    public const string Lua64Folder = "Lua64/";

    /// <summary>Configuration files arrive with the configuration package, never with the asset update.</summary>
    public static bool IsConfiguration(string name) => name.StartsWith(ConfigsFolder, StringComparison.Ordinal);

    /// <summary>Scripts and JSON data, which the first run copies into the data directory.</summary>
    public static bool IsPlainData(string name) =>
        name.EndsWith(".json", StringComparison.Ordinal) || name.EndsWith(".lua", StringComparison.Ordinal);

    /// <summary>Whether a downloaded file may enter the retarget list: names ending in "json" or "lua" never do.</summary>
    public static bool MayRetarget(string name) =>
        !name.EndsWith("json", StringComparison.Ordinal) && !name.EndsWith("lua", StringComparison.Ordinal);

    public static string ScriptFolder(int processBits) => processBits switch
    {
        64 => Lua64Folder,
        32 => Lua32Folder,
        _ => throw new ArgumentOutOfRangeException(nameof(processBits), processBits, "a process is 32 or 64 bits wide"),
    };

    public static string OtherScriptFolder(int processBits) =>
        ScriptFolder(processBits) == Lua64Folder ? Lua32Folder : Lua64Folder;

    /// <summary>A script of the width this process does not run.</summary>
    public static bool IsOtherWidthScript(string name, int processBits) =>
        name.StartsWith(OtherScriptFolder(processBits), StringComparison.Ordinal);
}
