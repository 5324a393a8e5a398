using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Loads over several frames: requests queue per bundle and one serving routine per queue loads the bundle
/// when needed, reads the assets and calls back in queue order.
/// </summary>
public sealed partial class ResourceManager
{
    [ScriptIgnore]
    public void LoadAssetAsync<T>(string abName, string assetName, Action<object?>? action) where T : EngineObject
    {
        if (DiagnoseAsset(ref abName, assetName)) LoadAssetAsync<T>(abName, assetName, null, true, null, action);
    }

    [ScriptIgnore]
    public void LoadAssetsAsync<T>(string abName, string[] assetNames, Action<object?>? action) where T : EngineObject
    {
        if (DiagnoseAssets(ref abName, assetNames)) LoadAssetAsync<T>(abName, null, assetNames, true, null, action);
    }

    [ScriptIgnore]
    public void LoadAssetAsyncFromBundle<T>(string abName, string assetName, Action<object?>? action) where T : EngineObject
    {
        if (DiagnoseAsset(ref abName, assetName)) LoadAssetAsync<T>(abName, assetName, null, false, null, action);
    }

    [ScriptIgnore]
    public void LoadAssetsAsyncFromBundle<T>(string abName, string[] assetNames, Action<object?>? action) where T : EngineObject
    {
        if (DiagnoseAssets(ref abName, assetNames)) LoadAssetAsync<T>(abName, null, assetNames, false, null, action);
    }

    /// <summary>Queues the request, starting a queue and its serving routine when none runs for the bundle.</summary>
    [ScriptIgnore]
    public void LoadAssetAsync<T>(string abName, string? assetName, string[]? assetNames, bool reference, ScriptFunction? func, Action<object?>? action)
        where T : EngineObject
    {
        if (!Admit(abName, reference, out var bundleInfo, out var requests))
        {
            func?.Release();
            return;
        }
        var request = Pool.Get<LoadAssetRequest>();
        request.Reset(typeof(T), assetName, assetNames, reference, func, action);
        if (requests != null) requests.Enqueue(request);
        else StartQueue(abName, request, bundleInfo);
    }

    public void LoadAssetBundleAsync(string abName) => LoadAssetBundleAsync(abName, null, null);

    public void LoadAssetBundleAsync(string abName, ScriptFunction? func) => LoadAssetBundleAsync(abName, func, null);

    [ScriptIgnore]
    public void LoadAssetBundleAsync(string abName, Action<object?>? action) => LoadAssetBundleAsync(abName, null, action);

    /// <summary>Always a referencing load; the callbacks hear null once the bundle and its dependencies are registered.</summary>
    [ScriptIgnore]
    public void LoadAssetBundleAsync(string abName, ScriptFunction? func, Action<object?>? action)
    {
        if (!TryBundleName(abName, out abName) || !Admit(abName, true, out var bundleInfo, out _))
        {
            func?.Release();
            return;
        }
        var request = Pool.Get<LoadAssetRequest>();
        request.Reset(null, null, null, true, func, action);
        StartQueue(abName, request, bundleInfo);
    }

    /// <summary>
    /// The admission test: a referencing request only for a bundle that is neither loaded nor loading, a reading
    /// request only for one that is loaded or loading.
    /// </summary>
    [ScriptIgnore]
    public bool GetAssetBundleAndRequests(string abName, bool reference, out AssetBundleInfo? bundleInfo, out Queue<LoadAssetRequest>? requests)
    {
        bundleInfo = GetLoadedAssetBundle(abName);
        requests = _loadRequests.GetValueOrDefault(abName);
        if (bundleInfo != null)
        {
            if (!reference) return true;
            Report("LoadAssetAsync 读取错误，重复加载资源:" + abName);
            return false;
        }
        if (requests != null)
        {
            if (!reference) return true;
            Report("LoadAssetAsync 读取错误，资源正在加载中:" + abName);
            return false;
        }
        if (reference) return true;
        Report("LoadAssetAsync 读取错误，资源未完全加载:" + abName);
        return false;
    }

    /// <summary>The admission test, and for a request that would start a bundle load, the manifest it needs.</summary>
    private bool Admit(string abName, bool reference, out AssetBundleInfo? bundleInfo, out Queue<LoadAssetRequest>? requests) =>
        GetAssetBundleAndRequests(abName, reference, out bundleInfo, out requests)
        && (bundleInfo != null || requests != null || HasManifest(abName));

    private void StartQueue(string abName, LoadAssetRequest first, AssetBundleInfo? bundleInfo)
    {
        var requests = Pool.Get<Queue<LoadAssetRequest>>();
        requests.Enqueue(first);
        _loadRequests.Add(abName, requests);
        StartRoutine(OnLoadAsset(abName, bundleInfo));
    }

    private void LoadTypedAsync<T>(string abName, string assetName, bool reference, ScriptFunction? func) where T : EngineObject
    {
        if (DiagnoseAsset(ref abName, assetName)) LoadAssetAsync<T>(abName, assetName, null, reference, func, null);
        else func?.Release();
    }

    private void LoadTypedAsync<T>(string abName, string[] assetNames, bool reference, ScriptFunction? func) where T : EngineObject
    {
        if (DiagnoseAssets(ref abName, assetNames)) LoadAssetAsync<T>(abName, null, assetNames, reference, func, null);
        else func?.Release();
    }
}
