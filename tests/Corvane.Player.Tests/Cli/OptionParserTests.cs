/*
 * Checks how the player's command line becomes a PlayerOptions value and which command lines are
 * refused. Each test passes an argument array to OptionParser.Parse and looks at the returned
 * options or at the UsageException it throws, without starting a player. Accepted input is covered
 * by tests for defaults, values, letter case and repeats, while refused input goes through one
 * table of messages. The tests share no state and can run in any order.
 */
using Corvane.Engine;
using Corvane.Player.Cli;

namespace Corvane.Player.Tests.Cli;

public class OptionParserTests
{
    [Fact]
    public void NoArgumentsGiveAPortraitAndroidPhoneWithAWindow()
    {
        // An empty array isolates the defaults: whatever these asserts see was chosen without the
        // user asking. Frames and DeviceDirectory stay null rather than zero or empty, so a reader
        // of the options can tell "not given" from a real value.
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
        // Mixes both spellings, a value as the next argument and a value joined by "=" as in
        // --height=1280. The capital extension in a.PNG also shows that the image type check
        // ignores case. --headless cannot join this list because it is refused together with
        // --screenshot.
        var options = OptionParser.Parse([
            "--platform", "iOS", "--device", "/tmp/dev", "--reset-device", "--frames", "30", "--screenshot", "shots/a.PNG",
            "--width", "720", "--height=1280", "--bits", "32", "--package", "pkg.zip", "--verbose",
            "--server", "https://check.example.com:8443/check", "--until-started", "--log-file", "logs/run.txt",
            "--until-progress", "40",
        ]);

        // One comparison of whole values catches more than the options named: a property not set
        // here must still hold its default, so an option that spills into another property fails
        // too.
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
            ServerUrl = "https://check.example.com:8443/check",
            UntilStarted = true,
            UntilProgress = 40,
            LogFile = "logs/run.txt",
        }, options);
    }

    [Theory]
    [InlineData("android", RuntimePlatform.Android)]
    [InlineData("IOS", RuntimePlatform.IPhonePlayer)]
    public void PlatformNamesIgnoreCase(string name, RuntimePlatform expected)
        => Assert.Equal(expected, OptionParser.Parse(["--platform", name]).Platform);

    [Theory]
    [InlineData("http://127.0.0.1:8630")]
    [InlineData("http://127.0.0.1:8630/check")]
    [InlineData("https://check.example.com/")]
    public void TheServerUrlIsKeptExactlyAsGiven(string url)
        => Assert.Equal(url, OptionParser.Parse(["--server", url]).ServerUrl);

    /// <summary>
    /// Both spellings count as the same option, so --frames=5 replaces the 3 given before it
    /// instead of being reported as a duplicate.
    /// </summary>
    [Fact]
    public void TheLastOfARepeatedOptionWins()
        => Assert.Equal(5, OptionParser.Parse(["--frames", "3", "--frames=5"]).Frames);

    /// <summary>
    /// In each row the first string is the expected start of the message and the rest become the
    /// argument array. The rows for --until-progress sit just outside its range, 0 and 101 around 1
    /// to 100. "--log-file=" supplies an empty value and is a bad value, whereas a bare "--frames"
    /// has no value at all and gets a different message.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unexpected argument 'run'", "run")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("bad value 'ten' for --frames", "--frames", "ten")]
    [InlineData("bad value '0' for --frames", "--frames", "0")]
    [InlineData("bad value '-3' for --width", "--width", "-3")]
    [InlineData("bad value '99999' for --height", "--height", "99999")]
    [InlineData("bad value 'Windows' for --platform: expected Android or iOS", "--platform", "Windows")]
    [InlineData("bad value 'Desktop' for --platform: expected Android or iOS", "--platform", "Desktop")]
    [InlineData("bad value '' for --log-file", "--log-file=")]
    [InlineData("bad value '16' for --bits: expected 32 or 64", "--bits", "16")]
    [InlineData("bad value 'a.jpg' for --screenshot", "--screenshot", "a.jpg")]
    [InlineData("option --headless takes no value", "--headless=yes")]
    [InlineData("option --until-started takes no value", "--until-started=yes")]
    [InlineData("option --server needs a value", "--server")]
    [InlineData("bad value '0' for --until-progress: expected a whole number from 1 to 100", "--until-progress", "0")]
    [InlineData("bad value '101' for --until-progress: expected a whole number from 1 to 100", "--until-progress", "101")]
    [InlineData("bad value '50%' for --until-progress", "--until-progress", "50%")]
    [InlineData("bad value 'check.example.com' for --server: expected an absolute http:// or https:// URL", "--server", "check.example.com")]
    [InlineData("bad value 'ftp://127.0.0.1/check' for --server", "--server", "ftp://127.0.0.1/check")]
    [InlineData("bad value 'file:///tmp/check' for --server", "--server", "file:///tmp/check")]
    [InlineData("bad value '/check' for --server", "--server=/check")]
    [InlineData("bad value 'http://127.0.0.1/a b' for --server", "--server", "http://127.0.0.1/a b")]
    [InlineData("--screenshot needs a window and cannot be used with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("option --obb needs a value", "--obb")]
    [InlineData("option --uncapped takes no value", "--uncapped=yes")]
    [InlineData("option --watch needs a value", "--watch")]
    [InlineData("--watch needs --content: the content build it rebuilds", "--watch", "games/mine")]
    public void BadCommandLinesNameWhatIsWrong(string expectedMessage, params string[] args)
    {
        // Assert.Throws accepts exactly UsageException, so a parse error escaping as a
        // FormatException, say, fails the row.
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(args));
        // Only the start is compared, which lets a row leave out the trailing hint: the '50%' row
        // stops before the range that the '0' row spells out.
        Assert.StartsWith(expectedMessage, e.Message);
    }

    [Fact]
    public void TheBenchmarkOptionsAreReadAndOffByDefault()
    {
        Assert.Equal((null, false), (OptionParser.Parse([]).ObbPath, OptionParser.Parse([]).Uncapped));
        var options = OptionParser.Parse(["--obb", "build/obb/main.1.com.corvane.demo.obb", "--uncapped"]);
        Assert.Equal(("build/obb/main.1.com.corvane.demo.obb", true), (options.ObbPath, options.Uncapped));
    }

    [Fact]
    public void Watch_names_the_sources_of_the_content_build_it_rebuilds()
    {
        // --watch depends on --content, so the accepted case has to give both; alone it is refused
        // in the table above.
        Assert.Null(OptionParser.Parse([]).WatchDirectory);
        var options = OptionParser.Parse(["--content", "out/build", "--watch=games/mine"]);
        Assert.Equal(("games/mine", "out/build"), (options.WatchDirectory, options.ContentDirectory));
    }
}
