namespace Corvane.Tests.Script.Binding;

/// <summary>The host classes scripts see, where they sit, the variables they carry and the channel enums.</summary>
internal static class ConformanceSurface
{
    /// <summary>
    /// Every class by its script path; for component classes, the stage global holding one whose object a test
    /// may destroy (the managers' spares, as destroying the working ones would end the scripts).
    /// </summary>
    public static readonly IReadOnlyList<(string Path, string? Instance)> Classes =
    [
        ("LuaView", "view"), ("SpineController", "spine"), ("ScrollController", "list"), ("CellView", "cell"),
        ("ParticleController", "particles"), ("AnimationClipTriggerListener", "listener"), ("PolygonBoundImage", "polygon"),
        ("AppDataUtil", null), ("LuaTools", null), ("LuaTween", null), ("SceneText", "sceneText"), ("SceneTracker", "tracker"),
        ("SceneFixer", "fixer"), ("UIRendererCtrl", "uiCtrl"), ("CanvasReceiver", "receiver"), ("TileMapController", "map"),
        ("MySDK", null), ("View", "behaviour"), ("BaseManager", "game"), ("Manager", "game"), ("TextSpacing", "spacing"),
        ("Chat.FrameChatText", "chat"),
        ("Corvane.Util", null), ("Corvane.AppConst", null), ("Corvane.LuaHelper", null), ("Corvane.LuaBehaviour", "behaviour"),
        ("Corvane.GameManager", "game"), ("Corvane.LuaManager", "spareLua"), ("Corvane.PanelManager", "sparePanels"),
        ("Corvane.SoundManager", "spareSound"), ("Corvane.NetworkManager", "spareNet"), ("Corvane.ResourceManager", "spareRes"),
    ];

    /// <summary>Constructors the scripts are meant to call; the others come with every component class.</summary>
    public static readonly IReadOnlySet<string> Constructors = new HashSet<string>(StringComparer.Ordinal) { "Corvane.Util", "MySDK" };

    /// <summary>The functions with several forms, which the binding tells apart by the argument list.</summary>
    public static readonly IReadOnlyList<string> Overloaded =
    [
        "AnimationClipTriggerListener.AddEventListener", "AppDataUtil.ClearFiles", "AppDataUtil.GetFloat", "AppDataUtil.GetInt",
        "AppDataUtil.GetString", .. new[] { "AddClick", "AddPointerDown", "AddPointerUp", "AddPointerEnter", "AddPointerExit",
            "AddScrollValueChanged", "AddSliderValueChanged", "AddPointInitDrag", "AddPointerBeginDrag", "AddPointerDrag",
            "AddPointerEndDrag", "AddPointerDrop" }.Select(h => "Corvane.LuaBehaviour." + h),
        "Corvane.LuaManager.DoString", "Corvane.NetworkManager.SendMessage", "Corvane.PanelManager.ClosePanel",
        "Corvane.PanelManager.CreatePanel", "Corvane.PanelManager.DestroyPanel", "Corvane.PanelManager.PreloadPanel",
        "Corvane.ResourceManager.LoadAssetBundleAsync", "Corvane.ResourceManager.UnloadAssetBundle", "Corvane.SoundManager.PlayBackSound",
        "Corvane.SoundManager.PlayEffOneShot", "Corvane.SoundManager.PlayEffSound", "Corvane.SoundManager.StopBackSound",
        "LuaTools.GetAncestorSiblingIndex", "LuaTools.GetAncestor", "LuaTools.InverseTransformPoint", "LuaTools.TransformPoint",
        "LuaTween.GradualTextNum", "ScrollController.FlushScrollView", "ScrollController.JumpTo", "ScrollController.UpdateScrollView",
        "SpineController.AddCompleteListener", "SpineController.AddEventListener", "SpineController.AddStartListener",
        "SpineController.ClearAnimation", "SpineController.OverrideMaterial", "SpineController.SetAnimation",
    ];

    /// <summary>
    /// Each variable with the object that carries it and, for a writable one, a value to write (a Lua expression);
    /// null marks a read-only one.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, string Owner, string Name, string? Write)> Variables =
    [
        .. Of("SpineController", "spine", null, "Sa", "Tracks", "Sk", "Mr"),
        .. Of("CellView", "cell", null, "identifier", "dataIndex", "cellIndex"),
        ("SceneText", "sceneText", "text", "'title'"), ("SceneText", "sceneText", "fontSize", "18"), ("SceneText", "sceneText", "sortingOrder", "4"),
        ("UIRendererCtrl", "uiCtrl", "_canvasColor", "Engine.Color.New(1, 0, 0, 1)"),
        .. Of("MySDK", "MySDK", null, "Publish", "BT", "Area", "Cash", "Node", "Sdk"),
        ("TextSpacing", "spacing", "textSpacing", "3"),
        ("Chat.FrameChatText", "chat", "passRaycast", "true"), ("Chat.FrameChatText", "chat", "plain", "true"),
        ("Chat.FrameChatText", "chat", "text", "'hello'"),
        .. Of("Corvane.AppConst", "Corvane.AppConst", null, "AppName", "ExtName", "RetargetFile", "RetargetKey", "ConfigFile", "ConfigKey"),
        .. Of("Corvane.AppConst", "Corvane.AppConst", "'http://127.0.0.1/'", "WebUrl", "CheckUrl", "CenterUrl", "DeclareUrl", "ConfigUrl",
            "AppContentUrl", "AppDataUrl"),
        .. Of("Corvane.AppConst", "Corvane.AppConst", "'x'", "PubVer", "ConfigMd5", "SubPath", "Device", "AppContentPath", "AppDataPath"),
        .. Of("Corvane.AppConst", "Corvane.AppConst", "true", "LogFlag", "NeedUpdate", "AppStoreCheck"),
        ("Corvane.AppConst", "Corvane.AppConst", "Abp", "2"),
        ("Corvane.LuaBehaviour", "behaviour", "ViewType", "1"),
        .. Of("Corvane.PanelManager", "panels", null, "GuiCamera", "Canvas", "Windows", "Pops", "Walls", "Current"),
    ];

    /// <summary>The channel enums with the members scripts can name.</summary>
    public static readonly IReadOnlyList<(string Path, (string Name, double Value)[] Members)> Enums =
    [
        ("PublishSymbol", [("Release", 0), ("LocalDebug", 1)]),
        ("AreaSymbol", [("Inland", 0), ("Outland", 1)]),
        ("BTSymbol", [("BT_1", 0), ("BT_100", 100)]),
        ("CashSymbol", [("Rmb", 0), ("Dollar", 1)]),
        ("SDKSymbol", [("Default", 0), ("Quick", 1), ("Xiao7", 2), ("Yougu", 3)]),
        ("NodeSymbol", [("Local", 0), ("Xiao7", 1), ("Jt", 2), ("St1", 3)]),
    ];

    private static IEnumerable<(string, string, string, string?)> Of(string path, string owner, string? write, params string[] names) =>
        names.Select(n => (path, owner, n, write));
}
