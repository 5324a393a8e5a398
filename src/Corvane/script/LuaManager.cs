namespace Corvane;

public sealed partial class LuaManager : Manager
{
}
