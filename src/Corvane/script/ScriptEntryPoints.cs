/*
 * Each entry is a get-only static property, built once from the function's name, its parameter
 * list as text, when it is called and, for functions that live in a panel or view table, the kind
 * of table. LuaView passes an entry's Name to its table lookup, so that string has to match the
 * script's function exactly. Static initializers run from top to bottom, so All has to stay below
 * the entries it collects, or it would capture nulls. A new entry reaches All only when it is
 * added to that list by hand.
 */
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Every script function the host calls by name, declared once: the callers look them up through these
/// entries, and the scripting reference lists them from <see cref="All"/>.
/// </summary>
public static class ScriptEntryPoints
{
    /// <summary>
    /// Panels and views share the bare names Awake, OnEnable, OnDisable and OnDestroy, so this text
    /// is what tells such entries apart in a listing.
    /// </summary>
    private const string PanelTable = "panel table";
    private const string ViewTable = "view table";

    /// <summary>
    /// The second argument is plain text that the compiler does not check against any call; empty
    /// means the function gets no arguments. When a call's arguments change, this text has to
    /// change with it.
    /// </summary>
    public static ScriptEntryPoint Main { get; } = new("Main", "",
        "Once the start has brought the resources up to date and run Main.lua: the game begins here.");

    public static ScriptEntryPoint GameOnInitOK { get; } = new("Game.OnInitOK", "", "Right after `Main`, before the network module starts.");

    public static ScriptEntryPoint GameOnDestroy { get; } = new("Game.OnDestroy", "",
        "When the host shuts down (a restart or the end of the game), after `Network.Unload`, before the script state closes.");

    public static ScriptEntryPoint OnLevelWasLoaded { get; } = new("OnLevelWasLoaded", "level: integer", "After a scene was loaded, with its index.");

    public static ScriptEntryPoint OnApplicationPause { get; } = new("OnApplicationPause", "paused: boolean",
        "When the game goes to the background (true) or comes back (false).");

    public static ScriptEntryPoint OnApplicationQuit { get; } = new("OnApplicationQuit", "", "When the game quits; optional.");

    public static ScriptEntryPoint OnEscape { get; } = new("OnEscape", "", "In the frame the Escape (back) key is released, unless its press closed the on-screen keyboard.");

    public static ScriptEntryPoint OnTouch { get; } = new("OnTouch", "x: number, y: number",
        "In the frame the primary pointer is released, with its screen position.");

    public static ScriptEntryPoint NetworkStart { get; } = new("Network.Start", "", "After `Game.OnInitOK`: the network module starts.");

    public static ScriptEntryPoint NetworkOnSocket { get; } = new("Network.OnSocket", "name: string, payload: string",
        "Once per message from the game server (a frame \"name|payload\"), in arrival order, in the next frame step.");

    public static ScriptEntryPoint NetworkOnConnect { get; } = new("Network.OnConnect", "", "When the connection to the game server is open.");

    public static ScriptEntryPoint NetworkOnDisconnect { get; } = new("Network.OnDisconnect", "reason: string",
        "When the connection closed or failed, with the close reason or the error.");

    public static ScriptEntryPoint NetworkOnException { get; } = new("Network.OnException", "message: string",
        "When a message from the game server could not be taken in, with its text.");

    /// <summary>
    /// Declared beside the other network entries, but All places it just before GameOnDestroy to
    /// keep the shutdown order.
    /// </summary>
    public static ScriptEntryPoint NetworkUnload { get; } = new("Network.Unload", "", "When the host shuts down, before `Game.OnDestroy`.");

    /// <summary>
    /// The name is a lookup key, so its spelling has to stay the same as in the scripts.
    /// </summary>
    public static ScriptEntryPoint EventBrocast { get; } = new("Event.Brocast", "event: string, ...",
        "\"Panel_Changed\", old: Transform or nil, new: Transform: whenever the current window changes, before it does.");

    public static ScriptEntryPoint AuxExPanelToast { get; } = new("AuxExPanel.Toast", "message: string",
        "When the channel SDK has a short message for the player.");

    public static ScriptEntryPoint LoginPanelOnTessmarkLogon { get; } = new("LoginPanel.OnTessmarkLogon",
        "ok: boolean, userId: string, userName: string, token: string", "When `MySDK.AutomaticLogin()` logs in the account the SDK reported last.");

    /// <summary>
    /// The transform is passed to panels only; LuaView calls a view's Awake without arguments.
    /// </summary>
    public static ScriptEntryPoint PanelAwake { get; } = new("Awake", "transform: Engine.Transform",
        "When a panel's object is made (a `LuaBehaviour` on an object named like the table, e.g. BagPanel), with its transform.", PanelTable);

    public static ScriptEntryPoint PanelStart { get; } = new("Start", "", "Before the panel's first frame.", PanelTable);

    public static ScriptEntryPoint PanelOnEnable { get; } = new("OnEnable", "", "Each time the panel is shown.", PanelTable);

    public static ScriptEntryPoint PanelOnDisable { get; } = new("OnDisable", "", "Each time the panel is hidden.", PanelTable);

    public static ScriptEntryPoint PanelOnDestroy { get; } = new("OnDestroy", "", "When the panel's object is destroyed.", PanelTable);

    /// <summary>
    /// LuaView reads OnEnable and OnDisable from the table before it calls this, so a script that
    /// assigns either one inside Awake is too late. A table without Awake is simply skipped.
    /// </summary>
    public static ScriptEntryPoint ViewAwake { get; } = new("Awake", "", "When the object a table was given to with `LuaView.AddView` comes to life.", ViewTable);

    /// <summary>
    /// Looked up once and kept, so replacing the function in the table later has no effect on a
    /// live view.
    /// </summary>
    public static ScriptEntryPoint ViewOnEnable { get; } = new("OnEnable", "", "Each time the view's object is enabled.", ViewTable);

    public static ScriptEntryPoint ViewOnDisable { get; } = new("OnDisable", "", "Each time the view's object is disabled.", ViewTable);

    /// <summary>
    /// Looked up only at destruction, so unlike the enable and disable functions, a replacement
    /// made during the view's life is the one called.
    /// </summary>
    public static ScriptEntryPoint ViewOnDestroy { get; } = new("OnDestroy", "", "When the view's object is destroyed.", ViewTable);

    /// <summary>In the order a game meets them.</summary>
    public static IReadOnlyList<ScriptEntryPoint> All { get; } =
    [
        Main, GameOnInitOK, NetworkStart, OnLevelWasLoaded, OnApplicationPause, OnApplicationQuit, OnEscape, OnTouch,
        NetworkOnSocket, NetworkOnConnect, NetworkOnDisconnect, NetworkOnException, EventBrocast, AuxExPanelToast,
        LoginPanelOnTessmarkLogon, NetworkUnload, GameOnDestroy,
        PanelAwake, PanelStart, PanelOnEnable, PanelOnDisable, PanelOnDestroy,
        ViewAwake, ViewOnEnable, ViewOnDisable, ViewOnDestroy,
    ];
}
