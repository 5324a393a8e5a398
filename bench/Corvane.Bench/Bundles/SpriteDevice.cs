/*
 * Builds a complete emulated device on disk so that suites can load real bundles through the
 * resource manager. The constructor points the engine's paths at a fresh temporary root, writes
 * the sprite bundle and its manifest into a zip package, installs that, and only then creates and
 * initialises the manager. Callers then use Host to step frames and Manager to load. Dispose
 * removes the root again.
 */
using System.IO.Compression;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Device;
using Corvane.Engine.Testing;

namespace Corvane.Bench.Bundles;

/// <summary>
/// An emulated Android device in a temporary root whose package holds one bundle of sprites (each over a texture
/// of the same name), with any other assets a suite adds, and the manifest bundle; the resource manager sits on
/// "GameRoot", initialised, on a stepped host.
/// </summary>
internal sealed class SpriteDevice : IDisposable
{
    public const string BundleName = "benchsprites.assetbundle";

    private readonly DeviceProfile _device;

    public SpriteDevice(int sprites, string bundleName = BundleName, Action<BundleWriter, string[]>? addAssets = null)
    {
        Host = new TestHost();
        // The GUID gives each instance a root of its own, so leftovers of an aborted run cannot
        // collide with it.
        _device = new DeviceProfile(Path.Combine(Path.GetTempPath(), "corvane-bench-" + Guid.NewGuid().ToString("N")), RuntimePlatform.Android);
        // These calls change static state outside the instance, so a second device created while
        // this one is in use would take over its paths.
        Application.ApplyProfile(_device);
        AppConst.RebuildPath();
        AppDataUtil.Handles.Clear();
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();

        // Indices are padded to three digits, as in icon_007.
        SpriteNames = [.. Enumerable.Range(0, sprites).Select(i => $"icon_{i:000}")];
        var bundle = BuildBundle(bundleName, SpriteNames, addAssets);
        BundleBytes = bundle.Length;
        Install(bundleName, bundle);

        Manager = new GameObject("GameRoot").AddComponent<ResourceManager>();
        Manager.Initialize();
        // The manifest bundle is stored under AppConst.SubPath, so finding it there shows that
        // Initialize loaded it.
        if (Manager.GetLoadedAssetBundle(AppConst.SubPath!) == null)
            throw new InvalidOperationException("the manifest bundle did not load; last log lines:\n" + string.Join("\n", Host.Logs.TakeLast(5)));
    }

    public TestHost Host { get; }

    public ResourceManager Manager { get; }

    public string[] SpriteNames { get; }

    public long BundleBytes { get; }

    /// <summary>Where fetched bundles are kept by content hash; emptied to make the next fetch read the package again.</summary>
    public string BundleCacheDirectory => Path.Combine(_device.RootDirectory, "cache", "bundles");

    private static byte[] BuildBundle(string bundleName, string[] names, Action<BundleWriter, string[]>? addAssets)
    {
        var writer = new BundleWriter(bundleName);
        for (var i = 0; i < names.Length; i++)
        {
            writer.Add(names[i], AssetKind.Texture2D, SpriteImages.Png(i));
            // Texture and sprite share a name and differ in kind; the sprite's JSON refers to its
            // texture by that name.
            writer.Add(names[i], AssetKind.Sprite, Encoding.UTF8.GetBytes($$"""{ "texture": "{{names[i]}}", "pivot": [0.5, 0.5] }"""));
        }
        // Runs after the sprites are added, with their names, so extra assets can refer to them.
        addAssets?.Invoke(writer, names);
        return writer.ToArray();
    }

    private void Install(string bundleName, byte[] bundle)
    {
        // The hash is taken from the finished bytes, the same array that goes into the package;
        // the empty array means no dependencies.
        var manifest = AssetBundleManifest.Build([(bundleName, Hash128.Compute(bundle), Array.Empty<string>())]);
        var manifestBundle = new BundleWriter(AppConst.SubPath!);
        manifestBundle.Add(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());

        Directory.CreateDirectory(_device.RootDirectory);
        var package = Path.Combine(_device.RootDirectory, "package.zip");
        // The block closes the archive before the install, since a zip's directory is written only
        // on disposal.
        using (var archive = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            Add(archive, bundleName, bundle);
            Add(archive, AppConst.SubPath!, manifestBundle.ToArray());
        }
        _device.Install(package);
    }

    private static void Add(ZipArchive archive, string name, byte[] bytes)
    {
        // An archive in create mode allows one open entry at a time, so each stream is closed
        // before the next begins.
        using var entry = archive.CreateEntry("assets/" + AppConst.SubPath + "/" + name).Open();
        entry.Write(bytes);
    }

    public void Dispose()
    {
        // The root holds the package and the bundle cache, so it is deleted last, after the host
        // is disposed.
        Host.Dispose();
        AppDataUtil.Handles.Clear();
        Directory.Delete(_device.RootDirectory, true);
    }
}
