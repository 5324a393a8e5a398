/*
 * Turns each SDK callback into a line with a prefix of its own, so tests can compare kind, text
 * and order in one list. Callbacks end in Note, which checks the thread before it adds the line;
 * login and switch also keep the user object for checks on token and id.
 */
using Corvane.Engine;
using Corvane.Runtimes.ChannelSdk;

namespace Corvane.Runtimes.Tests.ChannelSdk;

/// <summary>Writes down every SDK result as a line, and fails a test that gets one off the main thread.</summary>
internal sealed class RecordingListener : IChannelSdkListener
{
    public List<string> Results { get; } = [];

    public List<ChannelUser> Users { get; } = [];

    public void onInitSuccess() => Note("init ok");

    public void onInitFailed(ChannelError failure) => Note("init failed: " + failure.Message);

    public void onLoginSuccess(ChannelUser user) => NoteUser("login", user);

    public void onSwitchAccountSuccess(ChannelUser user) => NoteUser("switch", user);

    public void onLoginFailed(ChannelError failure) => Note("login failed: " + failure.Message);

    public void onLogoutSuccess() => Note("logout");

    public void onSucceed(string infos) => Note("succeed: " + infos);

    public void onFailed(string message) => Note("failed: " + message);

    public void onExitSuccess() => Note("exit");

    public void onPrivaceAgree() => Note("privacy agreed");

    public void onPrivaceRefuse() => Note("privacy refused");

    /// <summary>
    /// Stores the user before the line, so a test that waits on the number of lines finds the user
    /// already there.
    /// </summary>
    private void NoteUser(string kind, ChannelUser user)
    {
        Users.Add(user);
        Note(kind + " " + user.UserName);
    }

    private void Note(string result)
    {
        // Checked before the add, so an off-thread result leaves no line in Results; the assertion
        // throws into the code that made the callback.
        Assert.True(MainThread.IsMainThread, result + " arrived off the main thread");
        Results.Add(result);
    }
}
