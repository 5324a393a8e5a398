namespace Corvane.Tests.Sdk;

public sealed class ChannelBuildValuesTests
{
    [Fact]
    public void The_node_is_St1_by_name_and_number()
    {
        Assert.Equal(NodeSymbol.St1, MySDK.Node);
        Assert.Equal("St1", MySDK.Node.ToString());
        Assert.Equal(3, (int)MySDK.Node);
        Assert.Equal(11, (int)NodeSymbol.St9);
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
        Assert.Equal(3, (int)SDKSymbol.Yougu);
    }
}
