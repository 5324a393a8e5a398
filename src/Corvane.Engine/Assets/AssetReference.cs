namespace Corvane.Engine.Assets;

/// <summary>
/// "bundle/asset" texts by which templates and materials point at assets of this or another bundle, e.g.
/// "ui/Button" or "sharedshaders/UI-Default". The bundle part is a bundle name with or without ".assetbundle";
/// the asset part is everything after the first "/". The builder makes the named bundles dependencies, so
/// they are loaded by the time a reference is resolved.
/// </summary>
public static class AssetReference
{
    public static bool TryParse(string? reference, out string bundleName, out string assetName)
    {
        bundleName = assetName = "";
        var slash = reference?.IndexOf('/') ?? -1;
        if (slash <= 0 || slash == reference!.Length - 1)
            return false;
        bundleName = reference[..slash];
        assetName = reference[(slash + 1)..];
        return true;
    }

    /// <summary>Reads the referenced asset from its loaded bundle; logs an error and gives null when it is not there.</summary>
    public static T? Resolve<T>(string reference) where T : EngineObject
    {
        if (!TryParse(reference, out var bundleName, out var assetName))
        {
            Log.Error($"'{reference}' is not an asset reference (\"bundle/asset\")");
            return null;
        }
        var bundle = AssetBundle.FindLoaded(bundleName);
        if (bundle is null)
        {
            Log.Error($"Asset reference '{reference}': bundle '{bundleName}' is not loaded");
            return null;
        }
        var asset = bundle.LoadAsset<T>(assetName);
        if (asset is null)
            Log.Error($"Asset reference '{reference}': bundle '{bundle.Name}' has no {typeof(T).Name} '{assetName}'");
        return asset;
    }
}
