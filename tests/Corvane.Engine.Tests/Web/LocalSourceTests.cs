using System.IO.Compression;
using System.Text;
using Corvane.Engine.Testing;
using Corvane.Engine.Web;

namespace Corvane.Engine.Tests.Web;

// file:// and jar:file:// locations, read through the public request.
public sealed class LocalSourceTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("corvane-web-").FullName;

    private string Apk => Path.Combine(_dir, "base.apk");

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private WebRequest Fetch(string url) => WebFrames.Done(_host, WebRequest.Get(url));

    private void WritePackage(params (string Name, string Text)[] entries)
    {
        File.Delete(Apk);
        using var zip = ZipFile.Open(Apk, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            using var writer = new StreamWriter(zip.CreateEntry(name).Open());
            writer.Write(text);
        }
    }

    [Fact]
    public void A_file_url_reads_the_file_and_drops_a_byte_order_mark()
    {
        var path = Path.Combine(_dir, "Android", "Config.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "1.02", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var request = Fetch("file://" + path);

        Assert.False(request.IsNetworkError || request.IsHttpError);
        Assert.Equal("1.02", request.Text);
        Assert.Equal(7, request.Data.Length);
    }

    [Fact]
    public void A_missing_file_is_an_error_naming_it()
    {
        var path = Path.Combine(_dir, "nowhere", "Config.txt");

        using var request = Fetch("file://" + path);

        Assert.True(request.IsHttpError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains(path, request.Error);
    }

    [Fact]
    public void A_package_url_reads_an_entry_of_the_archive()
    {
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
        using var malformed = Fetch("jar:file://" + Apk + "/assets/Android/Config.txt");

        Assert.True(entry.IsHttpError);
        Assert.Equal(404, entry.ResponseCode);
        Assert.Contains("assets/Android/absent.json", entry.Error);
        Assert.True(archive.IsNetworkError);
        Assert.Contains("other.apk", archive.Error);
        Assert.True(malformed.IsNetworkError);
    }

    [Fact]
    public void A_package_replaced_on_disk_is_read_anew()
    {
        WritePackage(("assets/Android/Config.txt", "1.05"));
        using var before = Fetch("jar:file://" + Apk + "!/assets/Android/Config.txt");

        WritePackage(("assets/Android/Config.txt", "1.06 and longer"));
        File.SetLastWriteTimeUtc(Apk, DateTime.UtcNow.AddMinutes(1));
        using var after = Fetch("jar:file://" + Apk + "!/assets/Android/Config.txt");

        Assert.Equal("1.05", before.Text);
        Assert.Equal("1.06 and longer", after.Text);
    }

    [Fact]
    public void A_damaged_package_is_a_network_error()
    {
        File.WriteAllText(Apk, "not a zip archive");

        using var request = Fetch("jar:file://" + Apk + "!/assets/Android/Config.txt");

        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }
}
