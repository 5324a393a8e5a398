using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Scripting;
using Corvane.Tests.Resources;

namespace Corvane.Tests.UI;

/// <summary>
/// The layer objects of the first scene, the Lua, resource and panel managers on "GameRoot", panel templates
/// in real bundles, and scripts whose "Event.Brocast" records every change with what <c>Current</c> said meanwhile.
/// </summary>
internal sealed class PanelStage : IDisposable
{
    /// <summary>The first scene's layer objects, tagged as the panel manager finds them.</summary>
    internal const string Layers = """
        {
          "tags": ["GuiCamera", "Canvas", "Windows", "Pops", "Walls"],
          "objects": [
            { "name": "GuiCamera", "tag": "GuiCamera", "layer": "UI", "components": [ { "type": "Camera", "orthographic": true } ] },
            {
              "name": "Canvas", "tag": "Canvas", "layer": "UI",
              "components": [ { "type": "RectTransform" }, { "type": "Canvas", "renderMode": "ScreenSpaceOverlay" } ],
              "children": [
                { "name": "Windows", "tag": "Windows", "layer": "UI", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
                { "name": "Pops", "tag": "Pops", "layer": "UI", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
                { "name": "Walls", "tag": "Walls", "layer": "UI", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] }
              ]
            }
          ]
        }
        """;

    private const string EventScript = """
        Event = {}
        changes = {}
        function Event.Brocast(name, old, new)
            changes[#changes + 1] = { name = name, old = old, new = new, current = Corvane.LuaHelper.GetPanelManager().Current }
        end
        """;

    private const string MainScript = """
        require "Event"
        calls = {}
        function record(text) return function() calls[#calls + 1] = text end end
        function Main() panels = Corvane.LuaHelper.GetPanelManager() end
        """;

    public PanelStage(bool withEvents = true)
    {
        Res = new ResourceFixture();
        HostComponents.Register();
        EngineObject.DontDestroyOnLoad(Res.Lua.GameObject);
        Res.Host.Host.LoadScene(Layers);
        Panels = Res.Lua.GameObject.AddComponent<PanelManager>();
        AppFacade.Me.AddManager(ManagerName.Panel, Panels);
        Res.Host.WriteScript("Event.lua", withEvents ? EventScript : "");
        Res.Host.WriteScript("Main.lua", MainScript);
    }

    public ResourceFixture Res { get; }

    public PanelManager Panels { get; }

    public IReadOnlyList<string> Logs => Res.Logs;

    /// <summary>Adds the bundle of panel <paramref name="shortName"/>: its template is 300×200, centred and offset, so stretching shows.</summary>
    public void Panel(string shortName)
    {
        var template = $$"""
            { "name": "{{shortName}}Panel", "components": [
                { "type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 200], "anchoredPosition": [40, 30] } ] }
            """;
        Res.Bundle(shortName.ToLowerInvariant() + ".assetbundle").Add(shortName + "Panel", AssetKind.GameObject, ResourceFixture.Text(template));
    }

    /// <summary>Installs the device, initialises the registry and runs "Main".</summary>
    public void Start()
    {
        Res.Start();
        Res.Lua.InitStart();
    }

    public void Run(string chunk) => Res.Lua.DoString(chunk);

    public object? Eval(string expression) => Res.Lua.GetLuaState()!.DoString("return " + expression)?[0];

    public string Calls() => (string)Eval("table.concat(calls, '|')")!;

    /// <summary>A script function the manager takes over, recording <paramref name="text"/> into "calls".</summary>
    public ScriptFunction Recorder(string text) => Res.Function("record('" + text + "')");

    /// <summary>Runs the script call, then steps until <paramref name="condition"/> holds (bundle fetches finish on worker threads).</summary>
    public void Do(string chunk, Func<bool> condition)
    {
        Run(chunk);
        Res.StepUntil(condition);
    }

    /// <summary>Opens a window from the scripts and waits until it is current.</summary>
    public void Open(string shortName) =>
        Do("panels:CreatePanel('" + shortName + "')", () => CurrentName == shortName + "Panel");

    public string? CurrentName => Panels.Current?.GameObject.Name;

    public Transform Windows => Panels.Windows!;

    public Transform Pops => Panels.Pops!;

    public GameObject? Find(string panelName) => Windows.Find(panelName)?.GameObject ?? Pops.Find(panelName)?.GameObject;

    public static IEnumerable<Transform> Children(Transform parent) => Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild);

    public int ChangeCount => Convert.ToInt32(Eval("#changes"), CultureInfo.InvariantCulture);

    /// <summary>The names in change <paramref name="index"/> (1-based): old, new and the current window the scripts saw meanwhile.</summary>
    public (string? Old, string? New, string? Seen) Change(int index)
    {
        string? NameOf(string field) => (Eval($"changes[{index}].{field}") as Transform)?.GameObject.Name;
        Assert.Equal("Panel_Changed", Eval($"changes[{index}].name"));
        return (NameOf("old"), NameOf("new"), NameOf("current"));
    }

    public int Count(string text) => Res.Count(text);

    public void Dispose() => Res.Dispose();
}
