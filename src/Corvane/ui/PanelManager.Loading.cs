using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Loading panel templates from their bundles and placing the copies in their layers.</summary>
public sealed partial class PanelManager
{
    private const string UiLayer = "UI";

    /// <summary>
    /// Starts the referencing load of asset <paramref name="assetName"/> from the bundle named after the lower-cased
    /// short name. False when the resource manager refused the load (it logs why): then no completion will come.
    /// </summary>
    private bool BeginLoad(string shortName, string assetName, Action<GameObject?> completed)
    {
        var resources = Resources();
        var bundle = BundleFile(shortName.ToLowerInvariant());
        // A referencing load is admitted only for a bundle neither loaded nor loading.
        var busy = resources.HasRequests(bundle) || resources.GetLoadedAssetBundle(bundle) != null;
        var answered = false;
        resources.LoadAssetAsync<GameObject>(bundle, assetName, asset =>
        {
            answered = true;
            completed(GaveBackMissing(bundle, asset) ? null : (GameObject)asset!);
        });
        return !busy && (answered || resources.HasRequests(bundle));
    }

    private ResourceManager Resources() =>
        ResManager ?? throw new InvalidOperationException("PanelManager needs the resource manager, which is not registered");

    private static string BundleFile(string bundle) =>
        bundle.EndsWith(AppConst.ExtName, StringComparison.Ordinal) ? bundle : bundle + AppConst.ExtName;

    /// <summary>
    /// True when the load brought no template. The reference the load took on a bundle that lacks it is given
    /// back, since no panel behaviour will ever do so and the bundle would stay loaded, refusing every retry.
    /// </summary>
    private bool GaveBackMissing(string bundle, object? asset)
    {
        if (asset != null) return false;
        var resources = Resources();
        if (resources.GetLoadedAssetBundle(bundle) != null) resources.UnloadAssetBundle(bundle, false);
        return true;
    }

    private void OnCreateLoaded(string name, string panelName, GameObject? template, ScriptFunction? func)
    {
        _opening.Remove(name);
        if (template == null)
        {
            Log.Error("PanelManager.Create failed, asset is nothing:" + panelName);
            func?.Release();
            return;
        }
        var pop = IsPop(name);
        var copy = Place(template, pop, panelName);
        if (!pop)
        {
            HideCurrent(null);
            SetCurrent(copy.Transform);
        }
        Register(copy, panelName, pop);
        CallOnce(func);
    }

    private void OnPreloadLoaded(string name, string panelName, GameObject? template, ScriptFunction? func)
    {
        if (template == null)
        {
            Log.Error("PanelManager.Preload failed, asset is nothing:" + panelName);
            func?.Release();
            return;
        }
        var pop = IsPop(name);
        var copy = Place(template, pop, panelName);
        // Hidden at once, so the panel's "Awake" waits until it is first shown.
        copy.SetActive(false);
        Register(copy, panelName, pop);
        _dormant.Add(panelName);
        CallOnce(func);
    }

    /// <summary>A copy of the template as the last child of its layer, named and on the "UI" layer.</summary>
    private GameObject Place(GameObject template, bool pop, string panelName)
    {
        var copy = GameObject.Instantiate(template, pop ? Pops : Windows);
        copy.Name = panelName;
        copy.Layer = LayerMask.NameToLayer(UiLayer);
        return copy;
    }

    /// <summary>Adds the panel's behaviour (which binds its script table at once), registers it and stretches the copy over its layer.</summary>
    private void Register(GameObject copy, string panelName, bool pop)
    {
        var panel = copy.AddComponent<LuaBehaviour>();
        panel.ViewType = pop ? ViewType.ViewPop : ViewType.ViewWindow;
        _panels[panelName] = panel;
        copy.Transform.LocalScale = Vector3.One;
        if (copy.Transform is RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
    }
}
