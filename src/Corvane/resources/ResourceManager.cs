using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Web;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Owns every loaded asset bundle: the registry with one reference list per bundle, dependency loading from
/// the manifest, synchronous reads and queued asynchronous loads. Main thread only; the asynchronous routines
/// run on this component and end with it.
/// </summary>
[NotSceneComponent("a manager: the facade adds it to \"GameRoot\" at start")]
[ScriptClass("Corvane", Order = ScriptOrder.ResourceManager)]
public sealed partial class ResourceManager : Manager
{
    private readonly Dictionary<string, string[]> _dependencies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleInfo> _loadedAssetBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<LoadAssetRequest>> _loadRequests = new(StringComparer.Ordinal);
    private readonly HashSet<string> _progressing = new(StringComparer.Ordinal);

    // Fetches in flight, so destruction can stop them: a stopped routine never reaches its own clean-up.
    private readonly Dictionary<string, BundleWebRequest> _fetches = new(StringComparer.Ordinal);

    private AssetBundleManifest? _assetBundleManifest;
    private HashSet<string> _primaryBundles = new(StringComparer.Ordinal);

    /// <summary>Where the bundle file is read from: the data folder for names the update downloaded, else the package.</summary>
    internal string GetAssetPath(string abName) => (_retarget.Contains(abName) ? AppConst.AppDataPath : AppConst.AppContentPath) + abName;

    /// <summary>The same choice as <see cref="GetAssetPath"/>, as a URL for web requests.</summary>
    internal string GetAssetUri(string abName) => (_retarget.Contains(abName) ? AppConst.AppDataUrl : AppConst.AppContentUrl) + abName;

    /// <summary>Bundles in the registry, the manifest included.</summary>
    public int LoadedBundleCount => _loadedAssetBundles.Count;

    /// <summary>The registry entry whether or not its dependencies are registered.</summary>
    internal AssetBundleInfo? Registered(string abName) => _loadedAssetBundles.GetValueOrDefault(abName);

    /// <summary>Whether a request queue exists for the bundle, which keeps it from being unloaded.</summary>
    internal bool HasRequests(string abName) => _loadRequests.ContainsKey(abName);

    private static string WithExtension(string abName) =>
        abName.EndsWith(AppConst.ExtName, StringComparison.Ordinal) ? abName : abName + AppConst.ExtName;

    /// <summary>The bundle name a script gave, with its extension; false, after reporting, when it gave none.</summary>
    private static bool TryBundleName(string? abName, out string name)
    {
        if (string.IsNullOrEmpty(abName))
        {
            Report("'abName' is null or empty");
            name = "";
            return false;
        }
        name = WithExtension(abName);
        return true;
    }

    /// <summary>A failure of a call the scripts made: logged with the script stack.</summary>
    private static void Report(string message) => Util.OutputTrace(message);

    /// <summary>Runs when the root object goes: queued requests return to their pools uncalled, every bundle unloads with its assets.</summary>
    protected override void OnDestroy()
    {
        Log.Info("[+++] before ResourceManager remove all loadRequest and bundles.");
        foreach (var fetch in _fetches.Values)
            fetch.Dispose();
        _fetches.Clear();
        foreach (var requests in _loadRequests.Values)
        {
            while (requests.Count > 0)
                Pool.Put(requests.Dequeue());
            Pool.Put(requests);
        }
        foreach (var info in _loadedAssetBundles.Values)
            info.Unload(true);
        Log.Info("[+++] after ResourceManager remove all loadRequest and bundles.");
    }
}
