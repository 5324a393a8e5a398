/*
 * Checks how a game's settings are read from JSON and how bad settings are reported. Most tests
 * pass text to GameSettings.Parse with a path used for messages; the last two go through Read and
 * the disk. Failures must arrive as GameSettingsException carrying the file and a reason that
 * names the offending key or value.
 */
using Corvane.Engine.Formats;

namespace Corvane.Engine.Tests.Formats;

public sealed class GameSettingsTests
{
    /// <summary>
    /// The server is the last key, so a test can cut it out and leave valid JSON. The game id is
    /// text, which keeps its leading zero.
    /// </summary>
    private const string Good = """
        { "name": "Demo", "gameId": "012", "node": "St1", "packageId": "com.example.demo", "publishVersion": "1.00",
          "platforms": ["Android", "iOS"], "startPanel": "Login", "gameServer": "play.example.com:9000" }
        """;

    [Fact]
    public void Every_key_of_a_good_file_is_read()
    {
        var settings = GameSettings.Parse(Good, "game.settings.json");

        Assert.Equal(("Demo", "012", "St1", "com.example.demo", "1.00", "Login", "play.example.com:9000"),
            (settings.Name, settings.GameId, settings.Node, settings.PackageId, settings.PublishVersion, settings.StartPanel, settings.GameServer));
        Assert.Equal(["Android", "iOS"], settings.Platforms);
    }

    [Fact]
    public void The_game_server_may_be_left_out_and_means_beside_the_check_server()
    {
        // The text cut out begins with the comma before the key, since a trailing comma would be
        // left otherwise. If it no longer matched Good, Replace would change nothing and the
        // assertion would fail on the server address.
        var settings = GameSettings.Parse(Good.Replace(""", "gameServer": "play.example.com:9000" """, " ", StringComparison.Ordinal), "g.json");

        Assert.Equal("", settings.GameServer);
    }

    /// <summary>
    /// Keys are checked in a fixed order and the first problem is reported, so each later row
    /// supplies good values for the keys before the one it tests. With gameId "0,1" the reason is
    /// about gameId, although node and the rest are missing too. Unknown keys are reported ahead of
    /// missing ones, and key names are case-sensitive. In the raw strings "\n" is two characters,
    /// which the JSON parser turns into a line feed.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Demo" ,""", "not JSON")]
    [InlineData("""[1, 2]""", "the settings must be one JSON object")]
    [InlineData("""{ "colour": "red" }""", "unknown key \"colour\" (the keys are name, gameId, node, packageId, publishVersion, platforms, startPanel, gameServer)")]
    [InlineData("""{ "Name": "Demo" }""", "unknown key \"Name\"")]
    [InlineData("""{ "name": "a", "name": "b" }""", "the key \"name\" is given twice")]
    [InlineData("""{ }""", "\"name\" is missing; expected one line of text")]
    [InlineData("""{ "name": "" }""", "\"name\" must be one line of text, not \"\"")]
    [InlineData("""{ "name": "a\nb" }""", "\"name\" must be one line of text")]
    [InlineData("""{ "name": 3 }""", "\"name\" must be one line of text, not 3")]
    [InlineData("""{ "name": "D", "gameId": "0,1" }""", "\"gameId\" must be letters, digits, '.', '_' or '-' (at most 128), not \"0,1\"")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St 1" }""", "\"node\" must be a node name")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "../evil" }""", "\"packageId\" must be a package identifier")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1|2" }""", "\"publishVersion\" must be one line of text without '|'")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1" }""", "\"platforms\" is missing")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1", "platforms": [] }""", "\"platforms\" must be a list of \"Android\" and \"iOS\", each at most once, not []")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1", "platforms": ["Desktop"] }""", "\"platforms\" must be a list")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1", "platforms": ["iOS", "iOS"] }""", "\"platforms\" must be a list")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1", "platforms": ["iOS"] }""", "\"startPanel\" is missing")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1", "platforms": ["iOS"], "startPanel": "Bag/../X" }""", "\"startPanel\" must be a panel's short name")]
    [InlineData("""{ "name": "D", "gameId": "1", "node": "St1", "packageId": "a.b", "publishVersion": "1", "platforms": ["iOS"], "startPanel": "Bag", "gameServer": "ws://host/ws" }""", "\"gameServer\" must be empty or \"host:port\", not \"ws://host/ws\"")]
    public void A_bad_file_is_refused_with_the_file_and_the_reason(string json, string reason)
    {
        // The path is just a label here, as the JSON is passed as text. It must come back in File
        // and at the start of Message, while Reason is matched by a fragment, so rows may give the
        // beginning of a longer text.
        var e = Assert.Throws<GameSettingsException>(() => GameSettings.Parse(json, "/games/demo/game.settings.json"));

        Assert.Equal("/games/demo/game.settings.json", e.File);
        Assert.StartsWith("/games/demo/game.settings.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_refused_naming_it()
    {
        // The fresh GUID names a folder that does not exist, so neither the folder nor the file
        // can be found.
        var path = Path.Combine(Path.GetTempPath(), "corvane-no-game-" + Guid.NewGuid().ToString("N"), GameSettings.FileName);

        var e = Assert.Throws<GameSettingsException>(() => GameSettings.Read(path));

        Assert.Equal(path, e.File);
        Assert.Contains("missing", e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_sample_game_keeps_its_identity_in_its_settings()
    {
        // Climbs five folders from the test output, such as bin/Debug and the framework folder,
        // through the project and tests folders to the root that holds samples. A different output
        // depth would break this path.
        var sample = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "samples", "demo", GameSettings.FileName);

        var settings = GameSettings.Read(sample);

        // Ties the sample to these values, so changing one of them in its settings means changing
        // it here too. Its display name, platforms and server are not compared.
        Assert.Equal(("012", "St1", "com.corvane.demo", "1.00", "Login"), (settings.GameId, settings.Node, settings.PackageId, settings.PublishVersion, settings.StartPanel));
    }
}
