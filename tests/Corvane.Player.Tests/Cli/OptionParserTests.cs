using Corvane.Engine;
using Corvane.Player.Cli;

namespace Corvane.Player.Tests.Cli;

public class OptionParserTests
{
    [Fact]
    public void NoArgumentsGiveAPortraitAndroidPhoneWithAWindow()
    {
        var options = OptionParser.Parse([]);

        Assert.Equal(RuntimePlatform.Android, options.Platform);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Equal(64, options.ProcessBits);
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Null(options.DeviceDirectory);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = OptionParser.Parse([
            "--platform", "iOS", "--device", "/tmp/dev", "--reset-device", "--frames", "30", "--screenshot", "shots/a.PNG",
            "--width", "720", "--height=1280", "--bits", "32", "--package", "pkg.zip", "--verbose",
        ]);

        Assert.Equal(new PlayerOptions
        {
            Platform = RuntimePlatform.IPhonePlayer,
            DeviceDirectory = "/tmp/dev",
            ResetDevice = true,
            Frames = 30,
            ScreenshotPath = "shots/a.PNG",
            Width = 720,
            Height = 1280,
            ProcessBits = 32,
            PackagePath = "pkg.zip",
            Verbose = true,
        }, options);
    }

    [Theory]
    [InlineData("android", RuntimePlatform.Android)]
    [InlineData("IOS", RuntimePlatform.IPhonePlayer)]
    [InlineData("Desktop", RuntimePlatform.Desktop)]
    public void PlatformNamesIgnoreCase(string name, RuntimePlatform expected)
        => Assert.Equal(expected, OptionParser.Parse(["--platform", name]).Platform);

    [Fact]
    public void TheLastOfARepeatedOptionWins()
        => Assert.Equal(5, OptionParser.Parse(["--frames", "3", "--frames=5"]).Frames);

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'run'", "run")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("bad value 'ten' for --frames", "--frames", "ten")]
    [InlineData("bad value '0' for --frames", "--frames", "0")]
    [InlineData("bad value '-3' for --width", "--width", "-3")]
    [InlineData("bad value '99999' for --height", "--height", "99999")]
    [InlineData("bad value 'Windows' for --platform: expected Android, iOS or Desktop", "--platform", "Windows")]
    [InlineData("bad value '16' for --bits: expected 32 or 64", "--bits", "16")]
    [InlineData("bad value 'a.jpg' for --screenshot", "--screenshot", "a.jpg")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("--screenshot needs a window and cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    public void BadCommandLinesNameWhatIsWrong(string expectedMessage, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(args));
        Assert.StartsWith(expectedMessage, e.Message);
    }
}
