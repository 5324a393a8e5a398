/*
 * ChannelSdk makes its calls through Deliver, which drops a result when no listener is set or the
 * listener is an engine object no longer alive.
 */
namespace Corvane.Runtimes.ChannelSdk;

/// <summary>Receives the SDK's results, always on the main thread.</summary>
public interface IChannelSdkListener
{
    void onInitSuccess();

    void onInitFailed(ChannelError failure);

    void onLoginSuccess(ChannelUser user);

    void onSwitchAccountSuccess(ChannelUser user);

    void onLoginFailed(ChannelError failure);

    void onLogoutSuccess();

    void onSucceed(string infos);

    void onFailed(string message);

    void onExitSuccess();

    void onPrivaceAgree();

    void onPrivaceRefuse();
}
