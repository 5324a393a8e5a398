using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// The scripts' one connection to the game server and their HTTP reads. Incoming frames wait in a queue
/// that is handed to "Network.OnSocket" once per frame, in arrival order. Main thread only.
/// </summary>
[NotSceneComponent("a manager: the facade adds it to \"GameRoot\" at start")]
[ScriptClass("Corvane", Order = ScriptOrder.NetworkManager)]
public sealed partial class NetworkManager : Manager
{
    // One queue per application, shared by every network manager; filled by the socket's notifications.
    private static readonly Queue<(string Event, string Data)> sEvents = new();

    private readonly WebSockClient socket = new();

    internal static void ResetEvents() => sEvents.Clear();

    /// <summary>Queues one incoming message for the next per-frame step.</summary>
    public static void AddEvent(string eventName, string data) => sEvents.Enqueue((eventName, data));

    protected override void Awake() => socket.OnRegister();

    // Each pair leaves the queue before its call, so a script error leaves the rest for the next frame.
    protected override void Update()
    {
        while (sEvents.Count > 0)
        {
            var (name, data) = sEvents.Dequeue();
            if (!ScriptFunction.IsNullOrDead(_onSocket)) _onSocket!.Call(name, data);
        }
    }

    protected override void OnDestroy()
    {
        socket.OnDeregister();
        sEvents.Clear();
        _onSocket?.Release();
        _onSocket = null;
        Log.Info("~NetworkManager was destroy");
    }
}
