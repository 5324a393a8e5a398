using System.Collections;
using Corvane.Engine;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// The channel SDK binding on "MySDK": drives the channel SDK and turns its results into script calls. It
/// survives restarts of the host, so the initialisation and the last account carry over. Main thread only.
/// </summary>
[NotSceneComponent("the SDK facade makes it on \"MySDK\"")]
public sealed partial class MyQuick : ChannelListener
{
    private static readonly WaitForSeconds RetryDelay = new(1);

    private ChannelUser? _userInfo;

    private static ChannelSdk Channel => ChannelSdk.Instance;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void OnDestroy() => Reset();

    public override void InitSDK()
    {
        SDK = SDKSymbol.Quick;
        StartRoutine(Initialise());
    }

    // Two requests go out at once, then one a second until the SDK reports success.
    private IEnumerator Initialise()
    {
        Channel.SetListener(this);
        Channel.Init();
        while (!InitUserSuccess)
        {
            Channel.Init();
            yield return RetryDelay;
        }
    }

    public override void DoLogin(ScriptFunction? func)
    {
        if (IsLogining)
        {
            Log.Info("正在登录...");
            Toast("正在登录过程中,请稍等!");
            func?.Release();
            return;
        }
        if (!InitUserSuccess)
        {
            Log.Error("SDK尚未初始化成功,尝试重新初始化.");
            Toast("正在初始化,请稍候再试!");
            func?.Release();
            InitSDK();
            return;
        }
        IsLogining = true;
        LoginCallback?.Release();
        LoginCallback = func;
        Channel.Login();
    }

    /// <summary>Hands the account the SDK reported last, which survives restarts, to the login panel again.</summary>
    public override void AutomaticLogin()
    {
        Log.Info("quick AutomaticLogin start");
        if (_userInfo == null)
        {
            Log.Error("quick AutomaticLogin failed: no user has logged in");
            return;
        }
        LogUser("quick AutomaticLogin", _userInfo);
        Util.CallMethod(ScriptEntryPoints.LoginPanelOnTessmarkLogon.TableName, ScriptEntryPoints.LoginPanelOnTessmarkLogon.FunctionName, true, _userInfo.UserId, _userInfo.UserName, _userInfo.Token);
    }

    public override void DoLogout() => Channel.Logout();

    public override void DoExit() => Channel.Exit();

    public override void Reset()
    {
        Log.Error("quick MyQuick Reset: login state and user cleared");
        IsLogining = false;
        LoginCallback?.Release();
        LoginCallback = null;
        _userInfo = null;
    }

    public override void SubmitGameRole(string roleId, string roleName, string roleLevel, string zoneId, string zoneName,
        string balance, string partyName, string vipLevel, string roleCTime, string nowTime, int dataType)
    {
        var role = new GameRoleInfo
        {
            ServerName = zoneName, ServerId = zoneId, RoleName = roleName, RoleId = roleId, RoleBalance = balance,
            VipLevel = vipLevel, RoleLevel = roleLevel, PartyName = partyName, RoleCreateTime = roleCTime,
            Gender = "男", RolePower = "0", PartyId = "0", ProfessionId = "0", PartyRoleId = "0",
            Profession = "无", PartyRoleName = "无", FriendList = "无",
        };
        switch (dataType)
        {
            case 1: Channel.ReportRoleCreated(role); break;
            case 2: Channel.ReportGameEntered(role); break;
            case 3: Channel.ReportRoleUpdated(role); break;
            default: Log.Warning("quick submitLoginGameRole warning , invalid dataType:" + dataType); break;
        }
    }

    public override int GetChanelID() => Channel.ChannelType;

    public override string GetChannelName() => Channel.ChannelName;

    public override bool IsChannelHasExitDialog() => Channel.HasExitDialog;

    public override bool IsSwitched() => _userInfo != null;

    public override bool IsInitSuccessful() => InitUserSuccess;

    // The token is for the scripts and the game server only: log lines name the account, never the token.
    private static void LogUser(string context, ChannelUser user) =>
        Log.Info(context + " uid:" + user.UserId + ", name:" + user.UserName);
}
