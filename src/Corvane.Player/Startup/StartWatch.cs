using Corvane.Engine;

namespace Corvane.Player.Startup;

/// <summary>
/// Watches the start on its own object that survives scene loads: puts the start-up pipeline's error
/// notifications on the diagnostics channel, notes the first diagnostic before the hand-over to the scripts
/// (after it the start cannot complete), and, when asked, ends the run once the start completed or failed,
/// or only once it failed.
/// </summary>
public sealed class StartWatch : Behaviour, IView, ILogSink
{
    [ProcessWide("fixed table")]
    private static readonly NotiConst[] Watched = [NotiConst.Error];

    private string? _failure;
    private bool _quitOnceSettled;
    private bool _quitOnFailure;

    /// <summary>The first diagnostic reported before the scripts were started, or null.</summary>
    public string? Failure => Volatile.Read(ref _failure);

    public bool Started { get; private set; }

    public static StartWatch Attach(bool quitOnceSettled, bool quitOnFailure = false)
    {
        var holder = new GameObject(nameof(StartWatch));
        EngineObject.DontDestroyOnLoad(holder);
        var watch = holder.AddComponent<StartWatch>();
        watch._quitOnceSettled = quitOnceSettled;
        watch._quitOnFailure = quitOnFailure;
        Controller.Instance.RegisterViewCommand(watch, Watched);
        Diagnostics.AddSink(watch);
        return watch;
    }

    // A restart empties the controller before the first scene loads again; the next start's errors still reach the channel.
    protected override void OnSceneLoaded(int sceneIndex) => Controller.Instance.RegisterViewCommand(this, Watched);

    /// <summary>Stops listening to the diagnostics channel; the end of the run.</summary>
    public void Detach() => Diagnostics.RemoveSink(this);

    public void OnMessage(IMessage message)
    {
        if (message.Body?.ToString() is { Length: > 0 } text)
            Diagnostics.Report(text);
    }

    // Any thread may report; the main thread acts on it in Update.
    void ILogSink.Write(LogLevel level, string text)
    {
        if (!Started)
            Interlocked.CompareExchange(ref _failure, text, null);
    }

    protected override void Update()
    {
        if (Started)
            return;
        if (Failure is not null)
        {
            if (_quitOnceSettled || _quitOnFailure)
                Application.Quit();
            return;
        }
        if (!GameManager.Started)
            return;
        Started = true;
        if (_quitOnceSettled)
            Application.Quit();
    }
}
