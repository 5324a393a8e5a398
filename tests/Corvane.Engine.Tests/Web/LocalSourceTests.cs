/*
 * Checks that web requests can read plain files and entries inside a zip package, and that asset
 * bundles load from such a package. Each test writes its files into a temporary directory of its
 * own, fetches a URL through Fetch, which steps the host until the request is done, and then reads
 * text, code and error. The cases separate two kinds of failure: a missing file or entry is an
 * HTTP error with code 404, while an unusable archive or location is a network error.
 */
using System.IO.Compression;
using System.Text;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Assets;
using Corvane.Engine.Web;

namespace Corvane.Engine.Tests.Web;

// file:// and jar:file:// locations, read through the public request.
public sealed class LocalSourceTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("corvane-web-").FullName;

    /// <summary>
    /// WritePackage always writes this one path, so a later call in the same test replaces the
    /// package.
    /// </summary>
    private string Apk => Path.Combine(_dir, "base.apk");

    public void Dispose()
    {
        _host.Dispose();
        // Deletes recursively, because tests leave a package and subdirectories behind.
        Directory.Delete(_dir, true);
    }

    private WebRequest Fetch(string url) => WebFrames.Done(_host, WebRequest.Get(url));

    /// <summary>
    /// Encodes each text as UTF-8 without a byte order mark and hands over to the byte overload.
    /// </summary>
    private void WritePackage(params (string Name, string Text)[] entries) =>
        WritePackage(entries.Select(e => (e.Name, Encoding.UTF8.GetBytes(e.Text))).ToArray());

    private void WritePackage(params (string Name, byte[] Data)[] entries)
    {
        // Create mode refuses an existing file, so a previous package has to go first; deleting a
        // file that is not there does nothing.
        File.Delete(Apk);
        // The zip directory is written on disposal, so the package is readable only once this
        // method has returned.
        using var zip = ZipFile.Open(Apk, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            // Disposed at the end of each pass, since a zip being created allows only one open
            // entry at a time.
            using var stream = zip.CreateEntry(name).Open();
            stream.Write(data);
        }
    }

    /// <summary>
    /// Two entries whose names differ only in case, in either order. A lookup that ignored case and
    /// took the first or last match would return the wrong text in one of the orders.
    /// </summary>
    private static (string, string)[] TwoCases(bool lowerFirst)
    {
        (string, string)[] entries = [("assets/Android/UI.assetbundle", "upper"), ("assets/Android/ui.assetbundle", "lower")];
        return lowerFirst ? [entries[1], entries[0]] : entries;
    }

    [Fact]
    public void A_file_url_reads_the_file_and_drops_a_byte_order_mark()
    {
        var path = Path.Combine(_dir, "Android", "Config.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The encoder puts a three-byte mark before the four characters of the version.
        File.WriteAllText(path, "1.02", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var request = Fetch("file://" + path);

        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Equal("1.02", request.Text);
        // Data keeps the raw bytes, 3 + 4 = 7, while Text leaves the mark out.
        Assert.Equal(7, request.Data.Length);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        // The directory is missing as well as the file, and that too must come back as a 404.
        var path = Path.Combine(_dir, "nowhere", "Config.txt");

        using var request = Fetch("file://" + path);

        Assert.True(request.IsHttpError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains(path, request.Error);
    }

    [Fact]
    public void A_package_url_reads_an_entry_of_the_archive()
    {
        // The non-ASCII character shows that entry bytes are decoded as UTF-8.
        WritePackage(("assets/Android/Config.txt", "1.05"), ("assets/Android/Lua64/main.lua", "print('中')"));

        using var config = Fetch("jar:file://" + Apk + "!/assets/Android/Config.txt");
        using var script = Fetch("jar:file://" + Apk + "!/assets/Android/Lua64/main.lua");

        Assert.Equal("1.05", config.Text);
        Assert.Equal("print('中')", script.Text);
        Assert.Equal(200, script.ResponseCode);
    }

    [Fact]
    public void A_missing_entry_is_a_404_and_a_missing_archive_a_network_error()
    {
        WritePackage(("assets/Android/Config.txt", "1.05"));

        using var entry = Fetch("jar:file://" + Apk + "!/assets/Android/absent.json");
        using var archive = Fetch("jar:file://" + Path.Combine(_dir, "other.apk") + "!/assets/Android/Config.txt");
        // There is no \"!/\" between archive and entry, so the location cannot be split even
        // though the archive exists.
        using var malformed = Fetch("jar:file://" + Apk + "/assets/Android/Config.txt");

        Assert.True(entry.IsHttpError);
        Assert.Equal(404, entry.ResponseCode);
        // The error gives the entry's name as stored in the zip, without the leading slash of the
        // URL.
        Assert.Contains("assets/Android/absent.json", entry.Error);
        Assert.True(archive.IsNetworkError);
        Assert.Contains("other.apk", archive.Error);
        Assert.True(malformed.IsNetworkError);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Package_entry_names_match_exactly_case_included(bool lowerFirst)
    {
        WritePackage(TwoCases(lowerFirst));

        using var upper = Fetch("jar:file://" + Apk + "!/assets/Android/UI.assetbundle");
        using var lower = Fetch("jar:file://" + Apk + "!/assets/Android/ui.assetbundle");
        // Matches neither stored name exactly, so it must be a 404 and not the nearest spelling.
        using var other = Fetch("jar:file://" + Apk + "!/assets/Android/Ui.assetbundle");

        Assert.Equal("upper", upper.Text);
        Assert.Equal("lower", lower.Text);
        Assert.Equal(404, other.ResponseCode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bundle_in_the_package_is_found_by_its_exact_name(bool lowerFirst)
    {
        // Each bundle carries its file name as its own name and its case as text, so both can be
        // checked after loading. The query is lazy and runs when ToArray is called below.
        var bundles = TwoCases(lowerFirst).Select(e =>
        {
            var writer = new BundleWriter(Path.GetFileName(e.Item1));
            writer.Add("readme", AssetKind.TextAsset, BundleFixtures.Text(e.Item2));
            return (e.Item1, writer.ToArray());
        });
        WritePackage(bundles.ToArray());

        // Here the entry follows \"!\" directly, without the slash that the jar URLs use.
        var bundle = AssetBundle.LoadFromFile(Apk + "!assets/Android/UI.assetbundle");

        Assert.Equal("UI.assetbundle", bundle!.Name);
        Assert.Equal("upper", bundle.LoadAsset<TextAsset>("readme")!.Text);
        // A name that differs only in case yields null, not an exception.
        Assert.Null(AssetBundle.LoadFromFile(Apk + "!assets/Android/Ui.assetbundle"));
    }

    [Fact]
    public void A_package_replaced_on_disk_is_read_anew()
    {
        WritePackage(("assets/Android/Config.txt", "1.05"));
        using var before = Fetch("jar:file://" + Apk + "!/assets/Android/Config.txt");

        WritePackage(("assets/Android/Config.txt", "1.06 and longer"));
        // Moves the write time a minute ahead, so the change is visible even where file times are
        // coarse; the new text has another length as well.
        File.SetLastWriteTimeUtc(Apk, DateTime.UtcNow.AddMinutes(1));
        using var after = Fetch("jar:file://" + Apk + "!/assets/Android/Config.txt");

        // The first request is not yet disposed and is read after the replacement, so it must
        // still hold the old content.
        Assert.Equal("1.05", before.Text);
        Assert.Equal("1.06 and longer", after.Text);
    }

    [Fact]
    public void A_damaged_package_is_a_network_error()
    {
        // The file exists but has no zip structure, so the failure concerns the archive and not a
        // missing entry.
        File.WriteAllText(Apk, "not a zip archive");

        using var request = Fetch("jar:file://" + Apk + "!/assets/Android/Config.txt");

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }
}
