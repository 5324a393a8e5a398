using System.Reflection;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Fixed constants, the values the version check fills in, and the platform's locations.</summary>
[ScriptClass("Corvane", Order = ScriptOrder.AppConst)]
public static class AppConst
{
    public const bool DebugMode = false;
    public const bool LuaBundleMode = false;
    public const int GameFrameRate = 30;
    public const int AspectWidth = 720;
    public const int AspectHeight = 1280;
    public const float ScreenSize = 5.0f;
    public const int BorderWidthDiff = 180;
    public const int BorderHeightDiff = 60;
    /// <summary>The game id the check request names; set from the game's settings (<see cref="GameIdentity"/>).</summary>
    public static string AppName { get; internal set; } = null!;
    public const string ExtName = ".assetbundle";
    public const string RetargetFile = "retarget";
    public const string RetargetKey = "downloads";
    public const string ConfigFile = "config";
    public const string ConfigKey = "version";

    /// <summary>Most files the asset update fetches at once; they are still written and recorded in list order.</summary>
    public const int DownloadsInFlight = 8;

    public static string PubVer { get; set; } = null!;
    public static string? WebUrl { get; set; }
    public static string CheckUrl { get; set; } = null!;
    public static bool LogFlag { get; set; }
    public static bool NeedUpdate { get; set; }
    public static bool AppStoreCheck { get; set; }
    public static int Abp { get; set; }
    public static string CenterUrl { get; set; } = null!;
    public static string DeclareUrl { get; set; } = null!;
    public static string ConfigUrl { get; set; } = null!;
    public static string ConfigMd5 { get; set; } = null!;
    public static string? SubPath { get; set; }
    public static string? Device { get; set; }
    public static string? AppContentPath { get; set; }
    public static string? AppContentUrl { get; set; }
    public static string? AppDataPath { get; set; }
    public static string? AppDataUrl { get; set; }

    /// <summary>
    /// Seconds a request of the start-up pipeline (publish version, check, files list, each file,
    /// configuration package) may go without receiving anything before it fails like a broken connection;
    /// 0 waits for ever.
    /// </summary>
    public static float ReadTimeout { get; set; }

    /// <summary>
    /// True paces the first-run copies and the asset update strictly: one request at a time and a frame
    /// between files, as on the slowest devices. False (the default) handles every file that is ready
    /// within half a frame's time and keeps <see cref="DownloadsInFlight"/> downloads going.
    /// </summary>
    public static bool OneFilePerFrame { get; set; }

    static AppConst() => Initialize();

    /// <summary>Assigns the initial values, then computes the locations, as class initialisation does.</summary>
    internal static void Initialize()
    {
        PubVer = "1.00";
        AppName = GameIdentity.UnnamedGameId;
        WebUrl = null;
        CheckUrl = BuildSetting("CheckUrl");
        LogFlag = false;
        NeedUpdate = true;
        AppStoreCheck = false;
        Abp = 0;
        CenterUrl = "";
        DeclareUrl = "";
        ConfigUrl = "";
        ConfigMd5 = "";
        ReadTimeout = 15f;
        OneFilePerFrame = false;
        SubPath = Device = AppContentPath = AppContentUrl = AppDataPath = AppDataUrl = null;
        RebuildPath();
    }

    public static void RebuildPath()
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.IPhonePlayer:
                SubPath = "iOS";
                Device = SubPath;
                AppContentPath = Application.StreamingAssetsPath + "/" + SubPath + "/";
                AppContentUrl = "file://" + AppContentPath;
                break;
            case RuntimePlatform.Android:
                SubPath = "Android";
                Device = SubPath;
                AppContentPath = Application.PackagePath + "!assets/" + SubPath + "/";
                AppContentUrl = Application.StreamingAssetsPath + "/" + SubPath + "/";
                break;
            default:
                return;
        }
        AppDataPath = Application.PersistentDataPath + "/" + SubPath + "/";
        AppDataUrl = "file://" + AppDataPath;
    }

    // Build settings are assembly metadata written from MSBuild properties (see Corvane.csproj).
    private static string BuildSetting(string key) =>
        typeof(AppConst).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value
        ?? throw new InvalidOperationException("build setting " + key + " is missing from the host assembly");
}
