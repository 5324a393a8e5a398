/*
 * Checks which resource manager operations Lua scripts can reach, by asking the Lua state for the
 * type of each name. Two name lists feed Probe, which looks each name up on the manager object:
 * names in the first must come back as functions, names in the second as nil. A further test sends
 * the binding an argument list it rejects and looks for the error text.
 */
namespace Corvane.Tests.Resources;

public sealed class ResourceManagerTests : IDisposable
{
    private static readonly string[] ScriptOperations =
    [
        "Initialize", "InitPrimaryBundles", "LoadAssetBundleSync", "LoadAssetBundleAsync", "UnloadAssetBundle", "UnloadAsset",
        "LoadGameObjectSync", "LoadGameObjectSyncFromBundle", "LoadGameObjectsSync", "LoadGameObjectsSyncFromBundle",
        "LoadSpriteSync", "LoadSpriteSyncFromBundle", "LoadSpritesSync", "LoadSpritesSyncFromBundle",
        "LoadTextureSync", "LoadTextureSyncFromBundle", "LoadTexturesSync", "LoadTexturesSyncFromBundle",
        "LoadAudioClipSync", "LoadAudioClipSyncFromBundle", "LoadAudioClipsSync", "LoadAudioClipsSyncFromBundle",
        "LoadMaterialSync", "LoadMaterialSyncFromBundle", "LoadMaterialsSync", "LoadMaterialsSyncFromBundle",
        "LoadShaderSync", "LoadShaderSyncFromBundle", "LoadShadersSync", "LoadShadersSyncFromBundle",
        "LoadGameObjectAsync", "LoadGameObjectAsyncFromBundle", "LoadGameObjectsAsync", "LoadGameObjectsAsyncFromBundle",
        "LoadSpriteAsync", "LoadSpriteAsyncFromBundle", "LoadSpritesAsync", "LoadSpritesAsyncFromBundle",
        "LoadTextureAsync", "LoadTextureAsyncFromBundle", "LoadTexturesAsync", "LoadTexturesAsyncFromBundle",
        "LoadAudioClipAsync", "LoadAudioClipAsyncFromBundle", "LoadAudioClipsAsync", "LoadAudioClipsAsyncFromBundle",
    ];

    /// <summary>
    /// LoadMaterialAsync and LoadShaderAsync belong here although their Sync forms are in the list
    /// above, so exposing either one to scripts makes the test fail.
    /// </summary>
    private static readonly string[] HostOnly =
    [
        "LoadAssetBundleDirect", "GetLoadedAssetBundle", "IncreaseLoadedAssetBundleRef", "GetAllDependencies",
        "GetAssetBundleAndRequests", "LoadAssetDirect", "LoadAssetsDirect", "LoadMaterialAsync", "LoadShaderAsync",
    ];

    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    [Fact]
    public void Scripts_see_the_script_operations_under_Corvane_and_none_of_the_host_only_ones()
    {
        var seen = (string)_res.Lua.GetLuaState()!.DoString("return type(Corvane.ResourceManager)")![0]!;

        Assert.Equal("table", seen);
        Assert.All(Probe(ScriptOperations), t => Assert.Equal("function", t));
        Assert.All(Probe(HostOnly), t => Assert.Equal("nil", t));
    }

    private string[] Probe(string[] names)
    {
        // One compiled function serves the whole list. The spread below runs the lazy Select to
        // its end before the method returns, so the function is disposed only after its last call.
        using var probe = _res.Function("function(rm, name) return type(rm[name]) end");
        return [.. names.Select(n => (string)probe.Invoke(_res.Manager, n)![0]!)];
    }

    [Fact]
    public void An_unsuitable_argument_list_raises_the_binding_error()
    {
        // pcall catches the raised error inside Lua and returns its message as e, so Invoke ends
        // normally and the text is its first result.
        using var call = _res.Function("function(rm) local ok, e = pcall(rm.UnloadAssetBundle, rm, 1, 2, 3) return e end");

        Assert.Contains("invalid arguments to method: Corvane.ResourceManager.UnloadAssetBundle", (string)call.Invoke(_res.Manager)![0]!, StringComparison.Ordinal);
    }
}
