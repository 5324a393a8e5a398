/*
 * Tests loading scenes from JSON: the order of component hooks, what survives a reload, when a
 * load requested in mid-frame happens, and how bad input is reported. The constructor registers
 * the SceneProbe type and scene 0, whose text comes from a delegate. Loading the scene creates
 * probes that write into one static journal, which the tests compare with the expected hooks.
 * Registrations are static and are reset along with the host, so the constructor makes them anew
 * for each test.
 */
using System.Text.Json;
using Corvane.Engine.Scenes;
using Corvane.Engine.Serialization;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Support;

namespace Corvane.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    /// <summary>
    /// Mixes the cases the tests look up: a layer given by name and one by number, a nested path,
    /// an inactive child with a probe and an inactive root without one. The tags used by objects
    /// are listed at the top, since a tag that is not registered fails the load.
    /// </summary>
    private const string StartScene = """
        {
          "tags": ["Canvas", "Windows"],
          "objects": [
            { "name": "Canvas", "tag": "Canvas", "layer": "UI", "children": [
                { "name": "Windows", "tag": "Windows", "layer": 5, "children": [
                    { "name": "LoadingPanel", "position": [0, 40, 0],
                      "components": [ { "type": "SceneProbe", "label": "loading" } ] } ] },
                { "name": "Closed", "active": false,
                  "components": [ { "type": "SceneProbe", "label": "closed" } ] } ] },
            { "name": "Entry", "components": [ { "type": "SceneProbe", "label": "entry" } ] },
            { "name": "Dormant", "active": false }
          ]
        }
        """;

    /// <summary>
    /// Outlives the test instances, so the constructor has to empty it before each test.
    /// </summary>
    private static readonly List<string> s_journal = [];
    private readonly TestHost _host = new();

    public SceneManagerTests()
    {
        s_journal.Clear();
        // The reader runs after the factory and before Awake. Otherwise the first entries would
        // lack the label and would not reach the shared journal.
        ComponentRegistry.Register("SceneProbe", () => new SceneProbe(), (probe, settings) =>
        {
            probe.Label = settings.GetProperty("label").GetString()!;
            probe.Journal = s_journal;
        });
        SceneManager.Register(0, "start.scene.json", () => StartScene);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadingBuildsTheWholeSceneBeforeAnythingWakes()
    {
        var journalWhenLoaded = new List<string>();
        // Copies the journal at the moment the event is raised, which parts the hooks that ran
        // before it from those after. The four wake entries come first, and the probes' own
        // OnSceneLoaded follows the event, hence Skip(4) below.
        SceneManager.SceneLoaded += _ => journalWhenLoaded.AddRange(s_journal);
        SceneManager.LoadScene(0);

        Assert.Equal(["loading.Awake", "loading.OnEnable", "entry.Awake", "entry.OnEnable"], journalWhenLoaded);
        Assert.Equal(["loading.OnSceneLoaded(0)", "entry.OnSceneLoaded(0)"], s_journal.Skip(4));
        Assert.Equal(new Scene(0, "start.scene.json"), SceneManager.ActiveScene);

        var panel = GameObject.Find("Canvas/Windows/LoadingPanel")!;
        Assert.Equal(40, panel.Transform.Position.Y);
        Assert.Equal(5, GameObject.FindWithTag("Windows")!.Layer);
        Assert.Equal(LayerMask.NameToLayer("UI"), GameObject.Find("Canvas")!.Layer);
        // GameObject.Find passes over inactive objects, while Transform.Find reaches them, so
        // Closed is looked up through its active parent.
        Assert.Null(GameObject.Find("Dormant"));
        Assert.NotNull(GameObject.Find("Canvas")!.Transform.Find("Closed"));
    }

    [Fact]
    public void ReloadReplacesSceneObjectsAndKeepsSurvivingOnes()
    {
        SceneManager.LoadScene(0);
        // This object and GameRoot are both made in code after the load. Only the one marked with
        // DontDestroyOnLoad outlives the next load.
        var sdk = new GameObject("MySDK");
        sdk.AddComponent(new HookRecorder { Journal = s_journal, Label = "sdk" });
        EngineObject.DontDestroyOnLoad(sdk);
        var oldEntry = GameObject.Find("Entry")!;
        var runtimeObject = new GameObject("GameRoot");
        s_journal.Clear();

        SceneManager.LoadScene(0);

        Assert.False(oldEntry.IsAlive);
        Assert.False(runtimeObject.IsAlive);
        Assert.True(sdk.IsAlive);
        Assert.NotSame(oldEntry, GameObject.Find("Entry"));
        Assert.Same(sdk, GameObject.Find("MySDK"));
        // The old probes are disabled and destroyed before the first new one wakes. Two probes
        // with two hooks each on either side make the eight entries; the scene-loaded entries come
        // later and are checked separately.
        Assert.Equal(
            ["loading.OnDisable", "loading.OnDestroy", "entry.OnDisable", "entry.OnDestroy", "loading.Awake", "loading.OnEnable", "entry.Awake", "entry.OnEnable"],
            s_journal.Take(8));
        Assert.Contains("sdk.OnSceneLoaded(0)", s_journal);
        Assert.Equal(1, _host.Loop.World.Roots.Count(r => r.GameObject.Name == "Canvas"));
    }

    [Fact]
    public void LoadAskedForDuringAFrameHappensAtItsEnd()
    {
        SceneManager.LoadScene(0);
        var entry = GameObject.Find("Entry")!;
        var probe = entry.GetComponent<SceneProbe>()!;
        var aliveAfterRequest = false;
        probe.OnUpdate = () =>
        {
            // Clears itself first, so the load is requested once only. IsAlive is read straight
            // after the request to show that LoadScene, called within a frame, leaves the running
            // scene in place until the frame ends.
            probe.OnUpdate = null;
            SceneManager.LoadScene(0);
            aliveAfterRequest = entry.IsAlive;
        };

        _host.Step();

        Assert.True(aliveAfterRequest);
        Assert.False(entry.IsAlive);
        Assert.NotNull(GameObject.Find("Entry"));
    }

    /// <summary>
    /// Pairs a scene text with a part of the message it must cause. A fault in a nested object is
    /// reported with its path from the root, so a bad layer on b inside a reads "object 'a/b'".
    /// Vectors are checked for length and for element type: [1] is too short, while [1, "2"] has a
    /// valid length but holds a string.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { "{ \"objects\": [ { \"name\": \"a\" ", "not valid JSON" },
        { "[]", "must hold a JSON object" },
        { "{ \"things\": [] }", "\"objects\" is missing" },
        { "{ \"objects\": [ { \"name\": \"a\", \"components\": [ { \"type\": \"Nope\" } ] } ] }", "object 'a': component type 'Nope' is not registered" },
        { "{ \"objects\": [ { \"name\": \"a\", \"tag\": \"Unknown\" } ] }", "object 'a': Tag 'Unknown' is not registered" },
        { "{ \"objects\": [ { \"name\": \"a\", \"children\": [ { \"name\": \"b\", \"layer\": \"Nope\" } ] } ] }", "object 'a/b': layer 'Nope' is not defined" },
        { "{ \"objects\": [ { \"name\": \"a\", \"position\": [1] } ] }", "\"position\" must be an array of 2 or 3 numbers" },
        { "{ \"objects\": [ { \"name\": \"a\", \"children\": [ { \"name\": \"b\", \"scale\": [1, \"2\"] } ] } ] }", "object 'a/b': \"scale\" must be an array of 2 or 3 numbers" },
        { "{ \"objects\": [ { \"name\": \"a\", \"active\": \"yes\" } ] }", "object 'a': \"active\" must be true or false" },
        { "{ \"objects\": [ { \"name\": \"a\", \"layer\": true } ] }", "object 'a': \"layer\" must be a layer name or number" },
        { "{ \"objects\": [ { } ] }", "an object has no \"name\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void BrokenFileNamesTheFileAndReasonAndLeavesTheRunningSceneAlone(string json, string reason)
    {
        SceneManager.LoadScene(0);
        var entry = GameObject.Find("Entry")!;
        SceneManager.Register(1, "broken.scene.json", () => json);

        // No frame is running here, so the load happens inside the call and its exception comes
        // straight out of it.
        var error = Assert.Throws<SceneFormatException>(() => SceneManager.LoadScene(1));

        Assert.Equal("broken.scene.json", error.FileName);
        Assert.Contains(reason, error.Message);
        Assert.StartsWith("broken.scene.json: ", error.Message);
        Assert.True(entry.IsAlive);
        Assert.Equal(0, SceneManager.ActiveScene.Index);
        // The roots are those of scene 0 in their old order, so no half-built object from the
        // broken file is left among them.
        Assert.Equal(["Canvas", "Entry", "Dormant"], _host.Loop.World.Roots.Select(r => r.GameObject.Name));
    }

    [Fact]
    public void BrokenSceneLoadedAtFrameEndSurfacesAndTheLoopRunsOn()
    {
        SceneManager.LoadScene(0);
        SceneManager.Register(1, "broken.scene.json", () => "{");
        var entry = GameObject.Find("Entry")!;
        var probe = entry.GetComponent<SceneProbe>()!;
        probe.OnUpdate = () =>
        {
            probe.OnUpdate = null;
            SceneManager.LoadScene(1);
        };

        // The request made in Update is carried out at the end of the frame, so the exception
        // leaves through Step and not through LoadScene. The phase is back at BetweenFrames even
        // so, and another Step and a direct load both work afterwards.
        Assert.Throws<SceneFormatException>(() => _host.Step());
        Assert.Equal(FramePhase.BetweenFrames, _host.Loop.Phase);
        _host.Step();
        SceneManager.LoadScene(0);
        Assert.False(entry.IsAlive);
        Assert.NotNull(GameObject.Find("Entry"));
    }

    [Fact]
    public void SceneFilesAreReadFromDiskAndMissingFilesReported()
    {
        // The GUID keeps test runs that share the temp folder from using the same file.
        var path = Path.Combine(Path.GetTempPath(), $"corvane-{Guid.NewGuid():N}.scene.json");
        File.WriteAllText(path, StartScene);
        try
        {
            SceneManager.RegisterFile(2, path);
            SceneManager.LoadScene(2);
            Assert.NotNull(GameObject.Find("Entry"));
        }
        finally
        {
            File.Delete(path);
        }
        // The file is read again at this load, so deleting it after a successful one makes the
        // same index fail. An index that was never registered is a caller's error and gives
        // another exception type.
        var error = Assert.Throws<SceneFormatException>(() => SceneManager.LoadScene(2));
        Assert.Contains("cannot be read", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(9));
    }

    private sealed class SceneProbe : HookRecorder
    {
        public Action? OnUpdate { get; set; }

        /// <summary>
        /// Quiet drops only the journal entries. The hooks still run, which OnUpdate depends on.
        /// </summary>
        public SceneProbe() => Quiet = ["Start", "FixedUpdate", "Update", "LateUpdate"];

        protected override void Update()
        {
            base.Update();
            // The delegate is read once before the call, so a callback may set OnUpdate to null
            // while it runs.
            OnUpdate?.Invoke();
        }
    }
}
