/*
 * Binds the generic LoadTypedAsync to concrete asset types, passing true for a load that brings
 * the bundle in with a reference and false for a read from one already loaded or loading.
 * LoadTypedAsync checks the names, then the request waits in its bundle's queue until OnLoadAsset
 * reads it and calls back. A refused call releases func without calling it, so the script gets no
 * answer then.
 */
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.Rendering;
using Corvane.Scripting;

namespace Corvane;

/// <summary>The asynchronous loads the scripts call, one kind each; the script function hears the result.</summary>
public sealed partial class ResourceManager
{
    /// <summary>
    /// Accepted only while the bundle is neither loaded nor queued; a second asset from the same
    /// bundle has to come through the FromBundle form, even when the first load is still running.
    /// </summary>
    public void LoadGameObjectAsync(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<GameObject>(abName, assetName, true, func);

    public void LoadGameObjectAsyncFromBundle(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<GameObject>(abName, assetName, false, func);

    /// <summary>
    /// The result is one array in the order of assetNames; an empty assetNames still loads the
    /// bundle, takes the reference and yields an empty array.
    /// </summary>
    public void LoadGameObjectsAsync(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<GameObject>(abName, assetNames, true, func);

    public void LoadGameObjectsAsyncFromBundle(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<GameObject>(abName, assetNames, false, func);

    public void LoadSpriteAsync(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<Sprite>(abName, assetName, true, func);

    public void LoadSpriteAsyncFromBundle(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<Sprite>(abName, assetName, false, func);

    public void LoadSpritesAsync(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<Sprite>(abName, assetNames, true, func);

    public void LoadSpritesAsyncFromBundle(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<Sprite>(abName, assetNames, false, func);

    public void LoadTextureAsync(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<Texture>(abName, assetName, true, func);

    /// <summary>
    /// Joins the bundle's queue if there is one, otherwise starts a queue that skips the bundle
    /// load.
    /// </summary>
    public void LoadTextureAsyncFromBundle(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<Texture>(abName, assetName, false, func);

    public void LoadTexturesAsync(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<Texture>(abName, assetNames, true, func);

    public void LoadTexturesAsyncFromBundle(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<Texture>(abName, assetNames, false, func);

    public void LoadAudioClipAsync(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<AudioClip>(abName, assetName, true, func);

    public void LoadAudioClipAsyncFromBundle(string abName, string assetName, ScriptFunction? func) => LoadTypedAsync<AudioClip>(abName, assetName, false, func);

    public void LoadAudioClipsAsync(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<AudioClip>(abName, assetNames, true, func);

    /// <summary>
    /// Clips are read one after another, so requests queued behind this one wait for its last clip.
    /// </summary>
    public void LoadAudioClipsAsyncFromBundle(string abName, string[] assetNames, ScriptFunction? func) => LoadTypedAsync<AudioClip>(abName, assetNames, false, func);
}
