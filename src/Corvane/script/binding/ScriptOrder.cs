namespace Corvane;

/// <summary>
/// The one list of where each bound class registers: scripts are written against this module tree, and
/// a class registers into the module open at its turn. Classes of one value register by module, then by
/// full name; the global module's classes have a value each because their order is fixed.
/// </summary>
internal static class ScriptOrder
{
    // The global module.
    public const int ScriptDebugger = 100;
    public const int TextSpacing = 101;
    public const int LuaView = 102;
    public const int SpineController = 103;
    public const int ScrollController = 104;
    public const int ParticleController = 105;
    public const int AnimationClipTriggerListener = 106;
    public const int PolygonBoundImage = 107;
    public const int CellView = 108;
    public const int AppDataUtil = 109;
    public const int LuaTools = 110;
    public const int LuaTween = 111;
    public const int SceneText = 112;
    public const int SceneTracker = 113;
    public const int SceneFixer = 114;
    public const int UIRendererCtrl = 115;
    public const int CanvasReceiver = 116;
    public const int TileMapController = 117;
    public const int DebugConsole = 118;
    public const int MySDK = 119;
    public const int PublishSymbol = 120;
    public const int AreaSymbol = 121;
    public const int BTSymbol = 122;
    public const int CashSymbol = 123;
    public const int SDKSymbol = 124;
    public const int NodeSymbol = 125;
    public const int View = 126;
    public const int BaseManager = 127;
    public const int Manager = 128;

    // The binding layer's own module, then the tweening package.
    public const int Binding = 200;
    public const int Tweening = 210;

    public const int Engine = 300;
    public const int UIEffects = 400;
    public const int Chat = 500;

    // The host's own module.
    public const int Util = 601;
    public const int AppConst = 602;
    public const int LuaHelper = 603;
    public const int LuaBehaviour = 604;
    public const int GameManager = 605;
    public const int LuaManager = 606;
    public const int PanelManager = 607;
    public const int SoundManager = 608;
    public const int NetworkManager = 609;
    public const int ResourceManager = 610;

    public const int Skeleton = 700;
    public const int System = 800;

    // Registered on their first use, after everything above.
    public const int Physics = 900;
}
