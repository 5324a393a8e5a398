/*
 * Pairs a working script call with an unsuitable one for each listed function, as data for the
 * binding's tests. Neutral rows state the text of the answer to the unsuitable call and, where
 * there is one, the log line. Refused rows hold a call the binding must reject, some with a probe
 * expression that reads the state concerned. Small builder methods produce the rows by class, All
 * joins them once when the type is initialised, and ByKey indexes the result. The script text
 * relies on the globals that ConformanceStage sets, so renaming one there breaks the calls here.
 */
using static Corvane.Tests.Script.Binding.ConformanceCase;

namespace Corvane.Tests.Script.Binding;

/// <summary>
/// The cases of every bound function of the host classes scripts see, by module. Where the owning class answers
/// an unusable value itself (a nil object, a missing name, an object without the component) that is the
/// unsuitable call; where every value fits (numbers, flags, no arguments) it is a list the binding refuses.
/// </summary>
internal static partial class ConformanceCases
{
    /// <summary>
    /// The spreads run the builders during type initialisation, so an exception in one of them
    /// makes the whole class unusable. ComponentConstructors reads ConformanceSurface.Classes at
    /// that moment; code run from there must not read All, which would still be null.
    /// </summary>
    public static readonly IReadOnlyList<ConformanceCase> All = [.. Global(), .. Chat(), .. Corvane(), .. Resources(), .. ComponentConstructors()];

    /// <summary>
    /// Must stay below All, because static initialisers run in the order they are written and this
    /// one reads that list. ToDictionary throws on a repeated key, so a function can have one case
    /// here; further calls of the same function belong in ValueFailures, which allows repeats.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, ConformanceCase> ByKey = All.ToDictionary(c => c.Key, StringComparer.Ordinal);

    /// <summary>
    /// Covers the classes that scripts reach without a module prefix. A method without arguments
    /// has no bad value to pass, so its unsuitable form is often a dot for the colon:
    /// "particles.Play()" sends no object to work on, and the binding refuses it. Where the class
    /// itself copes, a bare object is used instead, as with bareCtrl, which lacks the Image that
    /// sits beside uiCtrl.
    /// </summary>
    private static IEnumerable<ConformanceCase> Global() =>
    [
        Neutral("LuaView", "AddView", "LuaView.AddView(Engine.GameObject.New('view'), {})", "LuaView.AddView(nil, {})", "",
            "AddView failed, invalid arguments"),

        .. Spine(),
        .. Scroll(),

        Refused("ParticleController", "AddSortingOrder", "particles:AddSortingOrder(2)", "particles:AddSortingOrder('two')"),
        Refused("ParticleController", "SetSortingOrder", "particles:SetSortingOrder(5)", "particles:SetSortingOrder({})"),
        Refused("ParticleController", "Play", "particles:Play()", "particles.Play()"),
        Refused("ParticleController", "Stop", "particles:Stop()", "particles.Stop()"),
        Neutral("ParticleController", "SetSortingLayer", "particles:SetSortingLayer('Default')", "particles:SetSortingLayer('')", "",
            "error,layer is null"),

        Neutral("AnimationClipTriggerListener", "GetListener", "assert(AnimationClipTriggerListener.GetListener(go) ~= nil)",
            "AnimationClipTriggerListener.GetListener(nil)", "nil",
            "AnimationClipTriggerListener GetListener failed, go is null"),
        Refused("AnimationClipTriggerListener", "AddEventListener", "listener:AddEventListener(function() end, {})", "listener:AddEventListener()"),
        Refused("AnimationClipTriggerListener", "RemoveEventListener", "listener:RemoveEventListener()", "listener.RemoveEventListener()"),

        Refused("PolygonBoundImage", "IsRaycastLocationValid", "assert(polygon:IsRaycastLocationValid(Engine.Vector2.New(1, 1), nil))",
            "polygon:IsRaycastLocationValid(nil, nil)"),

        .. AppData(),
        .. Tools(),
        .. Tween(),

        Neutral("SceneTracker", "SetTarget", "tracker:SetTarget(tr)", "tracker:SetTarget(nil)", ""),
        Refused("SceneFixer", "SetPoint", "fixer:SetPoint(v3)", "fixer:SetPoint(nil)"),

        Neutral("UIRendererCtrl", "CanvasRender", "uiCtrl:CanvasRender()", "bareCtrl:CanvasRender()", ""),
        Neutral("UIRendererCtrl", "CanvasCull", "uiCtrl:CanvasCull()", "bareCtrl:CanvasCull()", ""),
        Neutral("UIRendererCtrl", "SetCanvasAlpha", "uiCtrl:SetCanvasAlpha(0.5)", "bareCtrl:SetCanvasAlpha(0.5)", ""),
        Neutral("UIRendererCtrl", "SetCanvasColor", "uiCtrl:SetCanvasColor(Engine.Color.New(1, 0, 0))",
            "bareCtrl:SetCanvasColor(Engine.Color.New(1, 0, 0))", ""),

        .. Receiver(),
        .. Map(),
        .. Sdk(),

        Neutral("View", "OnMessage", "behaviour:OnMessage(message)", "behaviour:OnMessage(nil)", ""),
    ];

    // Every component class comes with a constructor of a detached component.
    private static IEnumerable<ConformanceCase> ComponentConstructors() =>
        ConformanceSurface.Classes.Where(c => c.Instance is not null)
            .Select(c => Refused(c.Path, "New", "assert(" + c.Path + ".New() ~= nil)", c.Path + ".New(1)"));

    /// <summary>
    /// Starts the view within the working calls that need cells, so that no case depends on an
    /// earlier one. The expected numbers come from the stage: its Scroller script reports 3 cells
    /// of size 50, which is 150 in a list of 200 by 200, so the data indexes in view run from 0 to
    /// 2. bareList has no scroller beside it and answers -1 to the three queries.
    /// </summary>
    private static IEnumerable<ConformanceCase> Scroll()
    {
        // Reads three numbers as one string, so a single comparison covers the direction and both
        // ends of the visible range. After StartScrollView with three cells it reads "0 0 2". It
        // goes to the Refused cases, whose functions change the list.
        const string probe = "list:Direction() .. ' ' .. list:StartDataIndex() .. ' ' .. list:EndDataIndex()";
        return
        [
            Neutral("ScrollController", "StartScrollView", "list:StartScrollView(template, 3)", "list:StartScrollView(nil, 3)", "",
                "ScrollerController.InitScrollView failed, not found 'CellView'"),
            Refused("ScrollController", "FlushScrollView", "list:StartScrollView(template, 3) list:FlushScrollView() list:FlushScrollView(1, 2)",
                "list:FlushScrollView(1)", probe),
            Refused("ScrollController", "UpdateScrollView", "list:StartScrollView(template, 3) list:UpdateScrollView(2) list:UpdateScrollView(3, 1, 2)",
                "list:UpdateScrollView()", probe),
            Refused("ScrollController", "JumpTo", "list:StartScrollView(template, 3) list:JumpTo(2) list:JumpTo(1, 0, 0)", "list:JumpTo()", probe),
            Refused("ScrollController", "RecycleAllCells", "list:RecycleAllCells()", "list.RecycleAllCells()", probe),
            Neutral("ScrollController", "Direction", "list:StartScrollView(template, 3) assert(list:Direction() == 0)", "bareList:Direction()", "-1"),
            Neutral("ScrollController", "StartDataIndex", "list:StartScrollView(template, 3) assert(list:StartDataIndex() == 0)",
                "bareList:StartDataIndex()", "-1"),
            Neutral("ScrollController", "EndDataIndex", "list:StartScrollView(template, 3) assert(list:EndDataIndex() == 2)",
                "bareList:EndDataIndex()", "-1"),
        ];
    }

    /// <summary>
    /// Writes a key before reading it, so the working calls do not rely on what another case
    /// stored. The getters are checked both ways: 'k' is set to 5 and read back as 5, while the
    /// absent 'x' returns the default 7. The floats 0.5 and 1.5 are exact in binary, so comparing
    /// with == is sound. SaveData('never') answers false because no case puts data under that name.
    /// </summary>
    private static IEnumerable<ConformanceCase> AppData()
    {
        // Passes defaults so that the expression works on an empty store as well, where it reads
        // "-1 -". Without them a nil from GetString would make the Lua concatenation raise an
        // error instead of giving a value to compare.
        const string probe = "AppDataUtil.GetInt('conf', 'k', -1) .. ' ' .. AppDataUtil.GetString('conf', 's', '-')";
        return
        [
            Refused("AppDataUtil", "GetInt", "AppDataUtil.SetInt('conf', 'k', 5) assert(AppDataUtil.GetInt('conf', 'k') == 5 and AppDataUtil.GetInt('conf', 'x', 7) == 7)",
                "AppDataUtil.GetInt('conf')", probe),
            Refused("AppDataUtil", "GetFloat", "AppDataUtil.SetFloat('conf', 'f', 0.5) assert(AppDataUtil.GetFloat('conf', 'f') == 0.5 and AppDataUtil.GetFloat('conf', 'x', 2) == 2)",
                "AppDataUtil.GetFloat('conf', 'f', 'x')", probe),
            Refused("AppDataUtil", "GetString", "AppDataUtil.SetString('conf', 's', 'v') assert(AppDataUtil.GetString('conf', 's') == 'v' and AppDataUtil.GetString('conf', 'x', 'd') == 'd')",
                "AppDataUtil.GetString()", probe),
            Neutral("AppDataUtil", "SetInt", "AppDataUtil.SetInt('conf', 'k', 1)", "AppDataUtil.SetInt('conf', nil, 1)", ""),
            Neutral("AppDataUtil", "SetFloat", "AppDataUtil.SetFloat('conf', 'f', 1.5)", "AppDataUtil.SetFloat('conf', nil, 1.5)", ""),
            Neutral("AppDataUtil", "SetString", "AppDataUtil.SetString('conf', 's', 'v')", "AppDataUtil.SetString('conf', nil, 'v')", ""),
            Neutral("AppDataUtil", "SaveData", "AppDataUtil.SetInt('conf', 'k', 1) assert(AppDataUtil.SaveData('conf'))", "AppDataUtil.SaveData('never')", "false"),
            Neutral("AppDataUtil", "DeleteData", "AppDataUtil.SetInt('conf', 'k', 1) AppDataUtil.DeleteData('conf', 'k') assert(AppDataUtil.GetInt('conf', 'k', -1) == -1)",
                "AppDataUtil.DeleteData('conf', nil)", ""),
            // A folder where the file would be cannot be read as one.
            Neutral("AppDataUtil", "InitFile", "AppDataUtil.InitFile('conf')", "(function() AppDataUtil.SetInt('dir/conf', 'k', 1) return AppDataUtil.InitFile('dir') end)()", "",
                "LoadData failed"),
            Neutral("AppDataUtil", "DeleteFile", "AppDataUtil.InitFile('conf') AppDataUtil.DeleteFile('conf')", "AppDataUtil.DeleteFile(nil)", "",
                "DeleteFile failed, path:"),
            Refused("AppDataUtil", "ClearFiles", "AppDataUtil.ClearFiles() AppDataUtil.ClearFiles(true)", "AppDataUtil.ClearFiles('all')", probe),
        ];
    }

    /// <summary>
    /// Generates the add and remove cases from the event names, two for each of the seven, and then
    /// one for SetClickable, which makes 15 in all.
    /// </summary>
    private static IEnumerable<ConformanceCase> Receiver()
    {
        // These are the parts of the bound names after Add and Remove, so the spelling must match
        // exactly: "Click" stands for both AddClick and RemoveClick. An event with only one of the
        // two functions cannot go in this list.
        foreach (var hook in (string[])["Click", "PointerDown", "PointerUp", "InitDrag", "BeginDrag", "Drag", "EndDrag"])
        {
            // The nil function passes the binding and is reported by the receiver. For "Drag" the
            // unsuitable call is "receiver:AddDrag(nil, {})", with no result and the log text
            // "AddDrag Exception, func is null".
            yield return Neutral("CanvasReceiver", "Add" + hook, "receiver:Add" + hook + "(function() end, {})", "receiver:Add" + hook + "(nil, {})", "",
                "Add" + hook + " Exception, func is null");
            // Remove takes no arguments, so the refused form leaves out the object by using a dot.
            // The working call adds a handler first to have something to remove, and passes nil as
            // the second argument, which also shows that the table is optional.
            yield return Refused("CanvasReceiver", "Remove" + hook, "receiver:Add" + hook + "(function() end, nil) receiver:Remove" + hook + "()",
                "receiver.Remove" + hook + "()");
        }
        // Both booleans are valid here, so the unsuitable part is the object: bareReceiver lacks
        // the Image that the other receiver has beside it. The call is expected to do nothing and
        // log nothing.
        yield return Neutral("CanvasReceiver", "SetClickable", "receiver:SetClickable(false)", "bareReceiver:SetClickable(true)", "");
    }

    /// <summary>
    /// Follows the order the controller needs: SetTileMap, then GenTileMap, then the layer calls,
    /// with GenFog before the fog calls. The unsuitable calls leave that preparation out or name a
    /// layer that was not made, such as 7 or 9. Some of these log a message and others, such as
    /// SetLayerVisible(9, false), return silently, so the log text is given only where one is
    /// expected.
    /// </summary>
    private static IEnumerable<ConformanceCase> Map()
    {
        // Lua statements may follow one another without a separator, so a case just appends its
        // own call to this prefix. It is also the complete working call for GenTileMap. The cases
        // built on it address layer 1, so a change to GenTileMap(1, 0) has to be matched in them.
        const string made = "map:SetTileMap(0, 0, 32, 32, 4, 4) map:GenTileMap(1, 0) ";
        // Adds fog to the prepared map. SetFog and FillFog need it: on a map without GenFog they
        // log "invalid fog", which is what their unsuitable calls expect.
        const string fogged = made + "map:GenFog(2, Engine.Color.New(0, 0, 0, 1)) ";
        return
        [
            Neutral("TileMapController", "SetTileMap", "map:SetTileMap(0, 0, 32, 32, 4, 4)", "bareMap:SetTileMap(0, 0, 32, 32, 4, 4)", ""),
            Neutral("TileMapController", "GenTileMap", made, "map:GenTileMap(-1, 0)", ""),
            Neutral("TileMapController", "SetLayerTile", made + "map:SetLayerTile(1, 1, 1, 2)", "map:SetLayerTile(7, 1, 1, 1)", "", "invalid layer:7"),
            Neutral("TileMapController", "SetLayerTiles", made + "map:SetLayerTiles(1, { 1, 2 }, 4, { 1, 2 })", "map:SetLayerTiles(7, { 1 }, 4, { 1 })", "",
                "invalid layer:7"),
            Neutral("TileMapController", "SetLayerAllTiles", made + "map:SetLayerAllTiles(1, 4, { 1, 2, 1, 2 })", "map:SetLayerAllTiles(7, 4, { 1 })", "",
                "invalid layer:7"),
            Neutral("TileMapController", "GenFog", fogged, "bareMap:GenFog(2, Engine.Color.New(0, 0, 0, 1))", ""),
            Neutral("TileMapController", "SetFog", fogged + "map:SetFog({ 1, 2 }, { 0, 0 })", "map:SetFog({ 1 }, { 0 })", "", "invalid fog"),
            Neutral("TileMapController", "FillFog", fogged + "map:FillFog()", "map:FillFog()", "", "invalid fog"),
            Refused("TileMapController", "Clean", fogged + "map:Clean()", "map.Clean()"),
            Neutral("TileMapController", "ClearLayerAllTiles", made + "map:ClearLayerAllTiles(1)", "map:ClearLayerAllTiles(-1)", ""),
            Neutral("TileMapController", "SetLayerVisible", made + "map:SetLayerVisible(1, false)", "map:SetLayerVisible(9, false)", ""),
        ];
    }

    /// <summary>
    /// Most of these functions take no arguments, so one surplus argument is what the binding
    /// refuses. The channel's number and name are checked by type only, while IsInitSuccessful and
    /// IsSwitched must be false even after binding. SubmitGameRole's unsuitable call replaces its
    /// ten strings with nil but keeps the final number.
    /// </summary>
    private static IEnumerable<ConformanceCase> Sdk()
    {
        // Binds a channel to a fresh object before the call under test. The assert stops the
        // script if BindSDK does not return true, so the call that follows never runs unbound by
        // mistake; the answers without a binding are listed in ValueFailures.
        const string bound = "assert(MySDK.BindSDK(Engine.GameObject.New('MySDK'))) ";
        return
        [
            Refused("MySDK", "New", "assert(MySDK.New() ~= nil)", "MySDK.New(1)"),
            Neutral("MySDK", "BindSDK", bound, "MySDK.BindSDK(nil)", "false", "BindSDK Exception, 'go' is null"),
            Refused("MySDK", "InitSDK", bound + "MySDK.InitSDK()", "MySDK.InitSDK(1)"),
            Neutral("MySDK", "DoLogin", bound + "MySDK.DoLogin(function() end)", "MySDK.DoLogin(nil)", ""),
            Refused("MySDK", "AutomaticLogin", bound + "MySDK.AutomaticLogin()", "MySDK.AutomaticLogin(true)"),
            Refused("MySDK", "DoLogout", bound + "MySDK.DoLogout()", "MySDK.DoLogout(1)"),
            Refused("MySDK", "DoExit", bound + "MySDK.DoExit()", "MySDK.DoExit(1)"),
            Neutral("MySDK", "SubmitGameRole", bound + "MySDK.SubmitGameRole('1', 'hero', '3', '4', 'zone', '0', 'party', '1', '0', '0', 1)",
                "MySDK.SubmitGameRole(nil, nil, nil, nil, nil, nil, nil, nil, nil, nil, 1)", ""),
            Refused("MySDK", "GetChanelID", bound + "assert(type(MySDK.GetChanelID()) == 'number')", "MySDK.GetChanelID(1)"),
            Refused("MySDK", "GetChannelName", bound + "assert(type(MySDK.GetChannelName()) == 'string')", "MySDK.GetChannelName(1)"),
            Refused("MySDK", "IsChannelHasExitDialog", bound + "assert(type(MySDK.IsChannelHasExitDialog()) == 'boolean')", "MySDK.IsChannelHasExitDialog(1)"),
            Refused("MySDK", "IsInitSuccessful", bound + "assert(MySDK.IsInitSuccessful() == false)", "MySDK.IsInitSuccessful(1)"),
            Refused("MySDK", "IsSwitched", bound + "assert(MySDK.IsSwitched() == false)", "MySDK.IsSwitched(1)"),
        ];
    }

    /// <summary>
    /// The pointer handlers accept nil as event data, so nil is their working call and a number or
    /// string is the refused one. AddClick accepts nil for both arguments and answers with no
    /// result and no log line.
    /// </summary>
    private static IEnumerable<ConformanceCase> Chat() =>
    [
        Neutral("Chat.FrameChatText", "AddClick", "chat:AddClick(function() end, {})", "chat:AddClick(nil, nil)", ""),
        Refused("Chat.FrameChatText", "OnPointerUp", "chat:OnPointerUp(nil)", "chat:OnPointerUp(1)"),
        Refused("Chat.FrameChatText", "OnPointerDown", "chat:OnPointerDown(nil)", "chat:OnPointerDown('down')"),
    ];
}
