namespace Corvane.Scripting.Native;

/// <summary>Lua 5.1 constants as LuaJIT defines them.</summary>
internal static class Lua
{
    public const int RegistryIndex = -10000;
    public const int GlobalsIndex = -10002;
    public const int MultipleResults = -1;
    public const int NoRef = -2;
    public const int RefNil = -1;

    public const int TNone = -1;
    public const int TNil = 0;
    public const int TBoolean = 1;
    public const int TLightUserdata = 2;
    public const int TNumber = 3;
    public const int TString = 4;
    public const int TTable = 5;
    public const int TFunction = 6;
    public const int TUserdata = 7;
    public const int TThread = 8;

    public const int Ok = 0;
    public const int Yield = 1;

    /// <summary>Room for a lua_Debug record (about 120 bytes on 64-bit), which lua_getstack fills in part.</summary>
    public const int DebugRecordSize = 256;

    public const int GcCollect = 2;
    public const int GcCount = 3;
}
