using Corvane.Engine;
using Corvane.Engine.Assets;

namespace Corvane;

/// <summary>
/// One registered bundle: the loaded bundle (null when the file gave none) and one reference entry per load
/// that holds it, each naming the bundle whose load took it.
/// </summary>
public sealed class AssetBundleInfo
{
    private readonly List<string> _references = [];
    private AssetBundle? _bundle;

    public AssetBundleInfo(AssetBundle? bundle) => _bundle = bundle;

    /// <summary>The loaded bundle, or null when none was loaded or after <see cref="Unload"/>.</summary>
    public AssetBundle? Bundle => _bundle;

    public IReadOnlyList<string> References => _references;

    public void RefIncrease(string name) => _references.Add(name);

    public void RefDecrease(string name) => _references.Remove(name);

    public bool IsUnused() => _references.Count == 0;

    /// <summary>With <paramref name="force"/> the assets read from the bundle are destroyed too; without it they stay alive.</summary>
    public void Unload(bool force)
    {
        _bundle?.Unload(force);
        _bundle = null;
    }

    public T? LoadAsset<T>(string assetName) where T : EngineObject
    {
        if (EngineObject.IsNullOrDead(_bundle))
        {
            Log.Error("LoadAsset Exception, invalid bundle. -> " + assetName);
            return null;
        }
        return _bundle!.LoadAsset<T>(assetName);
    }

    /// <summary>The pending read of the asset, or null (after an error line) when there is no bundle to read from.</summary>
    public AssetBundleRequest? LoadAssetAsync(string assetName, Type kind)
    {
        if (EngineObject.IsNullOrDead(_bundle))
        {
            Log.Error("LoadAssetAsync Exception, invalid bundle. -> " + assetName);
            return null;
        }
        return _bundle!.LoadAssetAsync(assetName, kind);
    }
}
