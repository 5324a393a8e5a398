using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

public sealed partial class NetworkManager
{
    private ScriptFunction? _onSocket;

    /// <summary>Starts the scripts' network module and captures its message handler.</summary>
    public void OnInit()
    {
        using (var start = LuaManager?.GetFunction("Network.Start"))
        {
            start?.Call();
        }
        _onSocket = LuaManager?.GetFunction("Network.OnSocket");
        if (_onSocket == null) Log.Error("[-] 脚本[Network]中没有[OnSocket]方法处理到来的消息.");
    }

    public void Unload()
    {
        using var unload = LuaManager?.GetFunction("Network.Unload");
        unload?.Call();
    }
}
