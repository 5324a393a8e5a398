/*
 * Pins the channel values that MySDK exposes. Some come from the game settings: Parse reads the
 * JSON, then GameIdentity.Apply turns the node name into a NodeSymbol and stores it with the game
 * id in static members. The rest are defaults and enum numbers.
 */
namespace Corvane.Tests.Sdk;

public sealed class ChannelBuildValuesTests
{
    [Fact]
    public void The_node_comes_from_the_game_settings_by_name_and_keeps_its_number()
    {
        var settings = Corvane.Engine.Formats.GameSettings.Parse("""
            { "name": "Demo", "gameId": "012", "node": "St1", "packageId": "com.example.demo", "publishVersion": "1.00",
              "platforms": ["Android"], "startPanel": "Login" }
            """, "game.settings.json");

        GameIdentity.Apply(settings, "game.settings.json");

        Assert.Equal(NodeSymbol.St1, MySDK.Node);
        Assert.Equal("St1", MySDK.Node.ToString());
        Assert.Equal(3, (int)MySDK.Node);
        Assert.Equal("012", AppConst.AppName);
        // Numbers do not follow position: St9 is the seventh name in the list of nodes but has the
        // number 11.
        Assert.Equal(11, (int)NodeSymbol.St9);
    }

    [Fact]
    public void A_node_the_host_does_not_know_is_refused_naming_the_file_and_the_nodes()
    {
        // Parse accepts the unknown node "St4"; the refusal comes from Apply, which also takes the
        // path shown in the message.
        var settings = Corvane.Engine.Formats.GameSettings.Parse("""
            { "name": "Demo", "gameId": "012", "node": "St4", "packageId": "com.example.demo", "publishVersion": "1.00",
              "platforms": ["Android"], "startPanel": "Login" }
            """, "game.settings.json");

        var e = Assert.Throws<Corvane.Engine.Formats.GameSettingsException>(() => GameIdentity.Apply(settings, "/g/game.settings.json"));

        Assert.Equal("/g/game.settings.json: \"node\" must be one of Local, Xiao7, Jt, St1, St2, St3, St9, not \"St4\"", e.Message);
    }

    [Fact]
    public void The_build_publishes_a_release_with_default_channel_values()
    {
        Assert.Equal(PublishSymbol.Release, MySDK.Publish);
        Assert.Equal(0, (int)MySDK.Publish);
        Assert.Equal(BTSymbol.BT_1, MySDK.BT);
        Assert.Equal(AreaSymbol.Inland, MySDK.Area);
        Assert.Equal(CashSymbol.Rmb, MySDK.Cash);
        Assert.Equal(100, (int)BTSymbol.BT_100);
        // The casts pin the numbers as well as the names, since an enum member reaches Lua as a
        // number.
        Assert.Equal(3, (int)SDKSymbol.Yougu);
    }
}
