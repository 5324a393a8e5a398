using Corvane.Engine;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Scripting;

namespace Corvane;

// The scripts' door to the channel SDK binding. Calls made while no binding is bound are ignored, except
// logout and exit, which restart the host.
public sealed partial class MySDK
{
    private static SDKBase? _sdkBase;

    internal static void Unbind()
    {
        _sdkBase = null;
        Node = default;
    }

    /// <summary>The bound binding: set and still alive.</summary>
    private static SDKBase? Bound => EngineObject.IsNullOrDead(_sdkBase) ? null : _sdkBase;

    public static SDKSymbol Sdk => Bound?.SDK ?? SDKSymbol.Default;

    public static bool BindSDK(GameObject go)
    {
        if (EngineObject.IsNullOrDead(go))
        {
            Log.Error("BindSDK Exception, 'go' is null");
            return false;
        }
        _sdkBase = go.AddComponent<MyQuick>();
        return true;
    }

    /// <summary>
    /// The account the channel logs in next: the player's --login names the first, a game's own login window
    /// the next ones. Empty or null lets the channel ask with its own prompt where it has one.
    /// </summary>
    public static string? Account
    {
        get => ChannelSdkSettings.UserName;
        set => ChannelSdkSettings.UserName = value;
    }

    public static void InitSDK() => Bound?.InitSDK();

    public static void DoLogin(ScriptFunction? func)
    {
        if (Bound is { } sdk) sdk.DoLogin(func);
        else func?.Release();
    }

    public static void AutomaticLogin() => Bound?.AutomaticLogin();

    public static void DoLogout()
    {
        if (Bound is { } sdk) sdk.DoLogout();
        else Util.Shutdown();
    }

    public static void DoExit()
    {
        if (Bound is { } sdk) sdk.DoExit();
        else Util.Shutdown();
    }

    public static void SubmitGameRole(string roleId, string roleName, string roleLevel, string zoneId, string zoneName,
        string balance, string partyName, string vipLevel, string roleCTime, string nowTime, int dataType) =>
        Bound?.SubmitGameRole(roleId, roleName, roleLevel, zoneId, zoneName, balance, partyName, vipLevel, roleCTime, nowTime, dataType);

    public static int GetChanelID() => Bound?.GetChanelID() ?? 0;

    public static string GetChannelName() => Bound?.GetChannelName() ?? "";

    public static bool IsChannelHasExitDialog() => Bound?.IsChannelHasExitDialog() ?? false;

    public static bool IsInitSuccessful() => Bound?.IsInitSuccessful() ?? false;

    public static bool IsSwitched() => Bound?.IsSwitched() ?? false;
}
