/*
 * Tabulates script calls that pass the binding's argument check and then get their answer from the
 * owning class. A key may occur twice, as for ClosePanel and UnloadAssetBundle, so the rows form a
 * list and not a lookup. Results tells "" (no value) from "nil" (one nil), and a null Log means
 * that the row names no log text. The calls use the globals of ConformanceStage, and rows that
 * need state build it inline. The SetFog row chains with "or": SetTileMap and GenFog give nothing,
 * so Lua goes on to SetFog and the expression ends as one nil.
 */
namespace Corvane.Tests.Script.Binding;

internal static partial class ConformanceCases
{
    /// <summary>
    /// Further calls of the cases' functions with a list the binding takes but values or an object the owning
    /// class cannot use (a nil object, function or name, a missing name, a number out of range, a channel binding
    /// never bound): the host answers, with the results shown as comma-joined tostring values (a function without
    /// results that has overloads gives one nil) and a new log line containing the text given.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, string Call, string Results, string? Log)> ValueFailures =
    [
        .. Hooks(),
        ("AnimationClipTriggerListener.AddEventListener", "listener:AddEventListener(nil)", "nil",
            "AnimationClipTriggerListener AddEventListener Exception,func is null"),
        ("AppDataUtil.GetInt", "AppDataUtil.GetInt('conf', 'missing')", "0", "GetData failed, invalid key:missing"),
        ("AppDataUtil.GetFloat", "AppDataUtil.GetFloat('conf', 'missing', 2.5)", "2.5", "GetData failed, invalid key:missing"),
        ("AppDataUtil.GetString", "AppDataUtil.GetString('conf', nil)", "nil", "GetData failed, invalid key:"),
        ("Corvane.PanelManager.ClosePanel", "panels:ClosePanel('Nowhere')", "nil", "PanelManager.Close failed, not found panel by name:Nowhere"),
        ("Corvane.PanelManager.DestroyPanel", "panels:DestroyPanel('Nowhere')", "nil", "PanelManager.Destroy failed, not found panel by name:Nowhere"),
        ("Corvane.ResourceManager.LoadAssetBundleAsync", "res:LoadAssetBundleAsync(nil, function() end)", "nil", "'abName' is null or empty"),
        ("Corvane.ResourceManager.UnloadAssetBundle", "res:UnloadAssetBundle('nowhere')", "nil",
            "UnloadAssetBundleDirect failed, invalid asset bundle:nowhere.assetbundle"),
        ("LuaTools.GetAncestor", "LuaTools.GetAncestor(nil, 1)", "nil", "LuaTools.GeAncestor Exception, expected transform is null"),
        ("LuaTools.GetAncestorSiblingIndex", "LuaTools.GetAncestorSiblingIndex(nil, 1)", "-1",
            "LuaTools.GeAncestor Exception, expected transform is null"),
        ("LuaTools.TransformPoint", "LuaTools.TransformPoint(nil, 1, 2, 3)", "0,0,0", "LuaTools.TransformPoint Exception, expected transform is null"),
        ("LuaTools.InverseTransformPoint", "LuaTools.InverseTransformPoint(nil, v3)", "0,0,0",
            "LuaTools.InverseTransformPoint Exception, expected transform is null"),
        ("LuaTween.GradualTextNum", "LuaTween.GradualTextNum(tr, 0, 10, 0.1)", "nil", "error,text is null"),
        ("SpineController.SetAnimation", "spine:SetAnimation('', true)", "nil", "SpineController SetAnimation failed, name is null or empty"),
        ("SpineController.AddStartListener", "spine:AddStartListener(nil)", "nil", "AddStartListener failed,func is null"),
        ("SpineController.AddCompleteListener", "spine:AddCompleteListener(nil, {})", "nil", "AddCompleteListener failed,func is null"),
        ("SpineController.AddEventListener", "spine:AddEventListener(nil)", "nil", "AddEventListener failed,func is null"),
        ("SpineController.OverrideMaterial", "spine:OverrideMaterial(9, mat)", "nil", "SpineController SetMaterial failed, index is out of range:9"),
        ("ScrollController.JumpTo", "list:JumpTo(1)", "nil", "ScrollController.JumpTo Exception, Scroller is null"),
        ("ScrollController.RecycleAllCells", "bareList:RecycleAllCells()", "", null),
        ("TileMapController.Clean", "bareMap:Clean()", "", null),
        ("Corvane.PanelManager.ClosePanel", "panels:ClosePanel()", "nil", "PanelManger.Close failed, opened stack is empty"),
        ("MySDK.InitSDK", "MySDK.InitSDK()", "", null),
        ("MySDK.AutomaticLogin", "MySDK.AutomaticLogin()", "", null),
        ("MySDK.GetChanelID", "MySDK.GetChanelID()", "0", null),
        ("MySDK.GetChannelName", "MySDK.GetChannelName()", "", null),
        ("MySDK.IsChannelHasExitDialog", "MySDK.IsChannelHasExitDialog()", "false", null),
        ("MySDK.IsInitSuccessful", "MySDK.IsInitSuccessful()", "false", null),
        ("MySDK.IsSwitched", "MySDK.IsSwitched()", "false", null),
        ("Corvane.LuaManager.DoString", "lua:DoString(nil)", "nil", "LuaManager.DoString failed, str is null"),
        ("Corvane.LuaManager.CallFunction", "lua:CallFunction(nil)", "nil", "Lua function  not exists"),
        ("Corvane.LuaManager.GetFunction", "lua:GetFunction(nil)", "nil", "Lua function  not exists"),
        ("Corvane.LuaManager.GetTable", "lua:GetTable(nil)", "nil", "Lua table  not exists"),
        ("Corvane.Util.CallMethod", "Corvane.Util.CallMethod(nil, nil)", "nil", "Lua function . not exists"),
        ("TileMapController.SetLayerTiles", "map:SetLayerTiles(1, nil, 4, nil)", "", "SetLayerTiles failed, indices or tiles is null"),
        ("TileMapController.SetLayerAllTiles", "map:SetLayerAllTiles(1, 4, nil)", "", "SetLayerAllTiles failed, tiles is null"),
        ("TileMapController.SetFog", "map:SetTileMap(0, 0, 32, 32, 4, 4) or map:GenFog(2, Engine.Color.New(0, 0, 0, 1)) or map:SetFog(nil, nil)", "nil",
            "SetFog failed, indices or fogs is null"),
        ("LuaTools.GetPeer", "LuaTools.GetPeer(tr, nil)", "nil", null),
        ("LuaTools.ChangeLayer", "LuaTools.ChangeLayer(go, 32)", "", "LuaTools.ChangeLayer failed, layer is out of range:32"),
        ("LuaView.AddView", "LuaView.AddView(go, nil)", "", "AddView failed, invalid arguments"),
        ("ParticleController.SetSortingLayer", "particles:SetSortingLayer(nil)", "", "error,layer is null"),
        ("Corvane.ResourceManager.UnloadAssetBundle", "res:UnloadAssetBundle(nil)", "nil", "'abName' is null or empty"),
        // Initialised once by the stage already: the manifest bundle's name is taken.
        ("Corvane.ResourceManager.Initialize", "res:Initialize()", "", "AssetBundleManifest Load failed,"),
        ("Corvane.NetworkManager.CloseConnect", "net:CloseConnect()", "", "[+] WebClient already Closed."),
        ("Corvane.NetworkManager.OnInit", "(function() Network.OnSocket = nil return net:OnInit() end)()", "",
            "[-] 脚本[Network]中没有[OnSocket]方法处理到来的消息."),
    ];

    /// <summary>
    /// Builds the rows for the hooks of the script behaviour, whose failures share one message
    /// pattern. Each argument list has the right count but a nil for the object or for the
    /// function, so the binding accepts it and the behaviour rejects it. The third column exists
    /// because the logged name does not always match the function: AddScrollValueChanged logs
    /// ScrollValueChanged, and AddPointInitDrag logs AddPointerInitDrag. Deriving the message from
    /// the hook name would break those rows.
    /// </summary>
    private static IEnumerable<(string, string, string, string?)> Hooks()
    {
        (string Hook, string Arguments, string Message)[] hooks =
        [
            ("AddClick", "nil, clip, function() end", "AddClick"), ("AddPointerDown", "go, clip, nil", "AddPointerDown"),
            ("AddPointerUp", "nil, nil, function() end", "AddPointerUp"), ("AddPointerEnter", "nil, function() end", "AddPointerEnter"),
            ("AddPointerExit", "go, nil", "AddPointerExit"), ("AddScrollValueChanged", "nil, function() end", "ScrollValueChanged"),
            ("AddSliderValueChanged", "go, nil", "SliderValueChanged"), ("AddPointInitDrag", "nil, clip, function() end", "AddPointerInitDrag"),
            ("AddPointerBeginDrag", "go, clip, nil", "AddPointerBeginDrag"), ("AddPointerDrag", "nil, function() end, {}", "AddPointerDrag"),
            ("AddPointerEndDrag", "nil, nil, function() end", "AddPointerEndDrag"), ("AddDragEvent", "nil, 0, 10, clip, function() end", "AddDragEvent"),
            ("AddPointerDrop", "go, clip, nil", "AddPointerDrop"),
        ];
        // Joins each entry into a full row. For AddPointInitDrag the key is
        // "Corvane.LuaBehaviour.AddPointInitDrag", the call is "behaviour:AddPointInitDrag(nil,
        // clip, function() end)", the result is "nil" and the log text is
        // "LuaBehaviour.AddPointerInitDrag failed, invalid arguments". AddDragEvent has no
        // overloads, so it expects "" where the others expect one nil. A hook that gains or loses
        // an overload needs that condition changed.
        foreach (var (hook, arguments, message) in hooks)
        {
            // The drag event hook alone has a single form.
            yield return ("Corvane.LuaBehaviour." + hook, "behaviour:" + hook + "(" + arguments + ")", hook == "AddDragEvent" ? "" : "nil",
                "LuaBehaviour." + message + " failed, invalid arguments");
        }
    }
}
