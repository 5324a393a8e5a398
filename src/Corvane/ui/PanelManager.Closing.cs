using System.Numerics;
using Corvane.Engine;

namespace Corvane;

/// <summary>Closing and destroying panels, and bringing back the window below the current one.</summary>
public sealed partial class PanelManager
{
    /// <summary>Closes the current window, keeping it hidden, and returns to the previous one.</summary>
    public void ClosePanel() => CloseCurrent(destroy: false);

    /// <summary>Hides a pop-up, or closes the named window when it is the current one.</summary>
    public void ClosePanel(string name)
    {
        RequireName(name);
        var panelName = name + PanelSuffix;
        if (!TryGetPanel(panelName, out var panel))
        {
            Log.Error("PanelManager.Close failed, not found panel by name:" + panelName);
            return;
        }
        if (IsPop(name))
        {
            panel.GameObject.SetActive(false);
            return;
        }
        if (IsCurrent(panelName)) CloseCurrent(destroy: false);
    }

    /// <summary>Closes the current window like <see cref="ClosePanel()"/>, destroying it.</summary>
    public void DestroyPanel() => CloseCurrent(destroy: true);

    /// <summary>Destroys the named panel, closing it first when it is the current window.</summary>
    public void DestroyPanel(string name)
    {
        RequireName(name);
        var panelName = name + PanelSuffix;
        if (!TryGetPanel(panelName, out var panel))
        {
            Log.Error("PanelManager.Destroy failed, not found panel by name:" + panelName);
            return;
        }
        if (IsCurrent(panelName))
        {
            CloseCurrent(destroy: true);
            return;
        }
        // Its name may stay in the stack: closing back to it later loads it again.
        Unregister(panelName, panel.GameObject);
    }

    private bool IsCurrent(string panelName) => !EngineObject.IsNullOrDead(_current) && _current!.GameObject.Name == panelName;

    private void CloseCurrent(bool destroy)
    {
        if (_opened.Count == 0)
        {
            Log.Error("PanelManger.Close failed, opened stack is empty");
            return;
        }
        if (EngineObject.IsNullOrDead(_current))
        {
            Log.Error("PanelManager.Close failed, current is null");
            return;
        }
        var previous = _opened.Pop();
        if (TryGetPanel(previous, out var panel))
        {
            LeaveCurrent(destroy);
            SetCurrent(panel.Transform);
            panel.GameObject.SetActive(true);
            return;
        }
        var shortName = previous[..^PanelSuffix.Length];
        if (!BeginLoad(shortName, previous, template => OnReopenLoaded(previous, template, destroy)))
            Log.Error("PanelManager.Close failed, asset is nothing:" + previous);
    }

    /// <summary>A window destroyed while it was remembered comes back as its template made it, not stretched.</summary>
    private void OnReopenLoaded(string panelName, GameObject? template, bool destroy)
    {
        if (template == null)
        {
            Log.Error("PanelManager.Close failed, asset is nothing:" + panelName);
            return;
        }
        var copy = GameObject.Instantiate(template);
        copy.Name = panelName;
        copy.Layer = LayerMask.NameToLayer(UiLayer);
        var panel = copy.GetComponent<LuaBehaviour>() ?? copy.AddComponent<LuaBehaviour>();
        panel.ViewType = ViewType.ViewWindow;
        copy.Transform.SetParent(Windows, worldPositionStays: true);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = Vector3.One;
        LeaveCurrent(destroy);
        SetCurrent(copy.Transform);
        _panels[panelName] = panel;
    }

    /// <summary>The current window goes: destroyed and unregistered, or only hidden.</summary>
    private void LeaveCurrent(bool destroy)
    {
        if (EngineObject.IsNullOrDead(_current)) return;
        var window = _current!.GameObject;
        if (destroy) Unregister(window.Name, window);
        else window.SetActive(false);
    }

    private void Unregister(string panelName, GameObject panelObject)
    {
        _panels.Remove(panelName);
        // A panel that never woke still holds the reference its load took.
        if (_dormant.Remove(panelName)) ResManager?.UnloadAssetBundle(panelName[..^PanelSuffix.Length].ToLowerInvariant(), false);
        EngineObject.Destroy(panelObject);
    }

    /// <summary>Hides the current window and remembers it, unless it is <paramref name="samePanel"/> being shown again.</summary>
    private void HideCurrent(string? samePanel)
    {
        if (EngineObject.IsNullOrDead(_current)) return;
        var window = _current!.GameObject;
        window.SetActive(false);
        if (window.Name != samePanel) _opened.Push(window.Name);
    }
}
