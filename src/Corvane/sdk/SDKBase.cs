using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>The channel SDK binding behind <see cref="MySDK"/>: its state and the operations every channel answers.</summary>
public abstract class SDKBase : Behaviour
{
    protected bool InitUserSuccess { get; set; }
    protected bool IsLogining { get; set; }
    protected ScriptFunction? LoginCallback { get; set; }

    public SDKSymbol SDK { get; set; } = SDKSymbol.Default;

    public abstract void InitSDK();

    public abstract void DoLogin(ScriptFunction? func);

    public abstract void AutomaticLogin();

    public abstract void DoLogout();

    public abstract void DoExit();

    public abstract void Reset();

    public abstract void SubmitGameRole(string roleId, string roleName, string roleLevel, string zoneId, string zoneName,
        string balance, string partyName, string vipLevel, string roleCTime, string nowTime, int dataType);

    public abstract int GetChanelID();

    public abstract string GetChannelName();

    public abstract bool IsChannelHasExitDialog();

    public abstract bool IsSwitched();

    public abstract bool IsInitSuccessful();

    /// <summary>Shows a short message to the player through the scripts' toast panel.</summary>
    public static void Toast(string message) => Util.CallMethod(ScriptEntryPoints.AuxExPanelToast.TableName, ScriptEntryPoints.AuxExPanelToast.FunctionName, message);
}
