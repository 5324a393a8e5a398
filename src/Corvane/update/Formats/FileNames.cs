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

    /// <summary>
    /// Whether a name from a files list or an archive names a file under <paramref name="root"/> (a folder path
    /// ending in "/"): not absolute, not a folder, and not climbing out with "..". Packaged, unpacked and
    /// downloaded names all pass this one test before anything is written or read for them. A name with a null
    /// character names no file.
    /// </summary>
    public static bool IsFileInside(string root, string name)
    {
        if (name.Length == 0 || name[0] is '/' or '\\' || name.Contains('\0', StringComparison.Ordinal)
            || Path.IsPathRooted(name) || Path.GetFileName(name).Length == 0)
            return false;
        var full = Path.GetFullPath(root);
        return Path.GetFullPath(root + name).StartsWith(full, StringComparison.Ordinal);
    }

    /// <summary>A script of the width this process does not run.</summary>
    public static bool IsOtherWidthScript(string name, int processBits) =>
        name.StartsWith(OtherScriptFolder(processBits), StringComparison.Ordinal);
}
