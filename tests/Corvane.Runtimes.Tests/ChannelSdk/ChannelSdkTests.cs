/*
 * Drives the channel SDK against the login service of a shared game server and reads its answers
 * from a recording listener. The SDK answers by callback on later frames, so a test calls it,
 * steps the host until enough lines have been recorded, then compares their text and order.
 * Settings are static and the SDK is reached through one static instance, so the constructor sets
 * the address, account and listener before each test. Tests that need a session go through
 * Initialise first.
 */
using System.Text.Json;
using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Runtimes.Tests.Support;
using Corvane.Runtimes.Web;
using Corvane.TestSupport;

namespace Corvane.Runtimes.Tests.ChannelSdk;

public sealed class ChannelSdkTests : IClassFixture<GameServer>, IDisposable
{
    private readonly GameServer _game;
    private readonly TestHost _host = new();
    private readonly RecordingListener _listener = new();
    private readonly Runtimes.ChannelSdk.ChannelSdk _sdk = Runtimes.ChannelSdk.ChannelSdk.Instance;

    /// <summary>
    /// xUnit builds a new instance for each test while the server fixture lives for the class.
    /// Tests here overwrite LoginUrl and UserName, so both are set again each time.
    /// </summary>
    public ChannelSdkTests(GameServer game)
    {
        _game = game;
        ChannelSdkSettings.LoginUrl = game.Server.LoginUrl;
        ChannelSdkSettings.UserName = "ann";
        _sdk.SetListener(_listener);
    }

    public void Dispose() => _host.Dispose();

    private List<string> Results => _listener.Results;

    /// <summary>
    /// Waits for at least the count, not exactly it, so surplus results end the wait and then fail
    /// the exact comparison that follows.
    /// </summary>
    private void StepUntilResults(int count) => RealTime.StepUntil(_host, () => Results.Count >= count);

    /// <summary>
    /// Clears the "init ok" line, so later waits and comparisons count only what the test itself
    /// causes.
    /// </summary>
    private void Initialise()
    {
        _sdk.Init();
        StepUntilResults(1);
        Assert.Equal("init ok", Results[0]);
        Results.Clear();
    }

    [Fact]
    public void Initialising_answers_on_a_later_frame_on_the_main_thread()
    {
        _sdk.Init();
        // Nothing may be recorded before the host steps: the answer must not come from inside
        // Init.
        Assert.Empty(Results);
        StepUntilResults(1);

        Assert.Equal(["init ok"], Results);
    }

    [Fact]
    public void Initialising_again_while_the_first_answer_is_on_its_way_answers_once()
    {
        _sdk.Init();
        _sdk.Init();
        StepUntilResults(1);
        // Both requests left together, so a second answer would follow within moments.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(1);
        // Keeps stepping for the whole second, because an answer is only delivered while frames
        // run; without the steps a second one would go unseen.
        while (DateTime.UtcNow < until)
        {
            _host.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(["init ok"], Results);
    }

    /// <summary>
    /// The cases are no address, text that does not parse as one, and a well-formed address on a
    /// port where nothing is expected to listen.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not a url")]
    [InlineData("http://127.0.0.1:1/login")]
    public void Initialising_without_a_reachable_account_service_fails(string? loginUrl)
    {
        ChannelSdkSettings.LoginUrl = loginUrl;
        _sdk.Init();
        StepUntilResults(1);

        // Only the prefix is compared, since the reason after it differs between the cases.
        Assert.StartsWith("init failed: ", Assert.Single(Results), StringComparison.Ordinal);
    }

    [Fact]
    public void Logging_in_before_initialising_fails()
    {
        _sdk.Login();
        StepUntilResults(1);

        Assert.Equal(["login failed: the channel SDK is not initialised"], Results);
    }

    [Theory]
    [InlineData("ann")]
    [InlineData("张三")]
    public void A_login_delivers_the_account_with_a_token_signed_for_it(string name)
    {
        ChannelSdkSettings.UserName = name;
        Initialise();
        _sdk.Login();
        StepUntilResults(1);

        Assert.Equal(["login " + name], Results);
        var user = Assert.Single(_listener.Users);
        Assert.Same(user, _sdk.CurrentUser);
        // The token's first dot-separated part is Base64Url text holding JSON claims; its name and
        // uid must match the account, also for a name outside ASCII.
        using var claims = JsonDocument.Parse(System.Buffers.Text.Base64Url.DecodeFromChars(user.Token.Split('.')[0]));
        Assert.Equal(name, claims.RootElement.GetProperty("name").GetString());
        Assert.Equal(user.UserId, claims.RootElement.GetProperty("uid").GetString());
        // The user's text form must leave the token out, so that printing a user cannot leak it.
        Assert.DoesNotContain(user.Token, user.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first name breaks the service's rule with a space and "!", so the 400 reply's text
    /// becomes the reason; the null name fails with a message about the missing account.
    /// </summary>
    [Theory]
    [InlineData("bad name!", "login failed: login refused (400): user must be 1 to 32 letters, digits, '.', '_' or '-'")]
    [InlineData(null, "login failed: no account to log in: give one with --login NAME")]
    public void A_login_the_service_refuses_or_that_has_no_account_fails_with_the_reason(string? name, string expected)
    {
        ChannelSdkSettings.UserName = name;
        Initialise();
        _sdk.Login();
        StepUntilResults(1);

        Assert.Equal([expected], Results);
        Assert.Null(_sdk.CurrentUser);
    }

    [Fact]
    public void A_second_login_while_one_runs_fails_and_the_first_completes()
    {
        Initialise();
        _sdk.Login();
        _sdk.Login();
        StepUntilResults(2);

        // The refusal of the second call is recorded before the first login's answer, and does not
        // disturb it.
        Assert.Equal(["login failed: a login is already running", "login ann"], Results);
    }

    [Fact]
    public void Switching_accounts_logs_in_the_other_account_and_logout_forgets_it()
    {
        Initialise();
        _sdk.Login();
        StepUntilResults(1);
        _sdk.SwitchAccount("bob");
        // Results are not cleared between the steps here, so the awaited counts run 1, 2, 3.
        StepUntilResults(2);
        Assert.Equal("bob", _sdk.CurrentUser!.UserName);
        _sdk.Logout();
        StepUntilResults(3);

        Assert.Equal(["login ann", "switch bob", "logout"], Results);
        Assert.Null(_sdk.CurrentUser);
        Assert.NotEqual(_listener.Users[0].UserId, _listener.Users[1].UserId);
    }

    [Fact]
    public void An_exit_is_confirmed_and_ending_the_game_quits_the_application()
    {
        _sdk.Exit();
        StepUntilResults(1);
        Assert.Equal(["exit"], Results);
        // Exit only reports back to the game; the application starts quitting when ExitGame is
        // called, and that shows without another frame.
        Assert.False(Application.IsQuitting);

        _sdk.ExitGame();
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void Role_reports_reach_the_service_and_an_unreachable_one_fails()
    {
        // The space, "&" and non-ASCII name would break a request that did not escape them; the id
        // must come back unchanged in the success line. No Init is needed for a report.
        var role = new GameRoleInfo { RoleId = "r 1&x", RoleName = "安", ServerId = "9" };
        _sdk.ReportRoleCreated(role);
        StepUntilResults(1);
        ChannelSdkSettings.LoginUrl = "http://127.0.0.1:1/login";
        _sdk.ReportRoleUpdated(role);
        StepUntilResults(2);

        Assert.Equal("succeed: role created r 1&x", Results[0]);
        Assert.StartsWith("failed: role report: ", Results[1], StringComparison.Ordinal);
    }

    [Fact]
    public void No_log_line_carries_a_token_even_with_the_web_log_fully_on()
    {
        WebLog.Level = WebLogLevel.Info;
        Initialise();
        _sdk.Login();
        _sdk.ReportGameEntered(new GameRoleInfo { RoleId = "r1" });
        // Waits for the login and the report together, without depending on which answers first.
        StepUntilResults(2);

        var token = Assert.Single(_listener.Users).Token;
        Assert.NotEmpty(_host.Logs);
        // Looks for each part of the token separately, so a log line holding only a piece of it
        // fails too. The check before it makes sure there are log lines to search.
        Assert.DoesNotContain(_host.Logs, l => token.Split('.').Any(part => l.Contains(part, StringComparison.Ordinal)));
    }
}
