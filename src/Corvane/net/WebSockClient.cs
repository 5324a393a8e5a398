using Corvane.Engine;
using Corvane.Engine.Formats;
using Corvane.Runtimes.Web;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// The game server connection: opens the WebSocket with the login token, frames outgoing commands as
/// "cmd|buffer", queues incoming "event|payload" frames for the network manager, and reports open, close
/// and error to the script table Network. Main thread only; the token never reaches a log line.
/// </summary>
public sealed class WebSockClient : IClient
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(5);

    private WebSocketClient? client;

    public void OnRegister() => client = null;

    public void OnDeregister() => Close();

    /// <summary>0 when the open was started, -1 when it failed at once.</summary>
    public int ConnectServer(string url, string session)
    {
        try
        {
            if (Connected())
            {
                Close();
                Log.Error("当前链接未关闭，进行链接前关闭以前的链接，请重试");
            }
            else if (client is { State: WebSocketClientState.Connecting } pending)
            {
                Abandon(pending);
            }
            // Escaped so a token cannot change the address; signed tokens are URL-safe and pass unchanged.
            var socket = new WebSocketClient(string.Format("{0}?jwt={1}", url, Uri.EscapeDataString(session ?? "")));
            client = socket;
            socket.ConnectTimeout = ConnectTimeout;
            socket.OnOpen += OnOpen;
            socket.OnClosed += OnClosed;
            socket.OnError += OnError;
            socket.OnMessage += OnMessage;
            socket.Open();
            return 0;
        }
        catch (Exception e)
        {
            Log.Error(string.Format("建立链接失败:{0}", e.Message));
            return -1;
        }
    }

    // A socket still connecting when a new one is asked for would open a second session nobody can close.
    private void Abandon(WebSocketClient pending)
    {
        pending.OnOpen -= OnOpen;
        pending.OnClosed -= OnClosed;
        pending.OnError -= OnError;
        pending.OnMessage -= OnMessage;
        pending.Close();
    }

    public bool Connected() => client is { IsOpen: true };

    public void Send(string cmd, string? buffer)
    {
        if (!Connected())
        {
            Log.Info("[-] no send...");
            return;
        }
        client!.Send(GameFrame.Format(cmd, buffer));
    }

    public void Close()
    {
        if (Connected())
        {
            Log.Info("[+] WebClient Close()");
            client!.Close();
        }
        else
        {
            Log.Info("[+] WebClient already Closed.");
            // A socket still connecting is given up too, so it cannot open behind the caller's back.
            client?.Close();
        }
        client = null;
    }

    public void CallLuaFunction(string fullName, string? message)
    {
        var lua = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua);
        if (lua == null) return;
        using var func = lua.GetFunction(fullName);
        if (ScriptFunction.IsNullOrDead(func)) return;
        func!.Call(message);
    }

    private void OnOpen(WebSocketClient socket)
    {
        Log.Info(string.Format("[+] 成功建立到{0}的链接.", socket));
        CallLuaFunction(ScriptEntryPoints.NetworkOnConnect.Name, null);
    }

    private void OnClosed(WebSocketClient socket, ushort code, string reason)
    {
        Log.Error(string.Format("链接关闭, 错误码({0}), 错误信息[{1}]", code, reason));
        CallLuaFunction(ScriptEntryPoints.NetworkOnDisconnect.Name, reason);
    }

    private void OnError(WebSocketClient socket, string error)
    {
        Log.Error(string.Format("websocket错误: {0}", error));
        CallLuaFunction(ScriptEntryPoints.NetworkOnDisconnect.Name, error);
    }

    private void OnMessage(WebSocketClient socket, string text)
    {
        try
        {
            if (GameFrame.TryParse(text, out var name, out var payload))
                NetworkManager.AddEvent(name, payload);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("websocket消息错误:{0}", e.Message));
            CallLuaFunction(ScriptEntryPoints.NetworkOnException.Name, text);
        }
    }
}
