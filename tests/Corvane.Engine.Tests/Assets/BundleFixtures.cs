using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Engine.Tests.Assets;

/// <summary>Small real bundle files for tests, written with the engine's own writer into a temporary folder.</summary>
internal sealed class BundleFixtures : IDisposable
{
    public BundleFixtures()
    {
        Directory = Path.Combine(Path.GetTempPath(), "corvane-assets-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
    }

    public string Directory { get; }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle with a text asset "readme", a texture and a sprite "icon", and a data asset "table".</summary>
    public static BundleWriter Sample(string name = "sample.assetbundle")
    {
        var writer = new BundleWriter(name);
        writer.Add("readme", AssetKind.TextAsset, Text("hello bundle"));
        writer.Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        writer.Add("icon", AssetKind.Sprite, Text("""{ "texture": "icon", "rect": [0, 0, 2, 2], "pivot": [0, 1], "border": [1, 0, 0, 1] }"""));
        writer.Add("table", AssetKind.TextAsset, Text("""{ "rows": 3 }"""));
        return writer;
    }

    public string Write(BundleWriter writer, string? fileName = null)
    {
        var path = Path.Combine(Directory, fileName ?? writer.BundleName);
        File.WriteAllBytes(path, writer.ToArray());
        return path;
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a cached archive; the temp folder is cleaned up eventually.
        }
    }
}
