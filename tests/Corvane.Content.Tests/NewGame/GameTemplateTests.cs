/*
 * Writes a new game from the template into a temporary folder and checks the files, the settings
 * taken from the folder's name, and that the result builds for each platform those settings list.
 * The refusal test gives folders that cannot hold a game and checks both the reason and that
 * nothing was added to them.
 */
using Corvane.Content.NewGame;
using Corvane.Engine.Formats;

namespace Corvane.Content.Tests.NewGame;

public sealed class GameTemplateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("corvane-new-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_new_game_has_its_settings_one_script_one_panel_bundle_and_the_primary_bundles_and_builds()
    {
        // The spaces and capitals test how ids are made: the display name keeps them, while the
        // game id and the end of the package id are lower case without spaces.
        var game = Path.Combine(_root, "Star Fox 2");

        var written = GameTemplate.Write(game);

        Assert.Equal(
            ["assets/emojis/FrameEmojiData.data.json", "assets/hello/HelloPanel.prefab.json", "assets/sharedmats/Default.mat.json",
             "assets/sharedshaders/Variants.variants.json", "game.settings.json", "lua/Main.lua"],
            written);
        var settings = GameSettings.Read(Path.Combine(game, GameSettings.FileName));
        Assert.Equal(("Star Fox 2", "starfox2", "com.example.starfox2", "Hello"), (settings.Name, settings.GameId, settings.PackageId, settings.StartPanel));

        foreach (var platform in settings.Platforms)
        {
            // The output goes beside the game folder, so building adds nothing to the source that
            // the next platform reads.
            var result = new ContentBuilder(CommandLine.Parse(["build", game, "--platform", platform, "--out", Path.Combine(_root, "out")]), TextWriter.Null).Build();
            var list = File.ReadAllText(result.FilesList);
            foreach (var bundle in new[] { "hello", "sharedshaders", "sharedmats", "emojis" })
                Assert.Contains(bundle + ".assetbundle|", list, StringComparison.Ordinal);
            Assert.Contains("Lua64/Main.lua|", list, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("taken", "a new game needs a new or empty folder")]
    [InlineData("2fast", "the folder's name must start with a letter")]
    public void A_folder_that_cannot_hold_a_new_game_is_refused(string name, string reason)
    {
        var game = Path.Combine(_root, name);
        // Only this case gets a folder with a file in it. The other folder does not exist, so its
        // refusal can come from the name alone.
        if (name == "taken")
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(game).FullName, "mine.txt"), "keep");

        var e = Assert.Throws<BuildException>(() => GameTemplate.Write(game));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // A refusal must leave the user's file as the only one, and no files at all for the bad
        // name, whether or not the folder exists.
        Assert.Equal(name == "taken" ? ["mine.txt"] : [], Directory.Exists(game) ? Directory.GetFiles(game).Select(Path.GetFileName) : []);
    }
}
