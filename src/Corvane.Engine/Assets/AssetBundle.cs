using Corvane.Engine.Assets.Format;

namespace Corvane.Engine.Assets;

/// <summary>
/// A loaded bundle: an index of named assets of several kinds, decoded on first read and kept for later reads.
/// Main thread only. A bundle name can be loaded once at a time; unload it before loading it again.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> s_loaded = [];

    private readonly BundleFile _file;
    private readonly Dictionary<string, List<int>> _entriesByName = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private readonly EngineObject?[] _assets;
    private readonly bool[] _decoding;

    internal static void ResetLoaded() => s_loaded.Clear();

    private AssetBundle(BundleFile file, string source)
    {
        _file = file;
        Name = file.Name;
        Source = source;
        _assets = new EngineObject?[file.Entries.Count];
        _decoding = new bool[file.Entries.Count];
        for (var i = 0; i < file.Entries.Count; i++)
        {
            var name = file.Entries[i].Name;
            if (!_entriesByName.TryGetValue(name, out var indices))
            {
                _entriesByName[name] = indices = [];
                _names.Add(name);
            }
            indices.Add(i);
        }
    }

    /// <summary>Where the bundle was read from: a path, an archive path or a URL.</summary>
    public string Source { get; }

    /// <summary>Every bundle loaded and not yet unloaded, in load order.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => [.. s_loaded];

    /// <summary>The loaded bundle of that name (the extension may be left off), or null.</summary>
    public static AssetBundle? FindLoaded(string bundleName)
    {
        foreach (var bundle in s_loaded)
        {
            if (bundle.Name == bundleName || bundle.Name == BundleFormat.WithExtension(bundleName))
                return bundle;
        }
        return null;
    }

    /// <summary>
    /// Loads a bundle from a file, or from "&lt;archive&gt;!&lt;entry&gt;" inside a package archive. A missing or
    /// broken file, or a bundle whose name is already loaded, logs an error and gives null.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        BundleFile file;
        try
        {
            file = BundleFile.Parse(BundleSource.Read(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            ReportUnopened(path, e);
            return null;
        }
        return Register(file, path);
    }

    /// <summary>Reads and checks the file on a worker; the bundle is registered on the main thread on a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var request = new AssetBundleCreateRequest();
        _ = Task.Run(() =>
        {
            try
            {
                var file = BundleFile.Parse(BundleSource.Read(path), path);
                MainThread.Post(() => request.Complete(Register(file, path)));
            }
            catch (Exception e)
            {
                MainThread.Post(() =>
                {
                    ReportUnopened(path, e);
                    request.Complete(null);
                });
            }
        });
        return request;
    }

    // A missing bundle is the engine log's business; one that is there but broken is content the developer must hear of.
    private static void ReportUnopened(string path, Exception e)
    {
        var text = $"Unable to open asset bundle '{path}': {e.Message}";
        if (e is InvalidDataException)
            Log.Failure(text);
        else
            Log.Error(text);
    }

    internal static AssetBundle? Register(BundleFile file, string source)
    {
        ThrowIfNotMainThread();
        if (FindLoaded(file.Name) is { } loaded && loaded.Name == file.Name)
        {
            Log.Error($"Cannot load asset bundle '{file.Name}' from '{source}': it is already loaded from '{loaded.Source}'; unload it first");
            return null;
        }
        var bundle = new AssetBundle(file, source);
        s_loaded.Add(bundle);
        return bundle;
    }

    public bool Contains(string assetName)
    {
        ThrowIfDestroyed();
        return _entriesByName.ContainsKey(assetName);
    }

    /// <summary>The asset names of the index, each once, in index order.</summary>
    public string[] GetAllAssetNames()
    {
        ThrowIfDestroyed();
        return [.. _names];
    }

    /// <summary>
    /// Unloads the bundle's data. With <paramref name="unloadAllLoadedObjects"/> every asset read from it is
    /// destroyed too (textures, sprites, materials, templates die; instances made from a template stay, but the
    /// assets they point at are dead); without it those assets stay alive while referenced (see
    /// <see cref="LooseAssets"/>) and a new load decodes fresh copies.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsAlive)
            return;
        ThrowIfNotMainThread();
        s_loaded.Remove(this);
        for (var i = 0; i < _assets.Length; i++)
        {
            if (unloadAllLoadedObjects)
                DestroyImmediate(_assets[i]);
            else if (_assets[i] is { IsAlive: true } kept)
            {
                // A template the world kept among its roots would never go, nor the textures it shows.
                (kept as GameObject)?.LeaveWorldRoots();
                LooseAssets.Adopt(kept);
            }
        }
        Array.Clear(_assets);
        MarkDestroyed();
    }

    private static void ThrowIfNotMainThread()
    {
        if (!MainThread.IsMainThread)
            throw new InvalidOperationException("asset bundles are loaded and unloaded on the main thread");
    }

    /// <summary>Destroying a bundle object is unloading it and keeping its assets.</summary>
    private protected override void DestroyCore() => Unload(unloadAllLoadedObjects: false);
}
