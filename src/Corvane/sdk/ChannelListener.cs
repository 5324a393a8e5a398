/*
 * Joins SDKBase's script-facing operations to the SDK's result callbacks in one abstract
 * component, so the object MyQuick passes to SetListener is the same one that holds the login
 * state those results change.
 */
using Corvane.Runtimes.ChannelSdk;

namespace Corvane;

/// <summary>A binding that receives the channel SDK's results (on the main thread).</summary>
public abstract class ChannelListener : SDKBase, IChannelSdkListener
{
    public abstract void onInitSuccess();

    public abstract void onInitFailed(ChannelError failure);

    public abstract void onLoginSuccess(ChannelUser user);

    public abstract void onSwitchAccountSuccess(ChannelUser user);

    public abstract void onLoginFailed(ChannelError failure);

    public abstract void onLogoutSuccess();

    public abstract void onSucceed(string infos);

    public abstract void onFailed(string message);

    public abstract void onExitSuccess();

    public abstract void onPrivaceAgree();

    public abstract void onPrivaceRefuse();
}
