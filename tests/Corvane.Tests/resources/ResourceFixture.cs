using System.IO.Compression;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Scripting;
using Corvane.TestSupport;

namespace Corvane.Tests.Resources;

/// <summary>
/// A device with real bundle files: each bundle holds a text asset "id" naming it, plus what a test adds. The
/// package archive carries the packaged ones and the manifest; retargeted ones go to the data folder and into
/// the "retarget" file. The resource and Lua managers sit on "GameRoot", registered with the facade.
/// </summary>
internal sealed class ResourceFixture : IDisposable
{
    private readonly List<(BundleWriter Writer, string[] Direct)> _bundles = [];
    private readonly HashSet<string> _omitted = new(StringComparer.Ordinal);

    public ResourceFixture()
    {
        Host = new HostFixture();
        var root = new GameObject("GameRoot");
        Lua = root.AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, Lua);
        Manager = root.AddComponent<ResourceManager>();
        AppFacade.Me.AddManager(ManagerName.Resource, Manager);
    }

    public HostFixture Host { get; }

    public LuaManager Lua { get; }

    public ResourceManager Manager { get; }

    public IReadOnlyList<string> Logs => Host.Host.Logs;

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A shader file named <paramref name="name"/> with one pass that draws white.</summary>
    public static byte[] Shader(string name) => Text($$"""
        @shader {{name}}
        @pass Only
        @vertex
        #version 330
        void main() { gl_Position = vec4(0.0); }
        @fragment
        #version 330
        out vec4 color;
        void main() { color = vec4(1.0); }
        """);

    /// <summary>Adds a bundle (full file name) depending directly on <paramref name="direct"/>; add assets to the writer.</summary>
    public BundleWriter Bundle(string name, params string[] direct)
    {
        var writer = new BundleWriter(name);
        writer.Add("id", AssetKind.TextAsset, Text(name));
        _bundles.Add((writer, direct));
        return writer;
    }

    /// <summary>A bundle the manifest lists but whose file is nowhere on the device.</summary>
    public void Omit(string name) => _omitted.Add(name);

    /// <summary>Writes the package (bundles and manifest), the retargeted files and the retarget list, then installs the device.</summary>
    public void Install(params string[] retargeted)
    {
        var files = _bundles.ToDictionary(b => b.Writer.BundleName, b => b.Writer.ToArray(), StringComparer.Ordinal);
        var manifest = AssetBundleManifest.Build(_bundles.Select(b => (b.Writer.BundleName, Hash128.Compute(files[b.Writer.BundleName]), (IReadOnlyCollection<string>)b.Direct)));
        var manifestBundle = new BundleWriter("Android");
        manifestBundle.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());
        files["Android"] = manifestBundle.ToArray();

        var package = Path.Combine(Host.Root, "package.zip");
        Directory.CreateDirectory(Host.Root);
        using (var archive = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            foreach (var (name, bytes) in files.Where(f => !retargeted.Contains(f.Key) && !_omitted.Contains(f.Key)))
            {
                using var entry = archive.CreateEntry("assets/Android/" + name).Open();
                entry.Write(bytes);
            }
        }
        Host.Device.Install(package);
        foreach (var name in retargeted)
            WriteData(name, files[name]);
        AppDataUtil.SetDic(AppConst.RetargetFile, AppConst.RetargetKey, retargeted.ToDictionary(n => n, _ => true));
        AppDataUtil.SaveData(AppConst.RetargetFile, true);
    }

    /// <summary>Writes a file into the data folder the registry reads retargeted names from.</summary>
    public static void WriteData(string name, byte[] bytes)
    {
        var path = AppConst.AppDataPath + name;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Installs and initialises the registry.</summary>
    public ResourceManager Start(params string[] retargeted)
    {
        Install(retargeted);
        Manager.Initialize();
        return Manager;
    }

    public AssetBundleInfo? Entry(string name) => Manager.GetLoadedAssetBundle(name);

    /// <summary>The reference entries of a registered bundle, sorted (their order carries no meaning).</summary>
    public string[] References(string name) => [.. Manager.Registered(name)!.References.Order(StringComparer.Ordinal)];

    public static string? IdOf(AssetBundleInfo? entry) => entry?.Bundle?.LoadAsset<TextAsset>("id")?.Text;

    /// <summary>How many log lines start with <paramref name="text"/>.</summary>
    public int Count(string text) => Logs.Count(l => l.StartsWith(text, StringComparison.Ordinal));

    /// <summary>Defines a script function and returns it; the test owns the reference.</summary>
    public ScriptFunction Function(string source)
    {
        Lua.DoString("__f = " + source);
        return Lua.GetFunction("__f")!;
    }

    /// <summary>Steps frames until the condition holds; bundle fetches finish on worker threads, so real time passes too.</summary>
    public void StepUntil(Func<bool> condition) => RealTime.StepUntil(Host.Host, condition);

    public void Dispose() => Host.Dispose();
}
