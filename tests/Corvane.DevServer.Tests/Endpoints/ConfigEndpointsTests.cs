/*
 * Tests the download of configuration packages at /config/{device}/{md5}. Each test stores a
 * package through ContentBuild, which returns the MD5 that names it, and then requests it over
 * HTTP. A served package must be a zip whose bytes hash to the name it was asked for.
 */
using System.IO.Compression;
using System.Net;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests.Endpoints;

public sealed class ConfigEndpointsTests : IDisposable
{
    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _build.Dispose();
    }

    [Fact]
    public async Task The_package_named_by_its_md5_is_served_as_a_zip()
    {
        var md5 = _build.AddConfigPackage("Android", new Dictionary<string, string>
        {
            ["item.json"] = """{"id":1}""",
            ["shop/goods.json"] = "[]",
        });
        await using var server = await _build.StartAsync();

        var response = await _http.GetAsync($"{server.BaseUrl}/config/Android/{md5}");
        var bytes = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal("application/zip", response.Content.Headers.ContentType?.MediaType);
        // The hash is taken over the downloaded bytes, so any change on the way, such as
        // repacking, would break the match with the name.
        Assert.Equal(md5, ContentBuild.Md5(bytes));
        using var archive = new ZipArchive(new MemoryStream(bytes));
        Assert.Equal(["item.json", "shop/goods.json"], archive.Entries.Select(entry => entry.FullName));
    }

    /// <summary>
    /// A name that is not a lower-case MD5 gives 400; a proper one with no package under that
    /// device gives 404. iOS is a known device, but the package is added for Android only.
    /// </summary>
    [Theory]
    [InlineData("/config/Android/ffffffffffffffffffffffffffffffff", HttpStatusCode.NotFound)]
    [InlineData("/config/iOS/{md5}", HttpStatusCode.NotFound)]
    [InlineData("/config/Windows/{md5}", HttpStatusCode.NotFound)]
    [InlineData("/config/Android/{MD5}", HttpStatusCode.BadRequest)]
    [InlineData("/config/Android/{md5}.zip", HttpStatusCode.BadRequest)]
    [InlineData("/config/Android/config", HttpStatusCode.BadRequest)]
    public async Task Only_a_known_device_and_an_existing_md5_name_are_served(string path, HttpStatusCode status)
    {
        var md5 = _build.AddConfigPackage("Android", new Dictionary<string, string> { ["a.json"] = "{}" });
        await using var server = await _build.StartAsync();

        // Attribute arguments must be constants, so the MD5 is filled in here. Replace is
        // case-sensitive, which keeps the two placeholders apart.
        var url = server.BaseUrl + path.Replace("{md5}", md5).Replace("{MD5}", md5.ToUpperInvariant());

        Assert.Equal(status, (await _http.GetAsync(url)).StatusCode);
    }
}
