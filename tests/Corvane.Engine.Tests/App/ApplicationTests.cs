/*
 * Checks the static Application, Screen and Clipboard classes against a TestHost with a 540 by 960
 * screen. Tests change the host's platform or apply a profile, step frames where the change is
 * only noticed at a frame, and read the static members back.
 */
using Corvane.Engine.Device;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.App;

public sealed class ApplicationTests : IDisposable
{
    private readonly TestHost _host = new(screenWidth: 540, screenHeight: 960);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void DesktopIsTheDefaultUntilAPhoneProfileIsApplied()
    {
        // Needs Application to be at its defaults when the test starts.
        Assert.Equal(RuntimePlatform.Desktop, Application.Platform);
        Assert.False(Application.IsMobilePlatform);

        Application.ApplyProfile(new DeviceProfile(Path.GetTempPath(), RuntimePlatform.Android)
        {
            VersionCode = 7,
            Reachability = NetworkReachability.ViaCarrierDataNetwork,
        });

        Assert.True(Application.IsMobilePlatform);
        Assert.Equal(7, Application.VersionCode);
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, Application.InternetReachability);
    }

    [Fact]
    public void TheFocusCallbackHearsEachChangeOnceAtTheStartOfItsFrame()
    {
        var heard = new List<bool>();
        Application.FocusChanged = focused => heard.Add(focused);
        _host.Step();
        Assert.Empty(heard);

        _host.Platform.IsFocused = false;
        // Two frames without focus must report the loss once, so the callback follows changes and
        // not the state of each frame.
        _host.Step(2);
        Assert.False(Application.IsFocused);
        _host.Platform.IsFocused = true;
        _host.Step();

        Assert.Equal([false, true], heard);
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void ScreenAndClipboardReflectThePlatform()
    {
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Clipboard.Text = "复制";
        Assert.Equal("复制", Clipboard.Text);

        var desktop = new MemoryClipboard();
        // From here on the static Clipboard writes to this backend, which the assert reads
        // directly.
        Clipboard.Backend = desktop;
        Clipboard.Text = "to desktop";
        Assert.Equal("to desktop", desktop.Text);
    }

    /// <summary>
    /// A backend that only holds the text in memory, so the machine's real clipboard is not
    /// touched.
    /// </summary>
    private sealed class MemoryClipboard : IClipboard
    {
        public string Text { get; private set; } = "";

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }
}
