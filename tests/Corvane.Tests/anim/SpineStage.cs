/*
 * Builds a live skeleton scene for tests to script, step and inspect. The constructor registers
 * the host components, fills two bundles, starts the resource fixture and loads both bundles, then
 * assembles the hero and hands its controller to the script state. Tests run chunks, step frames
 * and read back recorded calls, expression values and logs. All of this goes through one
 * ResourceFixture, which is released with the stage.
 */
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;
using Corvane.Scripting;
using Corvane.Tests.Resources;

namespace Corvane.Tests.Anim;

/// <summary>
/// A hero skeleton (idle loops, attack and walk are one-shots) from a real bundle, on an object with a mesh
/// renderer, a skeleton animation and a controller bound as the script global "spine"; "sharedshaders" holds
/// the two skeleton shaders.
/// </summary>
internal sealed class SpineStage : IDisposable
{
    /// <summary>
    /// Both events sit halfway through their animation's keys: "tick" at 0.5 of idle's 1, "hit" at
    /// 0.25 of attack's 0.5.
    /// </summary>
    private const string Skeleton = """
        {
          "atlas": { "texture": "heroes/atlas", "size": [64, 64], "regions": { "body": [0, 0, 32, 64] } },
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10 } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
          "skins": { "default": { "body": { "body": {} } } },
          "events": { "tick": { "int": 4 }, "hit": { "int": 7 } },
          "animations": {
            "idle": { "bones": { "arm": { "rotate": [[0, 0], [1, 30]] } }, "events": [[0.5, "tick"]] },
            "attack": { "bones": { "arm": { "rotate": [[0, 0], [0.5, -40]] } }, "events": [[0.25, "hit"]] },
            "walk": { "bones": { "root": { "translate": [[0, 0, 0], [1, 10, 0]] } } }
          }
        }
        """;

    public SpineStage()
    {
        HostComponents.Register();
        Resources.Bundle("heroes.assetbundle").Add("hero", SkeletonDataAsset.Kind, ResourceFixture.Text(Skeleton));
        var shaders = Resources.Bundle("sharedshaders.assetbundle");
        // The asset keeps the controller's own constant as its name, while the shader inside gets
        // a "Test/" prefix, so the two names differ.
        foreach (var name in new[] { SpineController.GrayShaderName, SpineController.NormalShaderName })
            shaders.Add(name, AssetKind.Shader, ResourceFixture.Shader("Test/" + name));
        var manager = Resources.Start();
        manager.LoadAssetBundleSync("heroes");
        manager.LoadAssetBundleSync("sharedshaders");

        Hero = new GameObject("hero");
        Renderer = Hero.AddComponent<MeshRenderer>();
        Base = new Material(Graphics.DefaultSpriteMaterial) { Name = "hero base" };
        Renderer.SharedMaterial = Base;
        Animation = Hero.AddComponent<SkeletonAnimation>();
        Animation.SkeletonDataAsset = manager.LoadAssetSyncFromBundle<SkeletonDataAsset>("heroes", "hero");
        Controller = Hero.AddComponent<SpineController>();
        using (var globals = Resources.Lua.GetLuaState()!.GetTable("_G")!)
            globals["spine"] = Controller;
        // A recorder from record(tag) adds one string per call: its tag, then each argument, with
        // a table shown by its tag field. So record('done')(me, 3) adds "done me 3". Counting with
        // select('#') keeps nil arguments, which appear as "nil".
        Run("calls = {}  function record(tag) return function(...) local p = { tag } for i = 1, select('#', ...) do p[#p + 1] = type(select(i, ...)) == 'table' and select(i, ...).tag or tostring(select(i, ...)) end calls[#calls + 1] = table.concat(p, ' ') end end  me = { tag = 'me' }");
    }

    public ResourceFixture Resources { get; } = new();

    public GameObject Hero { get; }

    public MeshRenderer Renderer { get; }

    public Material Base { get; }

    public SkeletonAnimation Animation { get; }

    public SpineController Controller { get; }

    public IReadOnlyList<string> Logs => Resources.Logs;

    public void Run(string chunk) => Resources.Lua.DoString(chunk);

    /// <summary>
    /// Only the first result is kept, and a null result array gives null.
    /// </summary>
    public object? Eval(string expression) => Resources.Lua.GetLuaState()!.DoString("return " + expression)?[0];

    /// <summary>
    /// Joins the recorded calls in the order they happened, such as "start me|done me"; with none
    /// recorded the text is empty.
    /// </summary>
    public string Calls() => (string)Eval("table.concat(calls, '|')")!;

    public ScriptFunction Function(string source) => Resources.Function(source);

    public void Step(int frames = 1) => Resources.Host.Host.Step(frames);

    /// <summary>
    /// Counts log lines, so a line holding the text twice counts once.
    /// </summary>
    public int Count(string text) => Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Resources.Dispose();
}
