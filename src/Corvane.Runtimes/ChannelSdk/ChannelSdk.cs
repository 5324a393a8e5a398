using Corvane.Engine;

namespace Corvane.Runtimes.ChannelSdk;

/// <summary>
/// The dev channel SDK: initialisation, login, account switch, logout, exit and role reports against the dev
/// account service. Called on the main thread; every result reaches the listener on the main thread, in a
/// later frame. The account's token is handed to the listener and written nowhere else.
/// </summary>
public sealed class ChannelSdk
{
    private static ChannelSdk? s_instance;

    private IChannelSdkListener? _listener;
    private bool _initialised;
    private bool _probing;
    private bool _loginRunning;
    private LoginDialog? _dialog;

    private ChannelSdk()
    {
    }

    public static ChannelSdk Instance => s_instance ??= new ChannelSdk();

    internal static void ResetInstance() => s_instance = null;

    /// <summary>The account logged in last; kept until logout.</summary>
    public ChannelUser? CurrentUser { get; private set; }

    public int ChannelType => ChannelSdkSettings.ChannelType;

    public string ChannelName => ChannelSdkSettings.ChannelName;

    public bool HasExitDialog => ChannelSdkSettings.HasExitDialog;

    public void SetListener(IChannelSdkListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listener = listener;
    }

    /// <summary>
    /// (Re)initialises; the outcome arrives as onInitSuccess or onInitFailed. Asked again while the account
    /// service is still being reached, it waits for that answer, which is then the one outcome of both.
    /// </summary>
    public void Init()
    {
        if (_initialised)
        {
            MainThread.Post(() => Deliver(l => l.onInitSuccess()));
            return;
        }
        if (_probing)
            return;
        _probing = true;
        AccountService.Probe(error =>
        {
            _probing = false;
            // A probe that fails after another one succeeded is stale: the SDK stays initialised.
            if (error is null || _initialised)
            {
                _initialised = true;
                Deliver(l => l.onInitSuccess());
            }
            else
                Deliver(l => l.onInitFailed(error));
        });
    }

    /// <summary>Logs in the configured account, or asks for one; the outcome arrives as onLoginSuccess or onLoginFailed.</summary>
    public void Login() => StartLogin(ChannelSdkSettings.UserName, switching: false);

    /// <summary>Logs in another account; the outcome arrives as onSwitchAccountSuccess or onLoginFailed.</summary>
    public void SwitchAccount(string? userName = null) => StartLogin(userName, switching: true);

    public void Logout()
    {
        CurrentUser = null;
        MainThread.Post(() => Deliver(l => l.onLogoutSuccess()));
    }

    /// <summary>The dev channel confirms every exit request at once.</summary>
    public void Exit() => MainThread.Post(() => Deliver(l => l.onExitSuccess()));

    /// <summary>Ends the game process.</summary>
    public void ExitGame() => Application.Quit();

    public void ReportRoleCreated(GameRoleInfo role) => ReportRole(RoleEvent.Created, role);

    public void ReportGameEntered(GameRoleInfo role) => ReportRole(RoleEvent.EnteredGame, role);

    public void ReportRoleUpdated(GameRoleInfo role) => ReportRole(RoleEvent.Updated, role);

    private void ReportRole(RoleEvent moment, GameRoleInfo role)
    {
        ArgumentNullException.ThrowIfNull(role);
        var what = AccountService.EventName(moment) + " " + role.RoleId;
        AccountService.ReportRole(moment, role, error =>
        {
            if (error is null)
                Deliver(l => l.onSucceed("role " + what));
            else
                Deliver(l => l.onFailed(error.Message));
        });
    }

    private void StartLogin(string? userName, bool switching)
    {
        if (!_initialised)
        {
            Fail("the channel SDK is not initialised");
            return;
        }
        if (_loginRunning)
        {
            Fail("a login is already running");
            return;
        }
        if (!string.IsNullOrEmpty(userName))
        {
            Request(userName, switching);
            return;
        }
        if (!ChannelSdkSettings.DialogAvailable)
        {
            Fail("no account to log in: give one with --login NAME");
            return;
        }
        _loginRunning = true;
        _dialog ??= new LoginDialog();
        _dialog.Ask(CurrentUser?.UserName, name =>
        {
            _loginRunning = false;
            if (name is null)
                Deliver(l => l.onLoginFailed(new ChannelError("login cancelled")));
            else
                Request(name, switching);
        });
    }

    private void Request(string userName, bool switching)
    {
        _loginRunning = true;
        AccountService.LogIn(userName, (user, error) =>
        {
            _loginRunning = false;
            if (user is null)
            {
                Deliver(l => l.onLoginFailed(error!));
                return;
            }
            CurrentUser = user;
            if (switching)
                Deliver(l => l.onSwitchAccountSuccess(user));
            else
                Deliver(l => l.onLoginSuccess(user));
        });
    }

    private void Fail(string message) => MainThread.Post(() => Deliver(l => l.onLoginFailed(new ChannelError(message))));

    private void Deliver(Action<IChannelSdkListener> result)
    {
        // A listener whose component is gone no longer expects answers.
        if (_listener is null || _listener is EngineObject { IsAlive: false })
            return;
        result(_listener);
    }
}
