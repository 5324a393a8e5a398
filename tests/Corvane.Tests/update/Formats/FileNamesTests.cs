/*
 * Checks the rules FileNames applies to relative names in a file list: which kind a name is, which
 * script folder belongs to a process width, and whether a name stays under a root. All of them
 * work on the text of the name.
 */
namespace Corvane.Tests.Update.Formats;

public sealed class FileNamesTests
{
    /// <summary>
    /// Matching is case-sensitive: "configs/" is not the configuration folder, and ".LUA" is not a
    /// script ending. The .xjson row is neither plain data nor open to retargeting, so those two
    /// answers are not simple opposites.
    /// </summary>
    [Theory]
    [InlineData("Configs/items.json", true, true, false)]
    [InlineData("Lua64/main.lua", false, true, false)]
    [InlineData("Lua32/Game/Bag.lua", false, true, false)]
    [InlineData("ui/bag.assetbundle", false, false, true)]
    [InlineData("data/table.xjson", false, false, false)]
    [InlineData("configs/lower.json", false, true, false)]
    [InlineData("notes.LUA", false, false, true)]
    public void Names_are_classified_by_folder_and_ending(string name, bool configuration, bool plainData, bool mayRetarget)
    {
        Assert.Equal(configuration, FileNames.IsConfiguration(name));
        Assert.Equal(plainData, FileNames.IsPlainData(name));
        Assert.Equal(mayRetarget, FileNames.MayRetarget(name));
    }

    [Theory]
    [InlineData(64, "Lua64/", "Lua32/")]
    [InlineData(32, "Lua32/", "Lua64/")]
    public void Each_process_width_has_its_script_folder(int bits, string own, string other)
    {
        Assert.Equal(own, FileNames.ScriptFolder(bits));
        Assert.Equal(other, FileNames.OtherScriptFolder(bits));
        Assert.True(FileNames.IsOtherWidthScript(other + "main.lua", bits));
        Assert.False(FileNames.IsOtherWidthScript(own + "main.lua", bits));
    }

    [Fact]
    public void A_width_other_than_32_or_64_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => FileNames.ScriptFolder(16));
    }

    /// <summary>
    /// Dots are judged by where the path ends up: "Lua64/Game/../main.lua" stays inside, while
    /// "maps/../../escape.bin" climbs one level too far. "..data" is an ordinary folder name. A
    /// trailing slash names a folder, not a file.
    /// </summary>
    [Theory]
    [InlineData("ui/bag.assetbundle", true)]
    [InlineData("Lua64/Game/../main.lua", true)]
    [InlineData("..data/odd but inside.json", true)]
    [InlineData("../escape.lua", false)]
    [InlineData("maps/../../escape.bin", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\server\\share.bin", false)]
    [InlineData("maps/", false)]
    [InlineData("", false)]
    [InlineData("a\0", false)]
    public void Only_names_of_files_under_the_root_are_inside(string name, bool inside)
    {
        Assert.Equal(inside, FileNames.IsFileInside("/device/files/Android/", name));
    }
}
