using Corvane.Engine;

namespace Corvane.Player.Startup;

/// <summary>
/// Ends the run once the host has handed over to the scripts, or once the start stopped with an error
/// (an error notification with a text, before the hand-over). Lives on its own object that survives scene loads.
/// </summary>
public sealed class StartWatch : Behaviour, IView
{
    [ProcessWide("fixed table")]
    private static readonly NotiConst[] Watched = [NotiConst.Error];

    /// <summary>The error the start stopped with, or null.</summary>
    public string? Failure { get; private set; }

    public bool Started { get; private set; }

    public static StartWatch Attach()
    {
        var holder = new GameObject(nameof(StartWatch));
        EngineObject.DontDestroyOnLoad(holder);
        var watch = holder.AddComponent<StartWatch>();
        Controller.Instance.RegisterViewCommand(watch, Watched);
        return watch;
    }

    public void OnMessage(IMessage message)
    {
        if (Started || Failure is not null || message.Body?.ToString() is not { Length: > 0 } text)
            return;
        Failure = text;
        Application.Quit();
    }

    protected override void Update()
    {
        if (Started || Failure is not null || !GameManager.Started)
            return;
        Started = true;
        Application.Quit();
    }
}
