/*
 * Builds the tables of script calls for the classes that Lua sees under the Corvane name:
 * utilities, constants, helpers and managers. Corvane() is one list that takes in Behaviour() and
 * Panels() at their places, while Resources() returns a separate sequence because its cases are
 * generated in a loop. Refused fits calls with a wrong number or type of arguments, and Neutral
 * fits calls that pass the binding, often with nil, and are then answered by the host. The chunks
 * expect Lua names such as panels, res, net, sound and lua to be set when they run.
 */
using static Corvane.Tests.Script.Binding.ConformanceCase;

namespace Corvane.Tests.Script.Binding;

internal static partial class ConformanceCases
{
    /// <summary>
    /// Holds the class name as Lua spells it. Being a member of this partial class, it makes the
    /// bare name Util mean this text in all its parts, not the C# type that the other tests call.
    /// </summary>
    private const string Util = "Corvane.Util";

    /// <summary>
    /// Functions without parameters are refused for an extra argument, and methods for a dot call
    /// that leaves out the object. Text parameters accept nil, which is why md5(nil) is a neutral
    /// case. md5file hands its size back as a second result, so md5file(nil) shows ",0": an empty
    /// digest, a comma and the size. OnCallLuaFunc(nil, nil) likewise runs through and logs a
    /// length of 0. CallMethod and CallFunction return a list, so the sum of 2 and 3 is read from
    /// index 1.
    /// </summary>
    private static IEnumerable<ConformanceCase> Corvane() =>
    [
        Refused(Util, "New", "assert(Corvane.Util.New() ~= nil)", "Corvane.Util.New(1)"),
        Refused(Util, "GetTime", "assert(Corvane.Util.GetTime() > 0)", "Corvane.Util.GetTime(1)"),
        Neutral(Util, "md5", "assert(Corvane.Util.md5('abc') == '900150983cd24fb0d6963f7d28e17f72')", "Corvane.Util.md5(nil)", ""),
        Neutral(Util, "md5file", "assert(Corvane.Util.md5file(Corvane.AppConst.AppDataPath .. 'none') == '')",
            "Corvane.Util.md5file(nil)", ",0"),
        Refused(Util, "ClearMemory", "Corvane.Util.ClearMemory()", "Corvane.Util.ClearMemory(true)"),
        Refused(Util, "NetStatus", "assert(Corvane.Util.NetStatus() >= 0)", "Corvane.Util.NetStatus(1)"),
        Neutral(Util, "SetClipboard", "Corvane.Util.SetClipboard('copied') assert(Corvane.Util.GetClipboard() == 'copied')",
            "Corvane.Util.SetClipboard(nil)", ""),
        Refused(Util, "GetClipboard", "assert(type(Corvane.Util.GetClipboard()) == 'string')", "Corvane.Util.GetClipboard(1)"),
        Refused(Util, "Shutdown", "Corvane.Util.Shutdown()", "Corvane.Util.Shutdown(1)"),
        Refused(Util, "NumberString", "assert(Corvane.Util.NumberString(2048) == '2.00KB')", "Corvane.Util.NumberString('big')"),
        Neutral(Util, "CallMethod", "Calc = { add = function(a, b) return a + b end } assert(Corvane.Util.CallMethod('Calc', 'add', 2, 3)[1] == 5)",
            "Corvane.Util.CallMethod('Nowhere', 'nothing')", "nil", "Nowhere.nothing"),
        Neutral(Util, "OutputTrace", "Corvane.Util.OutputTrace('traced')", "Corvane.Util.OutputTrace(nil)", ""),
        Refused(Util, "Is64BitProcess", "assert(Corvane.Util.Is64BitProcess())", "Corvane.Util.Is64BitProcess(1)"),
        Refused(Util, "HostObjectCount", "assert(Corvane.Util.HostObjectCount() > 0)", "Corvane.Util.HostObjectCount(1)"),
        Refused(Util, "LoadedBundleCount", "assert(Corvane.Util.LoadedBundleCount() > 0)", "Corvane.Util.LoadedBundleCount(1)"),
        Refused(Util, "CollectedHeapKilobytes", "assert(Corvane.Util.CollectedHeapKilobytes() > 0)", "Corvane.Util.CollectedHeapKilobytes(1)"),
        // Headless, the recording backend holds no GPU textures.
        Refused(Util, "GpuTextureCount", "assert(Corvane.Util.GpuTextureCount() == 0)", "Corvane.Util.GpuTextureCount(1)"),
        Refused(Util, "ResidentKilobytes", "assert(Corvane.Util.ResidentKilobytes() > 0)", "Corvane.Util.ResidentKilobytes(1)"),
        Refused(Util, "OpenFileCount", "assert(Corvane.Util.OpenFileCount() > 0)", "Corvane.Util.OpenFileCount(1)"),

        Refused("Corvane.AppConst", "RebuildPath", "Corvane.AppConst.RebuildPath()", "Corvane.AppConst.RebuildPath(1)"),

        Neutral("Corvane.LuaHelper", "GetType", "assert(Corvane.LuaHelper.GetType('Corvane.Util') ~= nil)", "Corvane.LuaHelper.GetType(nil)", "nil"),
        Refused("Corvane.LuaHelper", "GetPanelManager", "assert(Corvane.LuaHelper.GetPanelManager() == panels)", "Corvane.LuaHelper.GetPanelManager(1)"),
        Refused("Corvane.LuaHelper", "GetResManager", "assert(Corvane.LuaHelper.GetResManager() == res)", "Corvane.LuaHelper.GetResManager(1)"),
        Refused("Corvane.LuaHelper", "GetNetManager", "assert(Corvane.LuaHelper.GetNetManager() == net)", "Corvane.LuaHelper.GetNetManager(1)"),
        Refused("Corvane.LuaHelper", "GetSoundManager", "assert(Corvane.LuaHelper.GetSoundManager() == sound)", "Corvane.LuaHelper.GetSoundManager(1)"),
        Neutral("Corvane.LuaHelper", "OnCallLuaFunc", "Corvane.LuaHelper.OnCallLuaFunc('abc', function(d) got = d end) assert(got == 'abc')",
            "Corvane.LuaHelper.OnCallLuaFunc(nil, nil)", "", "OnCallLuaFunc length:>>0"),
        Neutral("Corvane.LuaHelper", "OnJsonCallFunc", "Corvane.LuaHelper.OnJsonCallFunc('{}', function(d) got = d end) assert(got == '{}')",
            "Corvane.LuaHelper.OnJsonCallFunc(nil, nil)", "", "OnJsonCallback data:>> lenght:>>0"),

        .. Behaviour(),

        Refused("Corvane.LuaManager", "InitStart", "lua:InitStart()", "lua.InitStart()"),
        Neutral("Corvane.LuaManager", "DoFile", "lua:DoFile('Main')", "lua:DoFile(nil)", "", "LuaManager.DoFile failed, filename is null or empty"),
        Refused("Corvane.LuaManager", "DoString", "lua:DoString('x = 1') lua:DoString('y = 2', 'named') assert(x == 1 and y == 2)", "lua:DoString()"),
        Neutral("Corvane.LuaManager", "CallFunction", "Calc = { add = function(a, b) return a + b end } assert(lua:CallFunction('Calc.add', 2, 3)[1] == 5)", "lua:CallFunction('Nowhere.nothing')", "nil",
            "Nowhere.nothing"),
        Refused("Corvane.LuaManager", "GetLuaState", "assert(lua:GetLuaState() ~= nil)", "lua.GetLuaState()"),
        Neutral("Corvane.LuaManager", "GetFunction", "assert(lua:GetFunction('Main') ~= nil)", "lua:GetFunction('Nowhere.nothing')", "nil"),
        Neutral("Corvane.LuaManager", "GetTable", "assert(lua:GetTable('Event') ~= nil)", "lua:GetTable('Nowhere.nothing')", "nil"),
        Refused("Corvane.LuaManager", "LuaGC", "lua:LuaGC()", "lua.LuaGC()"),
        Refused("Corvane.LuaManager", "OutputTrace", "assert(type(lua:OutputTrace()) == 'string')", "lua.OutputTrace()"),
        Refused("Corvane.LuaManager", "Close", "lua:Close()", "lua.Close()"),

        .. Panels(),

        Refused("Corvane.SoundManager", "SetEffectVolume", "sound:SetEffectVolume(0.5)", "sound:SetEffectVolume('loud')"),
        Refused("Corvane.SoundManager", "SetBackVolume", "sound:SetBackVolume(0.5)", "sound:SetBackVolume({})"),
        Refused("Corvane.SoundManager", "SetSoundMute", "sound:SetSoundMute(0, true)", "sound:SetSoundMute(0, 'yes')"),
        Refused("Corvane.SoundManager", "PlayBackSound", "sound:PlayBackSound(clip) sound:PlayBackSound(clip, 1)", "sound:PlayBackSound()"),
        Refused("Corvane.SoundManager", "StopBackSound", "sound:PlayBackSound(clip) sound:StopBackSound() sound:StopBackSound(1)", "sound:StopBackSound('now')"),
        Refused("Corvane.SoundManager", "PlayEffOneShot", "sound:PlayEffOneShot(clip) sound:PlayEffOneShot(clip, 0.5)", "sound:PlayEffOneShot()"),
        Refused("Corvane.SoundManager", "PlayEffSound", "sound:PlayEffSound(clip) sound:PlayEffSound()", "sound:PlayEffSound(clip, 1, 2)"),

        Refused("Corvane.NetworkManager", "OnInit", "net:OnInit()", "net.OnInit()"),
        Refused("Corvane.NetworkManager", "Unload", "net:Unload()", "net.Unload()"),
        Neutral("Corvane.NetworkManager", "AddEvent", "Corvane.NetworkManager.AddEvent('Login', 'ok')", "Corvane.NetworkManager.AddEvent(nil, nil)", ""),
        Neutral("Corvane.NetworkManager", "SendConnect", "net:SendConnect('ws://127.0.0.1:9/ws', 'token')", "net:SendConnect(nil, nil)", ""),
        Refused("Corvane.NetworkManager", "CloseConnect", "net:CloseConnect()", "net.CloseConnect()"),
        Refused("Corvane.NetworkManager", "IsConnected", "assert(net:IsConnected() == false)", "net.IsConnected()"),
        Neutral("Corvane.NetworkManager", "HttpRead", "net:HttpRead('http://127.0.0.1:9/', function() end)", "net:HttpRead(nil, nil)", ""),
        Refused("Corvane.NetworkManager", "SendMessage", "net:SendMessage('ping') net:SendMessage('ping', 'data')", "net:SendMessage()"),
    ];

    // A hook installs its listener component on the control.
    private const string Listeners = "go.ComponentCount";

    /// <summary>
    /// The hooks differ only in name and in whether a sound clip comes before the function, so a
    /// table of names and argument lists is enough to generate their cases.
    /// </summary>
    private static IEnumerable<ConformanceCase> Behaviour()
    {
        (string Hook, string Arguments)[] hooks =
        [
            ("AddClick", "go, clip, f"), ("AddPointerDown", "go, clip, f"), ("AddPointerUp", "go, clip, f"), ("AddPointerEnter", "go, f"),
            ("AddPointerExit", "go, f"), ("AddScrollValueChanged", "go, f"), ("AddSliderValueChanged", "go, f"), ("AddPointInitDrag", "go, clip, f"),
            ("AddPointerBeginDrag", "go, clip, f"), ("AddPointerDrag", "go, f"), ("AddPointerEndDrag", "go, clip, f"), ("AddPointerDrop", "go, clip, f"),
        ];
        foreach (var (hook, arguments) in hooks)
        {
            // For AddScrollValueChanged the valid chunk hooks (go, f) and then (go, f, {}), which
            // shows that the last table is optional. The refused call passes go alone. The probe
            // counts the components on go, so a hook that installed its listener before it was
            // refused would be caught.
            yield return Refused("Corvane.LuaBehaviour", hook,
                "local f = function() end behaviour:" + hook + "(" + arguments + ") behaviour:" + hook + "(" + arguments + ", {})",
                "behaviour:" + hook + "(go)", Listeners);
        }
        // Written out by hand because two numbers stand between the object and the clip, and its
        // function is given inline with no form that adds a table.
        yield return Refused("Corvane.LuaBehaviour", "AddDragEvent", "behaviour:AddDragEvent(go, 0, 10, clip, function() end)", "behaviour:AddDragEvent(go)",
            Listeners);
    }

    /// <summary>
    /// No case here names a probe, so refused calls are checked with the stage's default one.
    /// </summary>
    private static IEnumerable<ConformanceCase> Panels()
    {
        const string manager = "Corvane.PanelManager";
        // CreatePanel needs a name and may take a callback, while DestroyPanel and ClosePanel also
        // work without a name. Their refused calls therefore go past the limit on the other side:
        // none for CreatePanel, two for the closing functions. The functions without arguments are
        // called with a dot to leave out the manager.
        return
        [
            Refused(manager, "CreatePanel", "panels:CreatePanel('Bag') panels:CreatePanel('Bag', function() end)", "panels:CreatePanel()"),
            Refused(manager, "PreloadPanel", "panels:PreloadPanel('Bag') panels:PreloadPanel('Bag', function() end)", "panels:PreloadPanel('Bag', function() end, 3)"),
            Refused(manager, "DestroyPanel", "panels:DestroyPanel() panels:DestroyPanel('Bag')", "panels:DestroyPanel(1, 2)"),
            Refused(manager, "ClosePanel", "panels:ClosePanel() panels:ClosePanel('Bag')", "panels:ClosePanel('Bag', 'Shop')"),
            Refused(manager, "GetAllActivePanels", "assert(type(panels:GetAllActivePanels()) ~= 'nil')", "panels.GetAllActivePanels()"),
            Refused(manager, "ShowWalls", "panels:ShowWalls()", "panels.ShowWalls()"),
            Refused(manager, "HideWalls", "panels:HideWalls()", "panels.HideWalls()"),
        ];
    }

    /// <summary>
    /// Yields six cases for the manager's own calls, then 40 for the typed loaders: eight for each
    /// of the four kinds with async loading and four for each of the other two.
    /// </summary>
    private static IEnumerable<ConformanceCase> Resources()
    {
        const string manager = "Corvane.ResourceManager";
        yield return Refused(manager, "Initialize", "res:Initialize()", "res.Initialize()");
        // Both arguments may be nil as far as the binding goes; the manager itself rejects the
        // missing list and logs it.
        yield return Neutral(manager, "InitPrimaryBundles", "res:InitPrimaryBundles({ 'sounds' }, function() end)", "res:InitPrimaryBundles(nil, nil)", "",
            "InitPrimaryBundles failed, 'abNames' is null or empty");
        yield return Neutral(manager, "LoadAssetBundleSync", "res:LoadAssetBundleSync('sounds')", "res:LoadAssetBundleSync(nil)", "",
            "'abName' is null or empty");
        // The callback is optional here, so only a call without a bundle name is refused.
        yield return Refused(manager, "LoadAssetBundleAsync", "res:LoadAssetBundleAsync('sounds') res:LoadAssetBundleAsync('icons', function() end)",
            "res:LoadAssetBundleAsync()");
        yield return Refused(manager, "UnloadAssetBundle", "res:UnloadAssetBundle('sounds') res:UnloadAssetBundle('sounds', true)",
            "res:UnloadAssetBundle()");
        // A nil object is taken and only logged, so a script may unload something it never got
        // without an error.
        yield return Neutral(manager, "UnloadAsset", "res:UnloadAsset(clip)", "res:UnloadAsset(nil)", "", "unload failed, obj is null");

        (string Kind, string Bundle, string Asset, bool Async)[] kinds =
        [
            ("GameObject", "bag", "BagPanel", true), ("Sprite", "icons", "icon", true), ("Texture", "icons", "icon", true),
            ("AudioClip", "sounds", "tap", true), ("Material", "extra", "Tint", false), ("Shader", "extra", "Tint", false),
        ];
        // The function names are put together from the kind, so a kind must be spelled exactly as
        // in the loader names: "Sprite" leads to LoadSpriteSync and, with an s added, to
        // LoadSpritesSync.
        foreach (var (kind, bundle, asset, async) in kinds)
        {
            // For the sprite row, one becomes 'icons', 'icon' and many becomes 'icons', { 'icon'
            // }. The names go into the Lua text without escaping, so they must not contain a
            // quote.
            var b = "'" + bundle + "'";
            var one = b + ", '" + asset + "'";
            var many = b + ", { '" + asset + "' }";
            // Loads the bundle before a FromBundle call. The if has an empty body because its
            // outcome does not matter, and the space at the end keeps the word end apart from the
            // statement that follows.
            var loaded = "if res:LoadAssetBundleSync(" + b + ") == nil then end ";
            // The asset name is good and the bundle name is nil, so the message must be about
            // abName.
            yield return Neutral(manager, "Load" + kind + "Sync", "assert(res:Load" + kind + "Sync(" + one + ") ~= nil)",
                "res:Load" + kind + "Sync(nil, '" + asset + "')", "nil", "'abName' is null or empty");
            // Here the bundle is named and the asset is nil, so the complaint moves to assetName.
            yield return Neutral(manager, "Load" + kind + "SyncFromBundle", loaded + "assert(res:Load" + kind + "SyncFromBundle(" + one + ") ~= nil)",
                "res:Load" + kind + "SyncFromBundle(" + b + ", nil)", "nil", "'assetName' is null or empty");
            // The list form returns a list, whose first entry is checked. A nil list gives nil,
            // not an empty list, so a script must test the result before it indexes it.
            yield return Neutral(manager, "Load" + kind + "sSync", "assert(res:Load" + kind + "sSync(" + many + ")[1] ~= nil)",
                "res:Load" + kind + "sSync(" + b + ", nil)", "nil", "'assetNames' is either null or invalid length");
            yield return Neutral(manager, "Load" + kind + "sSyncFromBundle", loaded + "assert(res:Load" + kind + "sSyncFromBundle(" + many + ")[1] ~= nil)",
                "res:Load" + kind + "sSyncFromBundle(" + b + ", nil)", "nil", "'assetNames' is either null or invalid length");
            // Material and Shader end here, as their rows have the async flag off.
            if (!async)
                continue;
            // The loader hands nothing back to the script, so the neutral result is "" and not
            // "nil" as in the sync cases. The valid chunk has no assert and its callback is empty:
            // it shows that the call is accepted, not that the asset arrives.
            yield return Neutral(manager, "Load" + kind + "Async", "res:Load" + kind + "Async(" + one + ", function() end)",
                "res:Load" + kind + "Async('', '" + asset + "', function() end)", "", "'abName' is null or empty");
            yield return Neutral(manager, "Load" + kind + "AsyncFromBundle", loaded + "res:Load" + kind + "AsyncFromBundle(" + one + ", function() end)",
                "res:Load" + kind + "AsyncFromBundle(" + b + ", nil, function() end)", "", "'assetName' is null or empty");
            yield return Neutral(manager, "Load" + kind + "sAsync", "res:Load" + kind + "sAsync(" + many + ", function() end)",
                "res:Load" + kind + "sAsync(" + b + ", nil, function() end)", "", "'assetNames' is either null or invalid length");
            // Both list forms with a callback must log the same text as the sync ones when the
            // list is nil.
            yield return Neutral(manager, "Load" + kind + "sAsyncFromBundle", loaded + "res:Load" + kind + "sAsyncFromBundle(" + many + ", function() end)",
                "res:Load" + kind + "sAsyncFromBundle(" + b + ", nil, function() end)", "", "'assetNames' is either null or invalid length");
        }
    }
}
