namespace Corvane.Runtimes.ChannelSdk;

/// <summary>Receives the SDK's results, always on the main thread.</summary>
public interface IChannelSdkListener
{
    void onInitSuccess();

    void onInitFailed(ChannelError error);

    void onLoginSuccess(ChannelUser user);

    void onSwitchAccountSuccess(ChannelUser user);

    void onLoginFailed(ChannelError error);

    void onLogoutSuccess();

    void onSucceed(string infos);

    void onFailed(string message);

    void onExitSuccess();

    void onPrivaceAgree();

    void onPrivaceRefuse();
}
