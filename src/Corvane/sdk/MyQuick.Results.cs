/*
 * Turns the channel SDK's results into login state and script calls. The init results set the flag
 * that ends the retry loop in Initialise and lets DoLogin through. The login results clear
 * IsLogining and answer the function DoLogin stored, while logout and an account switch reset the
 * state and shut the host down.
 */
using Corvane.Engine;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Scripting;

namespace Corvane;

// The channel SDK's results, delivered on the main thread.
public sealed partial class MyQuick
{
    public override void onInitSuccess()
    {
        Log.Info("quick onInitSuccess");
        InitUserSuccess = true;
    }

    public override void onInitFailed(ChannelError failure)
    {
        Log.Error("quick onInitFailed:" + failure.Message);
        InitUserSuccess = false;
        Toast("游戏初始化失败，请退出游戏重新尝试");
    }

    public override void onLoginSuccess(ChannelUser user)
    {
        Log.Info("quick onLoginSuccess");
        IsLogining = false;
        _userInfo = user;
        LogUser("quick login user", user);
        if (!ScriptFunction.IsNullOrDead(LoginCallback)) LoginCallback!.Call(true, user.UserId, user.UserName, user.Token);
    }

    public override void onSwitchAccountSuccess(ChannelUser user)
    {
        Log.Info("quick onSwitchAccountSuccess");
        Reset();
        // Must follow Reset, which clears _userInfo; AutomaticLogin hands this account to the
        // scripts after the restart.
        _userInfo = user;
        LogUser("quick switched to user", user);
        Util.Shutdown();
    }

    public override void onLoginFailed(ChannelError failure)
    {
        Log.Error("quick onLoginFailed:" + failure.Message);
        // Cleared before the call, or a retry started inside the callback would be turned away as
        // still logging in.
        IsLogining = false;
        if (!ScriptFunction.IsNullOrDead(LoginCallback)) LoginCallback!.Call(false, failure.Message);
    }

    public override void onLogoutSuccess()
    {
        Log.Info("quick onLogoutSuccess");
        Reset();
        Util.Shutdown();
    }

    public override void onSucceed(string infos) => Log.Info("onSucceed:" + infos);

    public override void onFailed(string message) => Log.Info("onFailed:" + message);

    public override void onExitSuccess() => Channel.ExitGame();

    public override void onPrivaceAgree()
    {
    }

    public override void onPrivaceRefuse()
    {
    }
}
