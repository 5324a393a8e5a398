/*
 * Gives scripts the named values behind the build choices MySDK reports; the enums register by
 * their ScriptOrder values, not by their order here, so AreaSymbol (121) precedes BTSymbol (122).
 */
using System.Diagnostics.CodeAnalysis;
using Corvane.Scripting;

namespace Corvane;

[ScriptEnum("", Order = ScriptOrder.PublishSymbol)]
public enum PublishSymbol
{
    Release = 0,
    LocalDebug = 1,
}

[ScriptEnum("", Order = ScriptOrder.BTSymbol)]
[SuppressMessage("Naming", "CA1707", Justification = "Scripts name these values.")]
public enum BTSymbol
{
    BT_1 = 0,
    BT_100 = 100,
}

[ScriptEnum("", Order = ScriptOrder.AreaSymbol)]
public enum AreaSymbol
{
    Inland = 0,
    Outland = 1,
}

[ScriptEnum("", Order = ScriptOrder.CashSymbol)]
public enum CashSymbol
{
    Rmb = 0,
    Dollar = 1,
}

[ScriptEnum("", Order = ScriptOrder.SDKSymbol)]
public enum SDKSymbol
{
    Default = 0,
    Quick = 1,
    /// <summary>
    /// NodeSymbol.Xiao7 is 1, so a cast between the two enums changes the meaning.
    /// </summary>
    Xiao7 = 2,
    Yougu = 3,
}

[ScriptEnum("", Order = ScriptOrder.NodeSymbol)]
public enum NodeSymbol
{
    /// <summary>
    /// Zero, so MySDK.Unbind's reset of Node to default lands here.
    /// </summary>
    Local = 0,
    Xiao7 = 1,
    Jt = 2,
    St1 = 3,
    [ScriptIgnore]
    St2 = 4,
    [ScriptIgnore]
    St3 = 5,
    [ScriptIgnore]
    St9 = 11,
}
