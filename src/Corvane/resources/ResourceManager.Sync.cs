/*
 * Runs a load to its end before returning. The Sync forms check and complete the names through
 * DiagnoseAsset or DiagnoseAssets, then LoadAssetDirect or LoadAssetsDirect gets the bundle entry
 * from LoadAssetBundleDirect and reads from it. The reference flag decides which state of the
 * bundle is accepted: true needs one not yet loaded, false one already loaded with its cached
 * dependencies.
 */
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Reads assets within the call: the plain forms take a reference on the bundle, the FromBundle forms only read.</summary>
public sealed partial class ResourceManager
{
    /// <summary>Checks the names of a single-asset load and gives the bundle name its extension.</summary>
    private static bool DiagnoseAsset(ref string abName, string? assetName)
    {
        if (!TryBundleName(abName, out var name))
            return false;
        if (string.IsNullOrEmpty(assetName))
        {
            Report("'assetName' is null or empty");
            return false;
        }
        // Written only after both checks, so a refused call leaves the caller's name untouched; a
        // name that already ends in the extension stays the same.
        abName = name;
        return true;
    }

    /// <summary>Checks the names of a several-asset load; an empty array passes.</summary>
    private static bool DiagnoseAssets(ref string abName, string[]? assetNames)
    {
        if (!TryBundleName(abName, out var name))
            return false;
        if (assetNames == null)
        {
            Report("'assetNames' is either null or invalid length");
            return false;
        }
        abName = name;
        return true;
    }

    /// <summary>
    /// Looks abName up exactly as given, so a direct caller must supply the extension that
    /// DiagnoseAsset would add.
    /// </summary>
    [ScriptIgnore]
    public T? LoadAssetDirect<T>(string abName, string assetName, bool reference) where T : EngineObject
    {
        var entry = LoadAssetBundleDirect(abName, reference);
        if (entry == null)
        {
            Log.Error("LoadAssetDirect failed, abName:" + abName);
            return null;
        }
        // With reference true the reference is already taken here, so a failed asset read still
        // leaves the bundle held until UnloadAssetBundle.
        return entry.LoadAsset<T>(assetName);
    }

    [ScriptIgnore]
    public T?[]? LoadAssetsDirect<T>(string abName, string[] assetNames, bool reference) where T : EngineObject
    {
        var entry = LoadAssetBundleDirect(abName, reference);
        if (entry == null)
        {
            Log.Error("LoadAssetsDirect failed, abName:" + abName);
            return null;
        }
        // One bundle entry serves all names, so a referencing call takes one reference however
        // many there are; zero names give an empty array, not null.
        var assets = new T?[assetNames.Length];
        for (var i = 0; i < assetNames.Length; i++)
            assets[i] = entry.LoadAsset<T>(assetNames[i]);
        return assets;
    }

    [ScriptIgnore]
    public T? LoadAssetSync<T>(string abName, string assetName) where T : EngineObject =>
        DiagnoseAsset(ref abName, assetName) ? LoadAssetDirect<T>(abName, assetName, true) : null;

    /// <summary>
    /// Does not wait for an asynchronous load: a bundle still being fetched is refused, where the
    /// asynchronous FromBundle form would queue.
    /// </summary>
    [ScriptIgnore]
    public T? LoadAssetSyncFromBundle<T>(string abName, string assetName) where T : EngineObject =>
        DiagnoseAsset(ref abName, assetName) ? LoadAssetDirect<T>(abName, assetName, false) : null;

    [ScriptIgnore]
    public T?[]? LoadAssetsSync<T>(string abName, string[] assetNames) where T : EngineObject =>
        DiagnoseAssets(ref abName, assetNames) ? LoadAssetsDirect<T>(abName, assetNames, true) : null;

    [ScriptIgnore]
    public T?[]? LoadAssetsSyncFromBundle<T>(string abName, string[] assetNames) where T : EngineObject =>
        DiagnoseAssets(ref abName, assetNames) ? LoadAssetsDirect<T>(abName, assetNames, false) : null;
}
