/*
 * Exercises the login dialog that the SDK opens when it has no configured account. The constructor
 * finishes initialisation and drops its answer, so each test starts with an empty result list.
 * Tests then call Login or SwitchAccount, step the host so the dialog appears, and work its
 * controls through object paths below the dialog's name. The outcome is read from the listener and
 * from whether the dialog object still exists.
 */
using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Runtimes.Tests.Support;
using Corvane.TestSupport;

namespace Corvane.Runtimes.Tests.ChannelSdk;

public sealed class LoginDialogTests : IClassFixture<GameServer>, IDisposable
{
    private readonly TestHost _host = new();
    private readonly RecordingListener _listener = new();
    private readonly Runtimes.ChannelSdk.ChannelSdk _sdk = Runtimes.ChannelSdk.ChannelSdk.Instance;

    public LoginDialogTests(GameServer game)
    {
        ChannelSdkSettings.LoginUrl = game.Server.LoginUrl;
        // UserName is not set here: the tests count on it being null when they start, since a
        // configured name would be logged in without asking.
        ChannelSdkSettings.DialogAvailable = true;
        _sdk.SetListener(_listener);
        _sdk.Init();
        RealTime.StepUntil(_host, () => _listener.Results.Count == 1);
        _listener.Results.Clear();
    }

    public void Dispose() => _host.Dispose();

    private static GameObject? Dialog => GameObject.Find(LoginDialog.ObjectName);

    /// <summary>
    /// Looks the control up afresh on each use and throws if the dialog is not open; use Dialog to
    /// test for that.
    /// </summary>
    private static InputField Field => GameObject.Find(LoginDialog.ObjectName + "/Panel/Name")!.GetComponent<InputField>()!;

    private static void Click(string button) => GameObject.Find(LoginDialog.ObjectName + "/Panel/" + button)!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void Without_a_configured_account_the_dialog_asks_for_one_and_logs_it_in()
    {
        _sdk.Login();
        _host.Step(2);
        Assert.NotNull(Dialog);
        // The surrounding spaces must be trimmed, as the result line expects plain "zoe".
        Field.Text = "  zoe ";
        Click("LogIn");
        RealTime.StepUntil(_host, () => _listener.Results.Count == 1);

        Assert.Equal(["login zoe"], _listener.Results);
        Assert.Null(Dialog);
    }

    [Fact]
    public void An_empty_name_keeps_the_dialog_open_and_cancel_fails_the_login()
    {
        _sdk.Login();
        _host.Step();
        Click("LogIn");
        _host.Step(3);
        Assert.NotNull(Dialog);
        // An empty name is neither sent nor reported as a failure; the login stays pending until
        // Cancel ends it.
        Assert.Empty(_listener.Results);
        Click("Cancel");
        _host.Step(2);

        Assert.Equal(["login failed: login cancelled"], _listener.Results);
        Assert.Null(Dialog);
    }

    [Fact]
    public void A_login_asked_for_while_the_dialog_is_open_is_refused()
    {
        _sdk.Login();
        _sdk.Login();
        _host.Step(2);

        Assert.Equal(["login failed: a login is already running"], _listener.Results);
        Assert.NotNull(Dialog);
    }

    [Fact]
    public void A_switch_suggests_the_current_account_and_survives_a_scene_load()
    {
        ChannelSdkSettings.UserName = "ann";
        _sdk.Login();
        RealTime.StepUntil(_host, () => _listener.Results.Count == 1);
        // With a name still configured, the switch would have no reason to ask, so it is removed
        // first. The "ann" in the field therefore comes from the logged-in account.
        ChannelSdkSettings.UserName = null;
        _sdk.SwitchAccount();
        _host.Step();
        Assert.Equal("ann", Field.Text);
        // Replaces the scene while the dialog is open; the lookups after it would throw if the
        // dialog went with the old scene.
        _host.LoadScene("""{ "objects": [ { "name": "Other" } ] }""");
        Field.Text = "bob";
        Click("LogIn");
        RealTime.StepUntil(_host, () => _listener.Results.Count == 2);

        Assert.Equal(["login ann", "switch bob"], _listener.Results);
    }
}
