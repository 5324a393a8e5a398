using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Opens, hides, closes and destroys the UI panels for the scripts. Windows show one at a time: opening one
/// hides the current window and remembers it, closing the current one brings the remembered one back.
/// Pop-ups (short names ending in "Ex") lie over the windows and never take part in that. Main thread only.
/// </summary>
[NotSceneComponent("a manager: the facade adds it to \"GameRoot\" at start")]
[ScriptClass("Corvane", Order = ScriptOrder.PanelManager)]
public sealed partial class PanelManager : Manager
{
    private const string PanelSuffix = "Panel";
    private const string PopSuffix = "Ex";
    private const int OpenedCapacity = 16;

    private readonly Dictionary<string, LuaBehaviour> _panels = new(StringComparer.Ordinal);
    private readonly MyStack _opened = new(OpenedCapacity);
    private readonly List<string> _opening = [];
    // Preloaded panels whose behaviour has not woken yet, so it has not given back its bundle reference.
    private readonly HashSet<string> _dormant = new(StringComparer.Ordinal);

    private Transform? _guiCamera;
    private Transform? _canvas;
    private Transform? _windows;
    private Transform? _pops;
    private Transform? _walls;
    private Transform? _current;

    public Transform? GuiCamera => Layer(ref _guiCamera, "GuiCamera");

    public Transform? Canvas => Layer(ref _canvas, "Canvas");

    public Transform? Windows => Layer(ref _windows, "Windows");

    public Transform? Pops => Layer(ref _pops, "Pops");

    public Transform? Walls => Layer(ref _walls, "Walls");

    /// <summary>The current window; null until the first window opens.</summary>
    public Transform? Current => _current;

    public void CreatePanel(string name) => CreatePanel(name, null);

    /// <summary>Shows the panel, creating it on first use; <paramref name="func"/> is called once it is shown.</summary>
    public void CreatePanel(string name, ScriptFunction? func)
    {
        RequireName(name);
        if (_opening.Contains(name))
        {
            func?.Release();
            return;
        }
        var panelName = name + PanelSuffix;
        if (!TryGetPanel(panelName, out var panel))
        {
            _opening.Add(name);
            if (!BeginLoad(name, panelName, template => OnCreateLoaded(name, panelName, template, func)))
            {
                _opening.Remove(name);
                func?.Release();
            }
            return;
        }
        if (panel.ViewType == ViewType.ViewWindow)
        {
            HideCurrent(panelName);
            SetCurrent(panel.Transform);
        }
        _dormant.Remove(panelName);
        panel.GameObject.SetActive(true);
        CallOnce(func);
    }

    public void PreloadPanel(string name) => PreloadPanel(name, null);

    /// <summary>Creates the panel hidden when it does not exist yet; <paramref name="func"/> is called once it exists.</summary>
    public void PreloadPanel(string name, ScriptFunction? func)
    {
        RequireName(name);
        var panelName = name + PanelSuffix;
        if (TryGetPanel(panelName, out _))
        {
            func?.Release();
            return;
        }
        if (!BeginLoad(name, panelName, template => OnPreloadLoaded(name, panelName, template, func)))
            func?.Release();
    }

    /// <summary>The registered panels whose own object is active, as transforms.</summary>
    public Transform[] GetAllActivePanels()
    {
        var active = new List<Transform>(_panels.Count);
        foreach (var panel in _panels.Values)
        {
            if (panel.IsAlive && panel.GameObject.ActiveSelf) active.Add(panel.Transform);
        }
        return [.. active];
    }

    public void ShowWalls() => Walls?.GameObject.SetActive(true);

    public void HideWalls() => Walls?.GameObject.SetActive(false);

    private static bool IsPop(string shortName) => shortName.EndsWith(PopSuffix, StringComparison.Ordinal);

    private static void RequireName(string? name)
    {
        if (string.IsNullOrEmpty(name)) throw new PanelNameException("PanelManager: the panel name is null or empty");
    }

    // A registry entry whose object went away behind the manager's back counts as not registered.
    private bool TryGetPanel(string panelName, out LuaBehaviour panel)
    {
        if (_panels.TryGetValue(panelName, out panel!) && panel.IsAlive) return true;
        _panels.Remove(panelName);
        _dormant.Remove(panelName);
        return false;
    }

    private static void CallOnce(ScriptFunction? func)
    {
        if (ScriptFunction.IsNullOrDead(func)) return;
        try
        {
            func!.Call();
        }
        finally
        {
            func!.Release();
        }
    }

    // Found by tag on first use; a missing layer is looked for again on the next read.
    private static Transform? Layer(ref Transform? cache, string tag)
    {
        if (!EngineObject.IsNullOrDead(cache)) return cache;
        cache = TagRegistry.IsRegistered(tag) ? GameObject.FindWithTag(tag)?.Transform : null;
        return cache;
    }
}
