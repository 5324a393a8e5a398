using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Assets.Web;

namespace Corvane;

/// <summary>The frame-stepped routines of the asynchronous loads: serving a queue, loading a bundle, fetching one file.</summary>
public sealed partial class ResourceManager
{
    private IEnumerator OnLoadAsset(string abName, AssetBundleInfo? bundleInfo)
    {
        if (bundleInfo == null)
        {
            yield return OnLoadAssetBundle(abName);
            bundleInfo = GetLoadedAssetBundle(abName);
            if (bundleInfo == null)
            {
                FailRequests(abName);
                yield break;
            }
        }
        if (!_loadRequests.TryGetValue(abName, out var requests))
        {
            Log.Error("OnLoadAsset failed, not found requests by key:" + abName);
            yield break;
        }
        while (requests.Count > 0)
        {
            var request = requests.Dequeue();
            if (request.Reference) IncreaseLoadedAssetBundleRef(abName);
            object? result = null;
            if (request.AssetName != null)
            {
                var read = bundleInfo.LoadAssetAsync(request.AssetName, request.Type!);
                yield return read;
                result = read?.Asset;
                if (requests.Count == 0) RemoveQueue(abName, requests);
            }
            else if (request.AssetNames != null)
            {
                var assets = new EngineObject?[request.AssetNames.Length];
                for (var i = 0; i < assets.Length; i++)
                {
                    var read = bundleInfo.LoadAssetAsync(request.AssetNames[i], request.Type!);
                    yield return read;
                    assets[i] = read?.Asset;
                }
                result = assets;
                if (requests.Count == 0) RemoveQueue(abName, requests);
            }
            else
            {
                RemoveQueue(abName, requests);
            }
            request.Callback(result);
            Pool.Put(request);
        }
        Pool.Put(requests);
    }

    /// <summary>
    /// Drops the entry only while it is this routine's queue: once a bundle-only request removed it, a later request
    /// may have started a queue of its own under the same name.
    /// </summary>
    private void RemoveQueue(string abName, Queue<LoadAssetRequest> requests)
    {
        if (_loadRequests.TryGetValue(abName, out var current) && ReferenceEquals(current, requests))
            _loadRequests.Remove(abName);
    }

    /// <summary>The bundle or a dependency failed to load: every queued request hears null, references still taken.</summary>
    private void FailRequests(string abName)
    {
        Log.Error("OnLoadAsset failed, broken bundle:" + abName);
        if (!_loadRequests.Remove(abName, out var requests))
        {
            Log.Error("OnLoadAsset failed, not found requests by key:" + abName);
            return;
        }
        while (requests.Count > 0)
        {
            var request = requests.Dequeue();
            if (request.Reference) IncreaseLoadedAssetBundleRef(abName);
            request.Callback(null);
            Pool.Put(request);
        }
        Pool.Put(requests);
    }

    /// <summary>Fetches the missing dependencies one after another in manifest order, then the bundle itself.</summary>
    private IEnumerator OnLoadAssetBundle(string abName)
    {
        var dependencies = GetAllDependencies(abName);
        foreach (var dependency in dependencies)
        {
            if (!_loadedAssetBundles.ContainsKey(dependency)) yield return OnLoadAssetBundleFromCache(dependency);
        }
        if (!_loadedAssetBundles.ContainsKey(abName)) yield return OnLoadAssetBundleFromCache(abName);
    }

    private IEnumerator OnLoadAssetBundleFromCache(string abName)
    {
        if (_progressing.Contains(abName))
        {
            // Another routine fetches it; whether that succeeds is for the completeness test to tell.
            while (_progressing.Contains(abName)) yield return null;
            yield break;
        }
        var url = GetAssetUri(abName);
        var hash = _assetBundleManifest?.GetAssetBundleHash(abName) ?? default;
        var fetch = BundleWebRequest.Get(url, hash, 0);
        _progressing.Add(abName);
        _fetches[abName] = fetch;
        yield return fetch;

        var bundle = fetch.IsHttpError || fetch.IsNetworkError ? null : fetch.AssetBundle;
        if (fetch.IsHttpError || fetch.IsNetworkError)
            Log.Error("OnLoadAssetBundleFromCache Exception: url:" + url + "\n" + fetch.Error);
        fetch.Dispose();
        _fetches.Remove(abName);
        _progressing.Remove(abName);
        if (bundle == null) yield break;
        if (_loadedAssetBundles.ContainsKey(abName))
        {
            Log.Error("OnLoadAssetBundleFromCache Exception, bundle is loaded, can't add to _loadedAssetBundles" + abName);
            // Nothing would ever unload the fetched copy.
            bundle.Unload(false);
            yield break;
        }
        _loadedAssetBundles.Add(abName, new AssetBundleInfo(bundle));
    }
}
