/*
 * Fixes the asset type of the generic synchronous loads so that each kind has a plain method. A
 * Sync form loads the bundle and its missing dependencies, takes a reference and reads; a
 * FromBundle form reads from a bundle that an earlier call loaded. The working order is therefore
 * one Sync call or LoadAssetBundleSync per bundle, FromBundle calls after it, and
 * UnloadAssetBundle to give the reference back.
 */
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>The synchronous loads the scripts call, one kind each.</summary>
public sealed partial class ResourceManager
{
    /// <summary>
    /// Returns null, after an error line, when the bundle is already loaded, so calling it for two
    /// objects of one bundle fails the second time unless the bundle was unloaded in between.
    /// </summary>
    public GameObject? LoadGameObjectSync(string abName, string assetName) => LoadAssetSync<GameObject>(abName, assetName);

    public GameObject? LoadGameObjectSyncFromBundle(string abName, string assetName) => LoadAssetSyncFromBundle<GameObject>(abName, assetName);

    public GameObject?[]? LoadGameObjectsSync(string abName, string[] assetNames) => LoadAssetsSync<GameObject>(abName, assetNames);

    public GameObject?[]? LoadGameObjectsSyncFromBundle(string abName, string[] assetNames) => LoadAssetsSyncFromBundle<GameObject>(abName, assetNames);

    public Sprite? LoadSpriteSync(string abName, string assetName) => LoadAssetSync<Sprite>(abName, assetName);

    public Sprite? LoadSpriteSyncFromBundle(string abName, string assetName) => LoadAssetSyncFromBundle<Sprite>(abName, assetName);

    /// <summary>
    /// Three names still take one reference on the bundle and one on each dependency, so a single
    /// UnloadAssetBundle balances the call.
    /// </summary>
    public Sprite?[]? LoadSpritesSync(string abName, string[] assetNames) => LoadAssetsSync<Sprite>(abName, assetNames);

    public Sprite?[]? LoadSpritesSyncFromBundle(string abName, string[] assetNames) => LoadAssetsSyncFromBundle<Sprite>(abName, assetNames);

    public Texture? LoadTextureSync(string abName, string assetName) => LoadAssetSync<Texture>(abName, assetName);

    public Texture? LoadTextureSyncFromBundle(string abName, string assetName) => LoadAssetSyncFromBundle<Texture>(abName, assetName);

    public Texture?[]? LoadTexturesSync(string abName, string[] assetNames) => LoadAssetsSync<Texture>(abName, assetNames);

    /// <summary>
    /// A null array means the names or the bundle were refused; otherwise slot i belongs to
    /// assetNames[i].
    /// </summary>
    public Texture?[]? LoadTexturesSyncFromBundle(string abName, string[] assetNames) => LoadAssetsSyncFromBundle<Texture>(abName, assetNames);

    public AudioClip? LoadAudioClipSync(string abName, string assetName) => LoadAssetSync<AudioClip>(abName, assetName);

    public AudioClip? LoadAudioClipSyncFromBundle(string abName, string assetName) => LoadAssetSyncFromBundle<AudioClip>(abName, assetName);

    public AudioClip?[]? LoadAudioClipsSync(string abName, string[] assetNames) => LoadAssetsSync<AudioClip>(abName, assetNames);

    public AudioClip?[]? LoadAudioClipsSyncFromBundle(string abName, string[] assetNames) => LoadAssetsSyncFromBundle<AudioClip>(abName, assetNames);

    /// <summary>
    /// The typed asynchronous loads have no material or shader form, so scripts read these two
    /// kinds within the call.
    /// </summary>
    public Material? LoadMaterialSync(string abName, string assetName) => LoadAssetSync<Material>(abName, assetName);

    public Material? LoadMaterialSyncFromBundle(string abName, string assetName) => LoadAssetSyncFromBundle<Material>(abName, assetName);

    public Material?[]? LoadMaterialsSync(string abName, string[] assetNames) => LoadAssetsSync<Material>(abName, assetNames);

    public Material?[]? LoadMaterialsSyncFromBundle(string abName, string[] assetNames) => LoadAssetsSyncFromBundle<Material>(abName, assetNames);

    public Shader? LoadShaderSync(string abName, string assetName) => LoadAssetSync<Shader>(abName, assetName);

    /// <summary>
    /// Takes the same route by which InitPrimaryBundles reads its shader variants, once
    /// LoadAssetBundleDirect has loaded the bundle.
    /// </summary>
    public Shader? LoadShaderSyncFromBundle(string abName, string assetName) => LoadAssetSyncFromBundle<Shader>(abName, assetName);

    public Shader?[]? LoadShadersSync(string abName, string[] assetNames) => LoadAssetsSync<Shader>(abName, assetNames);

    public Shader?[]? LoadShadersSyncFromBundle(string abName, string[] assetNames) => LoadAssetsSyncFromBundle<Shader>(abName, assetNames);
}
