namespace Corvane.Engine.Assets;

public sealed partial class AssetBundle
{
    /// <summary>The asset of that name whose kind gives a <typeparamref name="T"/>, or null when the bundle has none.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => (T?)LoadAsset(name, typeof(T));

    /// <summary>The asset of that name whose kind gives <paramref name="type"/> (or a type derived from it), or null.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!_entriesByName.TryGetValue(name, out var indices))
            return null;
        foreach (var index in indices)
        {
            if (AssetKinds.Find(_file.Entries[index].Kind) is { } decoder && type.IsAssignableFrom(decoder.AssetType))
                return Decode(index, decoder);
        }
        return null;
    }

    /// <summary>Reads the asset on a later frame, on the main thread; the request's asset is null when there is none.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        var request = new AssetBundleRequest();
        MainThread.Post(() => request.Complete(IsAlive ? LoadAsset(name, type) : null));
        return request;
    }

    /// <summary>Every asset whose kind gives a <typeparamref name="T"/>, in index order.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject
    {
        ThrowIfDestroyed();
        var assets = new List<T>();
        for (var i = 0; i < _file.Entries.Count; i++)
        {
            if (AssetKinds.Find(_file.Entries[i].Kind) is { } decoder && typeof(T).IsAssignableFrom(decoder.AssetType) && Decode(i, decoder) is T asset)
                assets.Add(asset);
        }
        return [.. assets];
    }

    /// <summary>
    /// Destroys one asset read from a loaded bundle; the bundle decodes it again on the next read.
    /// Templates are not single assets: unload their bundle instead.
    /// </summary>
    public static void UnloadAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is GameObject or Component or AssetBundle)
            throw new ArgumentException($"'{asset.Name}' is not a single asset; unload its bundle instead", nameof(asset));
        foreach (var bundle in s_loaded)
        {
            var index = Array.IndexOf(bundle._assets, asset);
            if (index >= 0)
                bundle._assets[index] = null;
        }
        DestroyImmediate(asset);
    }

    private EngineObject? Decode(int index, AssetKinds.Decoder decoder)
    {
        if (_assets[index] is { IsAlive: true } cached)
            return cached;
        var entry = _file.Entries[index];
        if (_decoding[index])
        {
            Log.Failure($"Asset '{entry.Name}' ({entry.Kind}) of bundle '{Name}' refers to itself");
            return null;
        }
        _decoding[index] = true;
        try
        {
            var asset = decoder.Decode(new AssetSource(this, entry.Name, entry.Kind, _file.Payload(entry)));
            if (string.IsNullOrEmpty(asset.Name))
                asset.Name = entry.Name;
            _assets[index] = asset;
            return asset;
        }
        catch (Exception e)
        {
            Log.Failure($"Failed to load asset '{entry.Name}' ({entry.Kind}) from bundle '{Name}': {e.Message}");
            return null;
        }
        finally
        {
            _decoding[index] = false;
        }
    }
}
