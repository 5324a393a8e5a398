/*
 * Writes a game.settings.json into a platform's folder of a temporary build, reads it with
 * GameOfBuild.Read and hands the result to the host with GameOfBuild.Apply. Read returns null
 * where there is no game to find, while settings that cannot be used end in a StartupException.
 * Apply sets static values of the host, which is why Dispose resets the process state.
 */
using Corvane.Engine;
using Corvane.Player.Startup;
using Corvane.Player.Tests.Support;

namespace Corvane.Player.Tests.Startup;

/// <summary>The game a content build carries: read from the platform's folder, given to the host, refused with the file and the reason.</summary>
public sealed class GameOfBuildTests : IDisposable
{
    /// <summary>
    /// A complete, valid set of settings; its values differ from one another, so a mix-up of two
    /// keys would show in the assertions.
    /// </summary>
    private const string Settings = """
        { "name": "Orbit", "gameId": "77", "node": "Jt", "packageId": "com.example.orbit", "publishVersion": "2.00",
          "platforms": ["iOS"], "startPanel": "Hello" }
        """;

    private readonly TempDirectory _temp = new();

    public void Dispose()
    {
        ProcessState.ResetAll();
        _temp.Dispose();
    }

    private string Write(string platform, string text)
    {
        // The iOS settings land in iOS/Configs/game.settings.json below the build folder.
        var file = _temp.Combine(platform, "Configs", "game.settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void The_platforms_settings_give_the_host_its_game_id_and_node()
    {
        var file = Write("iOS", Settings);

        var game = GameOfBuild.Read(_temp.Path, RuntimePlatform.IPhonePlayer);
        GameOfBuild.Apply(game!.Value);

        Assert.Equal((file, "com.example.orbit"), (game.Value.File, game.Value.Settings.PackageId));
        // Apply returns nothing; its effect is read from the statics, gameId in AppConst.AppName
        // and node in MySDK.Node.
        Assert.Equal(("77", NodeSymbol.Jt), (AppConst.AppName, MySDK.Node));
    }

    [Fact]
    public void Without_a_build_or_without_settings_in_it_there_is_no_game()
    {
        // The settings exist for iOS alone, so the Android read of the same build must not fall
        // back to them.
        Write("iOS", Settings);

        Assert.Null(GameOfBuild.Read(null, RuntimePlatform.Android));
        Assert.Null(GameOfBuild.Read(_temp.Path, RuntimePlatform.Android));
    }

    /// <summary>
    /// The first text has an extra key and also lacks required ones, yet the unknown key is the
    /// reason expected. The second is complete but names a node outside the accepted list.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Orbit", "size": 3 }""", "unknown key \"size\"")]
    [InlineData("""{ "name": "Orbit", "gameId": "77", "node": "St4", "packageId": "com.example.orbit", "publishVersion": "2.00", "platforms": ["iOS"], "startPanel": "Hello" }""", "\"node\" must be one of Local, Xiao7, Jt, St1")]
    public void Settings_the_host_cannot_use_stop_the_start_naming_the_file_and_the_reason(string text, string reason)
    {
        var file = Write("iOS", text);

        // Read and Apply are both inside the lambda, so the test holds whichever of them rejects
        // the settings.
        var e = Assert.Throws<StartupException>(() => GameOfBuild.Apply(GameOfBuild.Read(_temp.Path, RuntimePlatform.IPhonePlayer)!.Value));

        Assert.StartsWith(file + ": ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }
}
