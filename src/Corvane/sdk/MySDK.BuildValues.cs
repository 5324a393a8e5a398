using Corvane.Scripting;

namespace Corvane;

/// <summary>The channel and publishing choices this build was made for.</summary>
[ScriptClass("", Order = ScriptOrder.MySDK)]
public sealed partial class MySDK
{
    public static PublishSymbol Publish => PublishSymbol.Release;
    public static BTSymbol BT => BTSymbol.BT_1;
    public static AreaSymbol Area => AreaSymbol.Inland;
    public static CashSymbol Cash => CashSymbol.Rmb;
    /// <summary>The node the check request names; set from the game's settings (<see cref="GameIdentity"/>).</summary>
    public static NodeSymbol Node { get; internal set; }
}
