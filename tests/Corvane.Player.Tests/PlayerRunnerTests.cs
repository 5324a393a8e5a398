/*
 * Runs the player's command-line runner inside the test process and checks its exit code, its two
 * text streams and the engine state it leaves behind. A test builds a PlayerRunner over the shared
 * string writers, calls Run, mostly with arguments from HeadlessArgs, and then reads the writers,
 * the scene or the device folder under a temporary directory. Tests that need their own behaviour
 * pass a small JSON scene through FirstScene and register the component type first. Engine state
 * is static, so Dispose resets it after each test.
 */
using Corvane.Engine;
using Corvane.Engine.Serialization;
using Corvane.Player.Cli;
using Corvane.Player.Tests.Support;

namespace Corvane.Player.Tests;

public sealed class PlayerRunnerTests : IDisposable
{
    private readonly TempDirectory _temp = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        // Game objects and the quit flag are still readable after Run returns, which the tests
        // rely on, so they have to be put back here before another test runs.
        ProcessState.ResetAll();
        _temp.Dispose();
    }

    [Fact]
    public void HelpPrintsTheUsageAndSucceeds()
    {
        Assert.Equal(PlayerRunner.ExitClean, Runner().Run(["--help"]));
        Assert.Contains("--platform Android|iOS ", _output.ToString());
    }

    [Fact]
    public void ABadCommandLineIsOneLineWithAHintAndExitCode2()
    {
        Assert.Equal(PlayerRunner.ExitUsage, Runner().Run(["--headless", "--fast"]));

        Assert.Equal($"corvane: unknown option '--fast' ({Usage.Hint})", SingleErrorLine());
    }

    [Theory]
    [InlineData("Android", "Android/data/{package}/files")]
    [InlineData("iOS", "Documents")]
    public void AHeadlessRunOfSomeFramesEndsCleanlyWithTheFirstScene(string platform, string dataDirectory)
    {
        Assert.Equal(PlayerRunner.ExitClean, Runner().Run(HeadlessArgs("--frames", "3", "--platform", platform)));

        foreach (var tag in new[] { "GuiCamera", "Canvas", "Windows", "Pops", "Walls" })
        {
            var tagged = GameObject.FindWithTag(tag);
            Assert.NotNull(tagged);
            Assert.Equal(LayerMask.NameToLayer("UI"), tagged.Layer);
        }
        Assert.Equal("Canvas/Windows", PathOf(GameObject.FindWithTag("Windows")!.Transform));

        var panel = GameObject.Find("Canvas/Windows/LoadingPanel");
        Assert.NotNull(panel);
        foreach (var child in new[] { "Desc", "Slider", "Progress", "Tip/TipTex", "Tip/ConfirmBtn", "Tip/CancelBtn/Text" })
            Assert.NotNull(panel.Transform.Find(child));
        // The start-up pipeline runs against an empty package here, so the loading view may show its error tip.
        Assert.NotNull(panel.GetComponent<AppView>());

        Assert.NotNull(GameObject.Find("Main")!.GetComponent<GlobalGenerator>());
        Assert.NotNull(GameObject.Find("GameRoot"));
        Assert.NotNull(GameObject.Find("MySDK"));
        // The package id is the repository's sample build's when there is one, else a device's default.
        Assert.Equal(Path.Combine(_temp.Path, "dev", dataDirectory.Replace("{package}", Application.Identifier)), Application.PersistentDataPath);
    }

    [Fact]
    public void TheGameQuittingEndsAnOpenEndedRunCleanly()
    {
        // The scene names the component by text, so the factory has to be registered under that
        // same name before Run reads the scene; an unregistered name ends the run with exit code
        // 1.
        ComponentRegistry.Register(nameof(QuitOnThirdFrame), static () => new QuitOnThirdFrame());
        var runner = new PlayerRunner(_output, _error)
        {
            CurrentDirectory = _temp.Path,
            FirstScene = () => """{ "objects": [ { "name": "Quitter", "components": [ { "type": "QuitOnThirdFrame" } ] } ] }""",
        };

        // No --frames is passed, so the run ends through the component's call to Quit; if quitting
        // broke, the test would hang instead of failing.
        Assert.Equal(PlayerRunner.ExitClean, runner.Run(HeadlessArgs()));

        Assert.Equal(3, QuitOnThirdFrame.Updates);
        Assert.True(Application.IsQuitting);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACaughtErrorIsOneDiagnosticLineOnStandardErrorAndInTheLogFileWhateverTheLogSwitch(bool logOn)
    {
        ComponentRegistry.Register(nameof(FailsOnSecondFrame), static () => new FailsOnSecondFrame());
        FailsOnSecondFrame.LogOn = logOn;
        var logFile = _temp.Combine("logs", "diagnostics.txt");
        var runner = new PlayerRunner(_output, _error)
        {
            CurrentDirectory = _temp.Path,
            FirstScene = () => """{ "objects": [ { "name": "Game", "components": [ { "type": "FailsOnSecondFrame" } ] } ] }""",
        };

        Assert.Equal(PlayerRunner.ExitClean, runner.Run(HeadlessArgs("--log-file", logFile)));

        // The game went on after the error and quit by itself.
        Assert.Equal(4, FailsOnSecondFrame.Updates);
        // One report, with the stack on the lines after it.
        var line = Assert.Single(_error.ToString().Split('\n'), l => l.StartsWith("corvane: ", StringComparison.Ordinal)).TrimEnd('\r');
        Assert.StartsWith("corvane: System.InvalidOperationException: the handler broke", line);
        Assert.Contains("FailsOnSecondFrame.Update()", _error.ToString());
        // Compares the full texts, so the stack lines have to reach the file too, unchanged and
        // with nothing added.
        Assert.Equal(_error.ToString(), File.ReadAllText(logFile));
        // Here the switch matters: with logOn true the engine log also prints the error to
        // standard output, with false it must not, while the checks above hold either way.
        Assert.Equal(logOn, _output.ToString().Contains("[Error] System.InvalidOperationException: the handler broke"));
    }

    [Fact]
    public void AnEmptyContentFolderIsAFailedInstallThatLeavesNoDevice()
    {
        var content = _temp.Combine("empty-build");
        Directory.CreateDirectory(content);
        var device = _temp.Combine("dev");

        Assert.Equal(PlayerRunner.ExitFailure, Runner().Run(HeadlessArgs("--frames", "1", "--content", content)));

        var package = Path.Combine(content, "Android", "package", "package.zip");
        Assert.Equal($"corvane: cannot install the package {package} on the device {device}: there is no such file", SingleErrorLine());
        Assert.False(Directory.Exists(device));
    }

    [Fact]
    public void ACheckAnswersForTheCommandLineAndStartsNothing()
    {
        // This run has to leave both writers untouched: SingleErrorLine below sees the text of
        // both runs and accepts one line only, the one about the value ten.
        Assert.Equal(PlayerRunner.ExitClean, Runner().Run(HeadlessArgs("--check", "--frames", "5")));
        Assert.Equal(PlayerRunner.ExitUsage, Runner().Run(HeadlessArgs("--check", "--frames", "ten")));

        Assert.Equal("", _output.ToString());
        Assert.StartsWith("corvane: bad value 'ten' for --frames", SingleErrorLine());
        Assert.False(Directory.Exists(_temp.Combine("dev")));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedStopsTheRunInOneLine()
    {
        var folder = _temp.Combine("a-folder");
        Directory.CreateDirectory(folder);

        // An existing directory cannot be opened as a file for writing, which makes the failure
        // certain without touching permissions. The missing dev folder afterwards shows that the
        // log is opened before a device is created.
        Assert.Equal(PlayerRunner.ExitFailure, Runner().Run(HeadlessArgs("--frames", "1", "--log-file", folder)));

        Assert.StartsWith("corvane: ", SingleErrorLine());
        Assert.False(Directory.Exists(_temp.Combine("dev")));
    }

    [Theory]
    [InlineData("io", "corvane: First.scene.json: cannot be read: disk unplugged")]
    [InlineData("json", "corvane: First.scene.json: not valid JSON")]
    [InlineData("type", "corvane: First.scene.json: object 'Main': component type 'Nope' is not registered")]
    public void AnUnusableFirstSceneIsOneLineAndExitCode1(string fault, string expectedStart)
    {
        var runner = new PlayerRunner(_output, _error)
        {
            CurrentDirectory = _temp.Path,
            FirstScene = fault switch
            {
                "io" => () => throw new IOException("disk unplugged"),
                "json" => () => "{ \"objects\": [",
                _ => () => """{ "objects": [ { "name": "Main", "components": [ { "type": "Nope" } ] } ] }""",
            },
        };

        Assert.Equal(PlayerRunner.ExitFailure, runner.Run(HeadlessArgs("--frames", "1")));

        Assert.StartsWith(expectedStart, SingleErrorLine());
    }

    [Fact]
    public void VerboseAddsTheStackTrace()
    {
        var runner = new PlayerRunner(_output, _error) { CurrentDirectory = _temp.Path, FirstScene = () => throw new IOException("disk unplugged") };

        Assert.Equal(PlayerRunner.ExitFailure, runner.Run(HeadlessArgs("--frames", "1", "--verbose")));

        Assert.Contains("   at ", _error.ToString());
    }

    private sealed class FailsOnSecondFrame : Behaviour
    {
        public static bool LogOn { get; set; }

        public static int Updates { get; private set; }

        // Where a game sets its log switch: the engine log follows it, the diagnostics do not.
        protected override void Awake()
        {
            // The counter is static and the theory runs twice in one process, so it must start
            // again at zero for each new instance.
            Updates = 0;
            Log.Enabled = LogOn;
        }

        protected override void Update()
        {
            // The count rises before the throw, so the frames go 1, 2 (throws), 3, 4 (quits).
            // Because the failed frame is counted, the third Update does not throw again.
            if (++Updates == 2)
                throw new InvalidOperationException("the handler broke");
            if (Updates == 4)
                Application.Quit();
        }
    }

    private sealed class QuitOnThirdFrame : Behaviour
    {
        public static int Updates { get; private set; }

        protected override void Awake() => Updates = 0;

        protected override void Update()
        {
            if (++Updates == 3)
                Application.Quit();
        }
    }

    private PlayerRunner Runner() => new(_output, _error) { CurrentDirectory = _temp.Path };

    private string[] HeadlessArgs(params string[] more) => ["--headless", "--device", _temp.Combine("dev"), .. more];

    /// <summary>
    /// Fails unless the error text has exactly one non-empty line, and so also checks that no stack
    /// trace was written. Cutting the carriage return lets the same expected text match where a new
    /// line is two characters.
    /// </summary>
    private string SingleErrorLine() => Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');

    /// <summary>
    /// Climbs to the root and joins names on the way back: for Windows under Canvas it first gets
    /// Canvas, then adds /Windows.
    /// </summary>
    private static string PathOf(Transform transform)
        => transform.Parent is null ? transform.GameObject.Name : PathOf(transform.Parent) + "/" + transform.GameObject.Name;
}
