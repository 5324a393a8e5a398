using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Scripting;

namespace Corvane;

public sealed partial class ResourceManager
{
    private const string VariantsName = "Variants";

    private HashSet<string> _retarget = new(StringComparer.Ordinal);

    /// <summary>Reads the retarget list and loads the bundle manifest; called once the data folder is current.</summary>
    public void Initialize()
    {
        var downloads = AppDataUtil.GetDic<string, bool>(AppConst.RetargetFile, AppConst.RetargetKey, true)!;
        _retarget = new HashSet<string>(downloads.Keys, StringComparer.Ordinal);
        _assetBundleManifest = LoadManifestDirect();
    }

    /// <summary>The manifest bundle is named after the platform folder and has no extension; it stays registered.</summary>
    private AssetBundleManifest? LoadManifestDirect()
    {
        try
        {
            var name = AppConst.SubPath ?? throw new InvalidOperationException("no platform folder on this platform");
            var path = GetAssetPath(name);
            var bundle = AssetBundle.LoadFromFile(path);
            _loadedAssetBundles.Add(name, new AssetBundleInfo(bundle));
            if (bundle == null) throw new FileNotFoundException("no asset bundle at " + path, path);
            return bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)
                ?? throw new InvalidDataException(path + " holds no " + AssetBundleManifest.AssetName);
        }
        catch (Exception e)
        {
            Log.Error("AssetBundleManifest Load failed,\n" + e.Message);
            return null;
        }
    }

    /// <summary>Loads the bundles the game keeps for its whole run, warms up the shaders of the first, then calls <paramref name="func"/>.</summary>
    public void InitPrimaryBundles(string[] abNames, ScriptFunction? func)
    {
        if (abNames == null || abNames.Length == 0)
        {
            Report("InitPrimaryBundles failed, 'abNames' is null or empty");
            func?.Release();
            return;
        }
        _primaryBundles = new HashSet<string>(StringComparer.Ordinal);
        foreach (var abName in abNames)
        {
            var name = WithExtension(abName);
            LoadAssetBundleDirect(name, true);
            _primaryBundles.Add(name);
        }
        var variants = LoadAssetSyncFromBundle<ShaderVariantCollection>(abNames[0], VariantsName);
        if (variants != null && !variants.IsWarmedUp) variants.WarmUp();
        if (ScriptFunction.IsNullOrDead(func)) return;
        try
        {
            func!.Call();
        }
        finally
        {
            func!.Dispose();
        }
    }

    public void LoadAssetBundleSync(string? abName)
    {
        if (TryBundleName(abName, out var name))
            LoadAssetBundleDirect(name, true);
    }

    public void UnloadAssetBundle(string? abName) => UnloadAssetBundle(abName, false);

    /// <summary>Gives back one reference for <paramref name="abName"/>; with <paramref name="force"/> a bundle that goes also destroys its assets.</summary>
    public void UnloadAssetBundle(string? abName, bool force)
    {
        if (TryBundleName(abName, out var name))
            UnloadAssetBundleDirect(name, force);
    }

    public void UnloadAsset(EngineObject? obj)
    {
        if (obj == null)
        {
            Report("unload failed, obj is null");
            return;
        }
        try
        {
            AssetBundle.UnloadAsset(obj);
        }
        catch (ArgumentException e)
        {
            Report("unload failed, " + e.Message);
        }
    }

    /// <summary>
    /// A referencing load (<paramref name="reference"/> true) loads what is missing and takes one reference; a reading
    /// load only returns a bundle that is loaded. Each refuses the other's case with one error line and null.
    /// </summary>
    [ScriptIgnore]
    public AssetBundleInfo? LoadAssetBundleDirect(string abName, bool reference)
    {
        var entry = GetLoadedAssetBundle(abName);
        if (entry != null)
        {
            if (!reference) return entry;
            Report("LoadAssetBundleDirect 读取错误，重复加载资源:" + abName);
            return null;
        }
        if (!reference)
        {
            Report("LoadAssetBundleDirect 读取错误，资源未完全加载:" + abName);
            return null;
        }
        if (!HasManifest(abName)) return null;
        LoadAssetBundleDependenciesDirect(abName);
        IncreaseLoadedAssetBundleRef(abName);
        return GetLoadedAssetBundle(abName);
    }

    /// <summary>The registry entry, but only when every cached dependency of the bundle is registered too.</summary>
    [ScriptIgnore]
    public AssetBundleInfo? GetLoadedAssetBundle(string abName)
    {
        if (!_loadedAssetBundles.TryGetValue(abName, out var entry)) return null;
        if (_dependencies.TryGetValue(abName, out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                if (!_loadedAssetBundles.ContainsKey(dependency)) return null;
            }
        }
        return entry;
    }

    /// <summary>All dependencies in the manifest's load order, cached until the bundle is unloaded by name.</summary>
    [ScriptIgnore]
    public string[] GetAllDependencies(string abName)
    {
        if (_dependencies.TryGetValue(abName, out var cached)) return cached;
        // Without a manifest there is nothing to cache; the load entry points refuse before this.
        if (_assetBundleManifest == null) return [];
        var dependencies = _assetBundleManifest.GetAllDependencies(abName);
        _dependencies[abName] = dependencies;
        return dependencies;
    }

    /// <summary>Takes one reference for <paramref name="abName"/> on the bundle and on each of its cached dependencies.</summary>
    [ScriptIgnore]
    public void IncreaseLoadedAssetBundleRef(string abName)
    {
        if (_loadedAssetBundles.TryGetValue(abName, out var entry)) entry.RefIncrease(abName);
        else Log.Error("IncreaseAssetBundleRef Exception, not found AssetBundleInfo:" + abName);

        if (!_dependencies.TryGetValue(abName, out var dependencies))
        {
            Log.Error("IncreaseAssetBundleRef Exception, not found AssetBundleInfo dependencies:" + abName);
            return;
        }
        foreach (var dependency in dependencies)
        {
            if (_loadedAssetBundles.TryGetValue(dependency, out var info)) info.RefIncrease(abName);
            else Log.Error("IncreaseAssetBundleRef Exception, not found AssetBundleInfo dependency:" + abName);
        }
    }

    /// <summary>Loads and dependency lookups need the manifest; while it is missing they are refused in order.</summary>
    private bool HasManifest(string abName)
    {
        if (_assetBundleManifest != null) return true;
        Report("LoadAssetBundle failed, AssetBundleManifest is not loaded, abName:" + abName);
        return false;
    }

    private void LoadAssetBundleDependenciesDirect(string abName)
    {
        foreach (var dependency in GetAllDependencies(abName))
        {
            if (!_loadedAssetBundles.ContainsKey(dependency)) LoadAssetBundleFromFileDirect(dependency);
        }
        if (!_loadedAssetBundles.ContainsKey(abName)) LoadAssetBundleFromFileDirect(abName);
    }

    /// <summary>Registers the bundle even when the file gave none, so reads from it fail in order later.</summary>
    private void LoadAssetBundleFromFileDirect(string abName)
    {
        try
        {
            var bundle = AssetBundle.LoadFromFile(GetAssetPath(abName));
            _loadedAssetBundles.Add(abName, new AssetBundleInfo(bundle));
        }
        catch (Exception e)
        {
            Log.Error("LoadAssetBundleFromFileDirect failed, abName:" + abName + "\n" + e.Message);
        }
    }

    private void UnloadAssetBundleDirect(string abName, bool force)
    {
        if (GetLoadedAssetBundle(abName) == null)
        {
            Log.Warning("UnloadAssetBundleDirect failed, invalid asset bundle:" + abName);
            return;
        }
        UnloadDependenciesDirect(abName, force);
        UnloadAssetBundleInternal(abName, abName, force);
    }

    private void UnloadDependenciesDirect(string abName, bool force)
    {
        if (!_dependencies.Remove(abName, out var dependencies)) return;
        foreach (var dependency in dependencies)
            UnloadAssetBundleInternal(dependency, abName, force);
    }

    private void UnloadAssetBundleInternal(string abName, string refName, bool force)
    {
        if (!_loadedAssetBundles.TryGetValue(abName, out var entry))
        {
            Log.Warning("UnloadAssetBundleInternal failed, invalid asset bundle :" + abName + " refName:" + refName);
            return;
        }
        entry.RefDecrease(refName);
        if (_primaryBundles.Contains(abName)) return;
        if (_loadRequests.ContainsKey(abName))
        {
            Log.Error("UnloadAssetBundleInternal failed, some requests remain to be loaded. abName:" + abName + " refName:" + refName);
            return;
        }
        if (!entry.IsUnused()) return;
        entry.Unload(force);
        _loadedAssetBundles.Remove(abName);
    }
}
