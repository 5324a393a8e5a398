using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

public sealed partial class NetworkManager
{
    private ScriptFunction? _onSocket;

    /// <summary>Starts the scripts' network module and captures its message handler.</summary>
    public void OnInit()
    {
        using (var start = LuaManager?.GetFunction(ScriptEntryPoints.NetworkStart.Name))
        {
            start?.Call();
        }
        _onSocket?.Release();
        _onSocket = LuaManager?.GetFunction(ScriptEntryPoints.NetworkOnSocket.Name);
        if (_onSocket == null) Log.Error("[-] 脚本[Network]中没有[OnSocket]方法处理到来的消息.");
    }

    public void Unload()
    {
        using var unload = LuaManager?.GetFunction(ScriptEntryPoints.NetworkUnload.Name);
        unload?.Call();
    }

    /// <summary>Opens the game server connection: "host:port" becomes "ws://host:port/ws", the token goes in the query.</summary>
    public void SendConnect(string url, string token)
    {
        url ??= "";
        if (!url.StartsWith("ws://", StringComparison.Ordinal)) url = "ws://" + url;
        if (!url.EndsWith("/ws", StringComparison.Ordinal)) url += "/ws";
        socket.ConnectServer(url, token);
    }

    public void CloseConnect() => socket.Close();

    public bool IsConnected() => socket.Connected();

    public void SendMessage(string cmd, string buffer)
    {
        if (socket.Connected()) socket.Send(cmd, buffer);
    }

    /// <summary>A command without a payload: the frame is "cmd|".</summary>
    public void SendMessage(string cmd) => SendMessage(cmd, "");
}
