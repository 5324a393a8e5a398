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
        ProcessState.ResetAll();
        _temp.Dispose();
    }

    [Fact]
    public void HelpPrintsTheUsageAndSucceeds()
    {
        Assert.Equal(PlayerRunner.ExitClean, Runner().Run(["--help"]));
        Assert.Contains("--platform Android|iOS|Desktop", _output.ToString());
    }

    [Fact]
    public void ABadCommandLineIsOneLineWithAHintAndExitCode2()
    {
        Assert.Equal(PlayerRunner.ExitUsage, Runner().Run(["--headless", "--fast"]));

        Assert.Equal($"corvane: unknown option '--fast' ({Usage.Hint})", SingleErrorLine());
    }

    [Theory]
    [InlineData("Android", "Android/data/com.corvane.demo/files")]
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
        Assert.Equal(Path.Combine(_temp.Path, "dev", dataDirectory), Application.PersistentDataPath);
    }

    [Fact]
    public void TheGameQuittingEndsAnOpenEndedRunCleanly()
    {
        ComponentRegistry.Register(nameof(QuitOnThirdFrame), static () => new QuitOnThirdFrame());
        var runner = new PlayerRunner(_output, _error)
        {
            CurrentDirectory = _temp.Path,
            FirstScene = () => """{ "objects": [ { "name": "Quitter", "components": [ { "type": "QuitOnThirdFrame" } ] } ] }""",
        };

        Assert.Equal(PlayerRunner.ExitClean, runner.Run(HeadlessArgs()));

        Assert.Equal(3, QuitOnThirdFrame.Updates);
        Assert.True(Application.IsQuitting);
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

    private string SingleErrorLine() => Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)).TrimEnd('\r');

    private static string PathOf(Transform transform)
        => transform.Parent is null ? transform.GameObject.Name : PathOf(transform.Parent) + "/" + transform.GameObject.Name;
}
