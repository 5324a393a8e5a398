using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Input;
using Corvane.Engine.UI;

namespace Corvane.EndToEnd.Tests.Sample;

/// <summary>
/// The sample game on a fresh device against the dev server, and what a player sees and touches of it: the
/// current window, the pop-ups, their controls, the chat log, and typing through the on-screen keyboard.
/// </summary>
public sealed class SamplePlay : IDisposable
{
    private PointerInjector? _touch;
    private object? _touchEngine;

    private SamplePlay(PipelineHost host) => Host = host;

    public PipelineHost Host { get; }

    /// <summary>The pointer of the current run: each start of the host is a new engine.</summary>
    public PointerInjector Touch
    {
        get
        {
            if (_touch is null || !ReferenceEquals(_touchEngine, Host.Engine))
            {
                _touch = new PointerInjector(Host.Engine.Platform, Host.StepWithSockets);
                _touchEngine = Host.Engine;
            }
            return _touch;
        }
    }

    public static PanelManager Panels => AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel)!;

    public static LuaManager Lua => AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;

    public static string? CurrentName => AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel)?.Current?.GameObject.Name;

    /// <summary>
    /// Installs <paramref name="installed"/>'s package on a fresh device, serves <paramref name="served"/> and starts
    /// the host; <paramref name="account"/> is the channel's account before anything is typed (the player's --login),
    /// null for a channel without its account service.
    /// </summary>
    public static SamplePlay Start(string installed, string served, string? account, Action<PipelineHost>? prepare = null)
    {
        var host = new PipelineHost { ChannelAccount = account };
        SampleBuild.CopyPlatformFolder(served, host.SubPath, host.ServerContent);
        host.Device.Install(Path.Combine(installed, host.SubPath, "package", "package.zip"));
        prepare?.Invoke(host);
        host.Start();
        return new SamplePlay(host);
    }

    /// <summary>The same build installed and served, started until the login window can log in.</summary>
    public static SamplePlay StartAtLogin(SampleBuild builds, string account)
    {
        var build = builds.Build(SampleBuild.SampleSource, "Android", resVersion: 1);
        var play = Start(build, build, account);
        UiLayers.AddToScene();
        play.Host.RunUntilSettled();
        play.WaitForTheSdk();
        return play;
    }

    /// <summary>
    /// A login pressed before the account service answered the SDK's initialisation is refused with a toast and
    /// a player presses again; a journey presses once, when the SDK is ready.
    /// </summary>
    public void WaitForTheSdk(bool expectFailures = false)
    {
        Host.StepUntil(MySDK.IsInitSuccessful);
        // Its first ask found the account service, as in the player: no retry a second later.
        if (!expectFailures)
            Assert.Equal(0, Host.LogCount("quick onInitFailed"));
    }

    public void StepUntil(Func<bool> condition) => Host.StepUntil(condition);

    /// <summary>Steps until that window is current and one frame more, as a player sees it before touching it.</summary>
    public void WaitForWindow(string name)
    {
        Host.StepUntil(() => CurrentName == name);
        Host.StepWithSockets();
    }

    /// <summary>Steps until the pop-up of that panel name is shown (or, with <paramref name="shown"/> false, hidden), and one frame more.</summary>
    public void WaitForPopup(string name, bool shown = true)
    {
        Host.StepUntil(() => Panels.Pops?.Find(name) is { } pop ? pop.GameObject.ActiveSelf == shown : !shown);
        Host.StepWithSockets();
    }

    public static bool PopupShown(string name) => Panels.Pops?.Find(name) is { GameObject.ActiveSelf: true };

    // Hidden windows too, which GameObject.Find does not see.
    public static GameObject Window(string name) =>
        GameObject.FindWithTag("Windows")?.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"no window {name} under Windows");

    /// <summary>A control of the current window by its path under it, or of a pop-up by "&lt;pop-up&gt;/&lt;path&gt;".</summary>
    public static GameObject Control(string path) =>
        (Panels.Current?.Find(path) ?? Panels.Pops?.Find(path))?.GameObject
        ?? throw new InvalidOperationException($"neither the current window {CurrentName} nor a pop-up has {path}");

    public static T Control<T>(string path) where T : Component =>
        Control(path).GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");

    public void Click(string path) => Touch.Click(Control(path));

    /// <summary>Taps the input field, types <paramref name="text"/> on the on-screen keyboard and confirms it.</summary>
    public void Type(string path, string text)
    {
        Click(path);
        Host.StepWithSockets();
        var keyboard = Assert.IsType<TouchScreenKeyboard>(TouchScreenKeyboard.Current);
        keyboard.Text = text;
        keyboard.Done();
        Host.StepWithSockets();
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public void PressKey(KeyCode key)
    {
        Host.Engine.Platform.PressKey(key);
        Host.StepWithSockets();
        Host.Engine.Platform.ReleaseKey(key);
        Host.StepWithSockets();
    }

    public static List<string> ChatLines()
    {
        using var log = Lua.GetTable("ChatLog.lines");
        var lines = new List<string>();
        for (var i = 1; log?[i] is string line; i++)
            lines.Add(line);
        return lines;
    }

    public void AssertNoScriptError() =>
        Assert.DoesNotContain(Host.Engine.LogEntries, e => e.Level == LogLevel.Error && e.Text.Contains("stack traceback", StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
