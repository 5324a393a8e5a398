using Corvane.Engine.Device;
using Corvane.Engine.Loop;

namespace Corvane.Engine;

/// <summary>What the running application knows about itself: platform, identity, locations, frame rate, quitting.</summary>
public static class Application
{
    private static readonly Action<FocusCallback, bool> s_invokeFocus = static (callback, focused) => callback(focused);
    private static int s_targetFrameRate = -1;
    private static FocusCallback? s_focusChanged;

    /// <summary>Told that the application gained (true) or lost (false) the input focus.</summary>
    public delegate void FocusCallback(bool hasFocus);

    public static RuntimePlatform Platform { get; private set; }

    public static bool IsMobilePlatform => Platform != RuntimePlatform.Desktop;

    /// <summary>The writable per-application data directory.</summary>
    public static string PersistentDataPath { get; private set; } = "";

    /// <summary>The packaged read-only content: a directory, or on Android a "jar:file://" URL into the package archive.</summary>
    public static string StreamingAssetsPath { get; private set; } = "";

    /// <summary>The installed package: the archive file on Android, the app folder on iOS.</summary>
    public static string PackagePath { get; private set; } = "";

    public static string Identifier { get; private set; } = DeviceProfile.DefaultPackageId;

    public static string Version { get; private set; } = DeviceProfile.DefaultVersionText;

    /// <summary>The Android version code of the installed package.</summary>
    public static int VersionCode { get; private set; } = DeviceProfile.DefaultVersionCode;

    public static int ProcessBits { get; private set; } = 64;

    public static bool Is64BitProcess => ProcessBits == 64;

    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    public static bool IsQuitting { get; private set; }

    /// <summary>Whether the window has the input focus, as the platform reported it at the start of this frame.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Runs on the main thread at the start of the frame in which the focus was gained or lost; one callback, replaced when set.</summary>
    public static FocusCallback? FocusChanged
    {
        get => s_focusChanged;
        set => s_focusChanged = value;
    }

    /// <summary>The profile last applied, or null before any.</summary>
    public static DeviceProfile? Profile { get; private set; }

    /// <summary>Frames per second the platform aims for; -1 means the platform's default.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set
        {
            s_targetFrameRate = value;
            EngineLoop.Current?.Platform.SetTargetFrameRate(value);
        }
    }

    /// <summary>Ends the application after the current frame.</summary>
    public static void Quit()
    {
        IsQuitting = true;
        EngineLoop.Current?.Quit();
    }

    /// <summary>Takes platform, identity and locations from an emulated device.</summary>
    public static void ApplyProfile(DeviceProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Profile = profile;
        Platform = profile.Platform;
        Identifier = profile.PackageId;
        Version = profile.VersionText;
        VersionCode = profile.VersionCode;
        ProcessBits = profile.ProcessBits;
        PersistentDataPath = profile.DataDirectory;
        StreamingAssetsPath = profile.PackagedContentPath;
        PackagePath = profile.PackagePath;
        InternetReachability = profile.Reachability;
    }

    internal static void MarkQuitting() => IsQuitting = true;

    internal static void SetFocused(bool focused)
    {
        if (focused == IsFocused)
            return;
        IsFocused = focused;
        CallbackGuard.Run(ref s_focusChanged, focused, s_invokeFocus, "application focus callback");
    }

    internal static void Reset()
    {
        Profile = null;
        Platform = RuntimePlatform.Desktop;
        Identifier = DeviceProfile.DefaultPackageId;
        Version = DeviceProfile.DefaultVersionText;
        VersionCode = DeviceProfile.DefaultVersionCode;
        ProcessBits = 64;
        PersistentDataPath = "";
        StreamingAssetsPath = "";
        PackagePath = "";
        InternetReachability = NetworkReachability.ViaLocalAreaNetwork;
        IsQuitting = false;
        IsFocused = true;
        s_focusChanged = null;
        s_targetFrameRate = -1;
    }
}
