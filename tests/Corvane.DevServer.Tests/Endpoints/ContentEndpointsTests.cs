/*
 * Tests the serving of files lists and of the files they name, and that requests cannot leave the
 * content folder. A list is read at /{device}/{device}_files.txt with its download base rewritten
 * for the client, and a file at /{device}/name@md5. The escape tests put readable files outside
 * the content folder and then try to reach them through crafted paths or symbolic links. Links and
 * files are laid out before the server starts.
 */
using System.Net;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests.Endpoints;

public sealed class ContentEndpointsTests : IDisposable
{
    /// <summary>
    /// Has the form of a real package name, so the configuration request that uses it is not turned
    /// away for its shape.
    /// </summary>
    private const string OutsideMd5 = "0123456789abcdef0123456789abcdef";

    private static readonly byte[] Bundle = [0x43, 0x56, 0x42, 0x00, 1, 2, 3, 4, 5];

    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _build.Dispose();
    }

    /// <summary>
    /// An empty base becomes the device folder, "  v12/ " is trimmed and appended to it, and an
    /// absolute URL is kept. A header with only two fields has no base to rewrite; null marks that
    /// it must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("1700000000|12|", "{server}/Android/")]
    [InlineData("1700000000|12|  v12/ ", "{server}/Android/v12/")]
    [InlineData("1700000000|12|https://cdn.test/Android/", "https://cdn.test/Android/")]
    [InlineData("1700000000|12", null)]
    public async Task The_files_list_names_a_download_base_the_client_can_reach(string header, string? expectedBase)
    {
        _build.WriteFilesList("Android", header + "\r\nui.assetbundle|abc|9\r\n");
        await using var server = await _build.StartAsync();

        var first = await _http.GetStringAsync(server.BaseUrl + "/Android/Android_files.txt?v=1");
        // The v value differs between the requests but must not affect the answer.
        var second = await _http.GetStringAsync(server.BaseUrl + "/Android/Android_files.txt?v=65534");

        Assert.Equal(first, second);
        // Splitting on "\r\n" also checks that the list's line endings survive the rewriting of
        // its header.
        var lines = first.Split("\r\n");
        Assert.Equal(expectedBase is null ? header : "1700000000|12|" + expectedBase.Replace("{server}", server.BaseUrl), lines[0]);
        Assert.Equal("ui.assetbundle|abc|9", lines[1]);
    }

    /// <summary>
    /// The file is stored once, with no version folder, so the v12 segment exists only in the URL
    /// and must be skipped in the lookup.
    /// </summary>
    [Theory]
    [InlineData("/Android/")]
    [InlineData("/Android/v12/")]
    public async Task A_file_is_downloaded_by_name_at_md5_also_under_a_version_folder(string downloadBase)
    {
        var md5 = _build.AddCdnFile("Android", "bundles/ui.assetbundle", Bundle);
        await using var server = await _build.StartAsync();

        var body = await _http.GetByteArrayAsync($"{server.BaseUrl}{downloadBase}bundles/ui.assetbundle@{md5}");

        Assert.Equal(Bundle, body);
    }

    /// <summary>
    /// The content does exist, but under another name or device: iOS does not answer with Android's
    /// list, and a bare device folder gives no listing.
    /// </summary>
    [Theory]
    [InlineData("/Android/ui.assetbundle@0000", HttpStatusCode.NotFound)]
    [InlineData("/iOS/Android_files.txt", HttpStatusCode.NotFound)]
    [InlineData("/Android/", HttpStatusCode.NotFound)]
    [InlineData("/Windows/Windows_files.txt", HttpStatusCode.NotFound)]
    public async Task Missing_files_and_unknown_devices_are_not_found(string path, HttpStatusCode status)
    {
        _build.AddCdnFile("Android", "ui.assetbundle", Bundle);
        _build.WriteFilesList("Android", "1|1|\n");
        await using var server = await _build.StartAsync();

        Assert.Equal(status, (await _http.GetAsync(server.BaseUrl + path)).StatusCode);
    }

    /// <summary>
    /// The targets cover plain, percent-encoded and doubly encoded dots, encoded slashes and
    /// backslashes, absolute paths and a full URL as the request target. "%252e" decodes once to
    /// "%2e" and only a second time to a dot.
    /// </summary>
    [Theory]
    [InlineData("/Android/../../secret.txt")]
    [InlineData("/Android/../../../secret.txt")]
    [InlineData("/Android/%2e%2e/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/Android/..%2f..%2f..%2fsecret.txt")]
    [InlineData("/Android/..%5c..%5c..%5csecret.txt")]
    [InlineData("/Android/%252e%252e/%252e%252e/%252e%252e/secret.txt")]
    [InlineData("/Android/v1/../../../../secret.txt")]
    [InlineData("/Android//etc/passwd")]
    [InlineData("/Android/%2fetc%2fpasswd")]
    [InlineData("/config/Android/..%2f..%2f..%2fsecret.txt")]
    [InlineData("http://127.0.0.1/Android/../../../secret.txt")]
    public async Task Nothing_outside_the_content_directory_is_served(string target)
    {
        await using var server = await _build.StartAsync();

        // HttpClient would collapse "../" while building its Uri, so the target goes through
        // RawHttp instead.
        var (status, response) = await RawHttp.GetAsync(server.BaseUrl, target);

        // The exact status is left open, since different forms may be refused at different stages.
        // "root:" is how /etc/passwd normally begins on Unix, which catches the absolute paths.
        Assert.NotEqual(200, status);
        Assert.DoesNotContain(ContentBuild.SecretText, response);
        Assert.DoesNotContain("root:", response);
    }

    [Fact]
    public async Task A_link_inside_the_cdn_folder_is_not_followed()
    {
        var cdn = Path.Combine(_build.Content, "Android", "cdn");
        Directory.CreateDirectory(cdn);
        // The link sits exactly where a file for this request would, and its name has the usual
        // name@md5 shape, so only its being a link can explain the 404.
        File.CreateSymbolicLink(Path.Combine(cdn, "leak@abc"), Path.Combine(_build.Content, "..", "secret.txt"));
        await using var server = await _build.StartAsync();

        var response = await _http.GetAsync(server.BaseUrl + "/Android/leak@abc");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The link is placed at each level in turn: below cdn, at cdn itself, at the device folder and
    /// at the config folder. With "Android" linked, for example, /Android/passwd would lead to
    /// cdn/passwd in the outside folder.
    /// </summary>
    [Theory]
    [InlineData("Android/cdn/linked", "/Android/linked/passwd")]
    [InlineData("Android/cdn/linked", "/Android/v3/linked/passwd")]
    [InlineData("Android/cdn", "/Android/passwd")]
    [InlineData("Android", "/Android/passwd")]
    [InlineData("Android/cdn", "/Android/Android_files.txt")]
    [InlineData("Android/config", "/config/Android/" + OutsideMd5)]
    public async Task A_linked_folder_inside_the_content_folder_is_not_followed(string link, string request)
    {
        var outside = _build.Outside("elsewhere");
        // The outside folder holds a file for each path the requests could lead to, so a followed
        // link would return the secret rather than a 404 for a missing file.
        foreach (var name in new[] { "passwd", "Android_files.txt", OutsideMd5 + ".zip", "cdn/passwd" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(outside, name))!);
            File.WriteAllText(Path.Combine(outside, name), ContentBuild.SecretText);
        }
        var linkPath = Path.Combine(_build.Content, link);
        // Only the parent is created: the link's own path must still be free, or
        // CreateSymbolicLink fails.
        Directory.CreateDirectory(Path.GetDirectoryName(linkPath)!);
        Directory.CreateSymbolicLink(linkPath, outside);
        await using var server = await _build.StartAsync();

        var response = await _http.GetAsync(server.BaseUrl + request);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain(ContentBuild.SecretText, await response.Content.ReadAsStringAsync());
    }
}
