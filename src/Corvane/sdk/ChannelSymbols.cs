namespace Corvane;

public enum PublishSymbol
{
    Release = 0,
    LocalDebug = 1,
}

public enum BTSymbol
{
    BT_1 = 0,
    BT_100 = 100,
}

public enum AreaSymbol
{
    Inland = 0,
    Outland = 1,
}

public enum CashSymbol
{
    Rmb = 0,
    Dollar = 1,
}

public enum SDKSymbol
{
    Default = 0,
    Quick = 1,
    Xiao7 = 2,
    Yougu = 3,
}

public enum NodeSymbol
{
    Local = 0,
    Xiao7 = 1,
    Jt = 2,
    St1 = 3,
    St2 = 4,
    St3 = 5,
    St9 = 11,
}
