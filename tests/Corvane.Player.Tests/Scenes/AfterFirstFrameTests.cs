/*
 * Loads the player's own first scene in a test host and checks it before and after one frame. The
 * constructor sets up a fresh device folder and registers the component types and the scene, which
 * LoadScene then needs; AppFacade is a shared instance, so it is shut down before and after each
 * test.
 */
using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Scenes;
using Corvane.Engine.Testing;
using Corvane.Player.Scenes;

namespace Corvane.Player.Tests.Scenes;

/// <summary>The player's real first scene: its loading view is drawn once before the entry object starts the host.</summary>
public sealed class AfterFirstFrameTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "corvane-first-frame-" + Guid.NewGuid().ToString("N"));

    public AfterFirstFrameTests()
    {
        AppFacade.Me.Shutdown();
        var device = new DeviceProfile(_root);
        device.Install(null);
        Application.ApplyProfile(device);
        HostComponents.Register();
        AfterFirstFrame.Register();
        SceneManager.Register(FirstScene.Index, FirstScene.FileName, FirstScene.Read);
    }

    public void Dispose()
    {
        AppFacade.Me.Shutdown();
        _host.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void The_loading_view_stands_alone_until_the_first_frame_was_presented_then_the_host_starts()
    {
        SceneManager.LoadScene(FirstScene.Index);

        Assert.True(GameObject.Find("Canvas/Windows/LoadingPanel")!.ActiveInHierarchy);
        Assert.Null(GameObject.Find("GameRoot"));
        Assert.Null(GameObject.Find("MySDK"));

        // One step is the frame that presents the loading view; GameRoot may appear only after it.
        _host.Step();

        Assert.NotNull(GameObject.Find("GameRoot"));
        Assert.NotNull(GameObject.Find("Canvas/Windows/LoadingPanel")!.GetComponent<AppView>());
    }
}
