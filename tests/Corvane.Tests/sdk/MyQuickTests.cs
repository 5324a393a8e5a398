/*
 * Runs the Quick channel binding against a dev login server, from initialisation through login,
 * logout, account switch and role reports. The server is shared by the tests of the class, while
 * each test has its own SdkHost. Most tests call BindAndInit first, then act through MySDK or a
 * Lua chunk, and step frames until the expected call or log line appears. Results are read from
 * the Lua list "calls", the host's log and MySDK's static queries.
 */
using Corvane.Engine;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Tests.Net;

namespace Corvane.Tests.Sdk;

public sealed class MyQuickTests(GameServerFixture server) : IClassFixture<GameServerFixture>, IDisposable
{
    private SdkHost? _host;

    /// <summary>
    /// Built on first use, so a test that needs another URL or user can assign _host beforehand.
    /// Reading Host earlier would create the default host for "ann".
    /// </summary>
    private SdkHost Host => _host ??= new SdkHost(server.Server.LoginUrl, "ann");

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Written by the recording script's login and logon callbacks, so it holds the token of the
    /// latest one.
    /// </summary>
    private string LastToken => (string)Host.Run("return lastToken")!;

    /// <summary>The user name a dev server token was issued to.</summary>
    private static string ClaimedName(string token)
    {
        // The part before the first dot is base64url-encoded JSON with the claims; the rest of the
        // token is not needed for the name.
        using var claims = System.Text.Json.JsonDocument.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(token.Split('.')[0]));
        return claims.RootElement.GetProperty("name").GetString()!;
    }

    [Fact]
    public void Initialising_asks_twice_at_once_is_answered_once_stops_after_success_and_reports_the_dev_channel()
    {
        Host.BindAndInit();
        Host.StepUntil(() => Host.LogCount("quick onInitSuccess") == 1);
        Host.Step(90);
        // Answers arrive in real time, not frame time. The pause lets a late one come in and the
        // steps after it deliver it, so an extra success would be counted.
        Thread.Sleep(100);
        Host.Step(3);

        // The dev channel answers the second request, sent while the first was on its way, with the first's answer.
        Assert.Equal(1, Host.LogCount("quick onInitSuccess"));
        Assert.Equal(SDKSymbol.Quick, MySDK.Sdk);
        Assert.Equal(ChannelSdkSettings.DefaultChannelType, MySDK.GetChanelID());
        Assert.Equal("dev", MySDK.GetChannelName());
        Assert.False(MySDK.IsChannelHasExitDialog());
        Assert.False(MySDK.IsSwitched());
    }

    [Fact]
    public void A_login_hands_the_account_and_its_token_to_the_script_callback()
    {
        Host.BindAndInit();
        Host.Run("MySDK.DoLogin(OnLogin)");
        Host.StepUntil(() => Host.Calls().Count == 1);

        Assert.Equal(["login true ann with token"], Host.Calls());
        Assert.Equal("ann", ClaimedName(LastToken));
        Assert.True(MySDK.IsSwitched());
        Assert.Equal(1, Host.LogCount("quick onLoginSuccess"));
    }

    [Theory]
    [InlineData("bad name!", "login false login refused (400): user must be 1 to 32 letters, digits, '.', '_' or '-'")]
    [InlineData(null, "login false no account to log in: give one with --login NAME")]
    public void A_failed_login_reaches_the_script_callback_with_the_reason(string? user, string expected)
    {
        // Assigned before Host is first read, which replaces the default user "ann" with the one
        // under test.
        _host = new SdkHost(server.Server.LoginUrl, user);
        Host.BindAndInit();
        Host.Run("MySDK.DoLogin(OnLogin)");
        Host.StepUntil(() => Host.Calls().Count == 1);

        Assert.Equal([expected], Host.Calls());
        Assert.False(MySDK.IsSwitched());
        Assert.Equal(1, Host.LogCount("quick onLoginFailed:"));
    }

    [Fact]
    public void A_script_names_the_account_of_the_next_login()
    {
        Host.BindAndInit();
        // The account starts as the user name the host was given, and a script may overwrite it
        // before logging in.
        Assert.Equal("ann", Host.Run("return MySDK.Account"));
        Host.Run("MySDK.Account = 'bob' MySDK.DoLogin(OnLogin)");
        Host.StepUntil(() => Host.Calls().Count == 1);

        Assert.Equal(["login true bob with token"], Host.Calls());
        Assert.Equal("bob", ClaimedName(LastToken));
    }

    [Fact]
    public void A_second_login_while_one_runs_is_dropped_with_a_toast()
    {
        Host.BindAndInit();
        // Both calls sit in one chunk, so no frame passes between them and the first login is
        // still running when the second starts.
        Host.Run("MySDK.DoLogin(OnLogin) MySDK.DoLogin(function() calls[#calls + 1] = 'second callback' end)");
        Host.StepUntil(() => Host.Calls().Count == 2);
        // Extra frames give the dropped callback a chance to show up if it had been kept.
        Host.Step(5);

        Assert.Equal(["toast 正在登录过程中,请稍等!", "login true ann with token"], Host.Calls());
        Assert.Equal(1, Host.LogCount("正在登录..."));
    }

    [Fact]
    public void A_login_before_the_initialisation_succeeded_toasts_and_initialises_again()
    {
        // Binds without InitSDK, so DoLogin meets a channel that has not been initialised and has
        // to start that itself.
        Assert.True(MySDK.BindSDK(Host.SdkObject));
        Host.Run("MySDK.DoLogin(OnLogin)");

        Assert.Equal(["toast 正在初始化,请稍候再试!"], Host.Calls());
        Assert.Equal(1, Host.LogCount("SDK尚未初始化成功,尝试重新初始化."));
        Assert.Equal(SDKSymbol.Quick, MySDK.Sdk);
        Host.StepUntil(MySDK.IsInitSuccessful);
        Host.Step(5);
        // The refused login is not queued: after initialisation succeeds, the toast is still the
        // only entry and OnLogin has not run.
        Assert.Single(Host.Calls());
    }

    [Fact]
    public void A_failing_initialisation_toasts_and_keeps_asking_once_a_second_until_it_succeeds()
    {
        // Opening a server and closing it again yields a local address at which nothing is
        // expected to answer, so the requests fail.
        using var closed = new RawWebSocketServer(RawWebSocketServer.Drop());
        var unreachable = $"http://{closed.Address}/login";
        closed.Dispose();
        _host = new SdkHost(unreachable, "ann");
        Assert.True(MySDK.BindSDK(Host.SdkObject));
        MySDK.InitSDK();
        // Two requests at once, then one for each second of frame time.
        Host.StepUntil(() => Host.LogCount("quick onInitFailed:") >= 2);
        Host.Step(30);
        Host.StepUntil(() => Host.LogCount("quick onInitFailed:") >= 3);

        Assert.All(Host.Calls(), c => Assert.Equal("toast 游戏初始化失败，请退出游戏重新尝试", c));
        // The running retries pick up the new address, which shows that the URL is read for each
        // attempt and not just at the start.
        ChannelSdkSettings.LoginUrl = server.Server.LoginUrl;
        Host.Step(30);
        Host.StepUntil(MySDK.IsInitSuccessful);
        // Taken after success; the count must then stay the same over frames in which further
        // retries would have fallen due.
        var failures = Host.LogCount("quick onInitFailed:");
        Host.Step(90);
        Thread.Sleep(100);
        Host.Step(5);
        Assert.Equal(failures, Host.LogCount("quick onInitFailed:"));
    }

    [Fact]
    public void An_automatic_login_before_any_login_logs_the_failure_and_calls_no_script()
    {
        Host.BindAndInit();
        MySDK.AutomaticLogin();

        // Checked without stepping a frame, because the failure is logged within the call itself.
        Assert.Equal(1, Host.LogCount("quick AutomaticLogin failed: no user has logged in"));
        Assert.Empty(Host.Calls());
    }

    [Fact]
    public void Logout_restarts_the_host_and_forgets_the_account()
    {
        Host.BindAndInit();
        Host.Run("MySDK.DoLogin(OnLogin)");
        Host.StepUntil(() => Host.Calls().Count == 1);
        var binding = Host.SdkObject.GetComponent<MyQuick>();
        MySDK.DoLogout();
        // The marker object exists only in the registered first scene, so finding it means that
        // the restart has loaded that scene.
        Host.StepUntil(() => GameObject.Find(SdkHost.ReloadedMarker) != null);

        Assert.Null(GameObject.Find("GameRoot"));
        // The binding survives the restart as the same component, which is why the SDK still
        // counts as initialised although the account is gone.
        Assert.Same(binding, GameObject.Find("MySDK")!.GetComponent<MyQuick>());
        Assert.False(MySDK.IsSwitched());
        Assert.True(MySDK.IsInitSuccessful());
        Assert.Equal(1, Host.LogCount("quick onLogoutSuccess"));
    }

    [Fact]
    public void An_account_switch_restarts_the_host_and_keeps_the_new_account_for_an_automatic_login()
    {
        Host.BindAndInit();
        Host.Run("MySDK.DoLogin(OnLogin)");
        Host.StepUntil(() => Host.Calls().Count == 1);
        ChannelSdk.Instance.SwitchAccount("bob");
        Host.StepUntil(() => GameObject.Find(SdkHost.ReloadedMarker) != null);

        Assert.Null(GameObject.Find("GameRoot"));
        Assert.True(MySDK.IsSwitched());
        // The restart removed "GameRoot" and its Lua manager, so scripts have to be started again.
        // This also begins with an empty "calls" list.
        Host.StartScripts();
        Host.Run("MySDK.AutomaticLogin()");
        // The entry comes from LoginPanel.OnTessmarkLogon, not OnLogin: an automatic login reports
        // through the panel and is given no callback.
        Assert.Equal(["logon true bob"], Host.Calls());
        Assert.Equal("bob", ClaimedName(LastToken));
    }

    [Theory]
    [InlineData(1, "onSucceed:role created r1")]
    [InlineData(2, "onSucceed:role entered r1")]
    [InlineData(3, "onSucceed:role updated r1")]
    public void Role_reports_reach_the_account_service(int dataType, string logged)
    {
        Host.BindAndInit();
        Host.Run($"MySDK.SubmitGameRole('r1', 'Ann', '3', '9', 'Zone 9', '100', 'Guild', '2', '1700000000', '1700000100', {dataType})");
        // Waits for either outcome, so a refused report fails at the assertion below instead of
        // running out the wait.
        Host.StepUntil(() => Host.LogCount("onSucceed:") + Host.LogCount("onFailed:") > 0);

        Assert.Equal(1, Host.LogCount(logged));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_role_report_of_an_unknown_kind_is_a_warning_and_sends_nothing(int dataType)
    {
        // Nothing useful listens at this address, so a report that was sent after all would show
        // up as "onFailed:". InitSDK is left out to keep initialisation requests away.
        _host = new SdkHost("http://127.0.0.1:1/login", "ann");
        Assert.True(MySDK.BindSDK(Host.SdkObject));
        MySDK.SubmitGameRole("r1", "Ann", "3", "9", "Zone 9", "100", "Guild", "2", "0", "0", dataType);
        Host.Step(10);

        Assert.Equal(1, Host.LogCount("quick submitLoginGameRole warning , invalid dataType:" + dataType));
        Assert.Equal(0, Host.LogCount("onFailed:"));
    }

    [Fact]
    public void No_log_line_of_a_login_run_carries_the_token()
    {
        Host.BindAndInit();
        Host.Run("MySDK.DoLogin(OnLogin)");
        Host.StepUntil(() => Host.Calls().Count == 1);
        // Read before the account switch, because the restart takes the Lua state that holds it
        // away.
        var token = LastToken;
        MySDK.AutomaticLogin();
        MySDK.SubmitGameRole("r1", "Ann", "3", "9", "Zone 9", "100", "Guild", "2", "0", "0", 2);
        Host.StepUntil(() => Host.LogCount("onSucceed:") > 0);
        ChannelSdk.Instance.SwitchAccount("cat");
        Host.StepUntil(() => GameObject.Find(SdkHost.ReloadedMarker) != null);

        // Proves that the login was logged at all; without it the check for missing token text
        // could pass on an empty log.
        Assert.Contains(Host.Logs, l => l.Contains("name:ann", StringComparison.Ordinal));
        var parts = token.Split('.');
        // The two parts are searched for separately, so a line carrying just one of them fails as
        // well.
        Assert.DoesNotContain(Host.Logs, l => l.Contains(parts[0], StringComparison.Ordinal) || l.Contains(parts[1], StringComparison.Ordinal));
    }
}
