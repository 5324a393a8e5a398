/*
 * Checks the state of the loading panel's components, without a window, as notifications arrive.
 * The constructor installs a device profile in a temporary folder, registers components and the
 * first scene, loads it and steps the host before looking up the panel. Tests send messages
 * through AppFacade and read the components straight afterwards, so the view has to react within
 * the call; only the restart needs further steps.
 */
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Scenes;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.Player.Scenes;

namespace Corvane.Player.Tests.Scenes;

/// <summary>The loading view on the player's real first scene, driven by the notifications the pipeline sends.</summary>
public sealed class LoadingViewTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// The random suffix gives each test its own device folder, so nothing saved by one run is seen
    /// by another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "corvane-loading-" + Guid.NewGuid().ToString("N"));
    private readonly Transform _panel;

    public LoadingViewTests()
    {
        var device = new DeviceProfile(_root);
        device.Install(null);
        Application.ApplyProfile(device);
        // Components and the scene are registered before LoadScene, which needs them to build the
        // scene's objects; the step then runs before the panel is looked up.
        HostComponents.Register();
        AfterFirstFrame.Register();
        SceneManager.Register(FirstScene.Index, FirstScene.FileName, FirstScene.Read);
        SceneManager.LoadScene(FirstScene.Index);
        _host.Step();
        _panel = GameObject.Find("Canvas/Windows/LoadingPanel")!.Transform;
    }

    public void Dispose()
    {
        _host.Dispose();
        // The folder is removed after the host is disposed, and only if it exists, because Delete
        // throws on a missing one.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    private T Part<T>(string path) where T : Component => _panel.Find(path)!.GameObject.GetComponent<T>()!;

    private static void Send(NotiConst kind, string text) => AppFacade.Me.SendMessageCommand(kind, text);

    /// <summary>
    /// The text repeats the number as sent while the bar takes a hundredth of it, capped at full:
    /// 131.20 shows as "131.20%" with the bar at 1.
    /// </summary>
    [Theory]
    [InlineData("37.50", "37.50%", 0.375f)]
    [InlineData("0", "0%", 0f)]
    [InlineData("131.20", "131.20%", 1f)]
    public void Progress_shows_the_number_with_a_percent_sign_and_fills_the_bar(string body, string shown, float bar)
    {
        Send(NotiConst.Progress, body);

        Assert.Equal(shown, Part<Text>("Progress").Value);
        Assert.Equal(bar, Part<Slider>("Slider").Value, 3);
    }

    [Fact]
    public void Messages_show_on_the_status_line_and_downloads_change_nothing()
    {
        Send(NotiConst.Message, "检查版本...");
        Send(NotiConst.Download, "ui.assetbundle");

        Assert.Equal("检查版本...", Part<Text>("Desc").Value);
        // The download text does reach the view, as its last message, yet the status line still
        // holds the earlier one.
        Assert.Equal("ui.assetbundle", _panel.GameObject.GetComponent<AppView>()!.Message);
    }

    [Fact]
    public void Errors_open_the_tip_with_the_latest_text_and_an_empty_error_only_clears_the_percentage()
    {
        Send(NotiConst.Progress, "50.00");
        Send(NotiConst.Error, "");
        Assert.Equal("", Part<Text>("Progress").Value);
        // An empty error must not open the tip, so this is checked before the real errors, which
        // do open it.
        Assert.False(_panel.Find("Tip")!.GameObject.ActiveSelf);

        Send(NotiConst.Error, "更新下载错误:first");
        Send(NotiConst.Error, "更新下载错误:second");

        Assert.True(_panel.Find("Tip")!.GameObject.ActiveSelf);
        Assert.Equal("更新下载错误:second", Part<Text>("Tip/TipTex").Value);
        Assert.Equal("退出游戏", Part<Text>("Tip/CancelBtn/Text").Value);
    }

    [Fact]
    public void Confirming_the_tip_restarts_the_host_in_a_fresh_scene_and_cancelling_quits()
    {
        var firstRoot = GameObject.Find("GameRoot");
        var sdk = GameObject.Find("MySDK");
        Send(NotiConst.Error, "读取CheckUrl失败:格式不正确.");

        Part<Button>("Tip/ConfirmBtn").OnClick.Invoke();
        // The restart is not finished within the click; the host is stepped before the old root is
        // expected to be gone.
        _host.Step(2);

        Assert.False(firstRoot!.IsAlive);
        Assert.NotNull(GameObject.Find("GameRoot"));
        Assert.NotSame(firstRoot, GameObject.Find("GameRoot"));
        Assert.NotNull(GameObject.Find("Canvas/Windows/LoadingPanel")!.GetComponent<AppView>());

        // Looked up again because _panel belongs to the scene that was there before the restart.
        var panel = GameObject.Find("Canvas/Windows/LoadingPanel")!.Transform;
        panel.Find("Tip/CancelBtn")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(Application.IsQuitting);
        // Applies only if the object existed at the start; it then has to be there after the
        // restart too.
        Assert.True(sdk is null || GameObject.Find("MySDK") != null);
    }
}
