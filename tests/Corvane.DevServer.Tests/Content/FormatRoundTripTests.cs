/*
 * Runs the content builder's writers, the dev server and the host's readers against each other, so
 * a change of format on one side fails here. Each test writes builder output into a ContentBuild
 * folder, starts a server on it, fetches over HTTP and parses the answer with the engine's own
 * types. One test follows the files list and the files it names, the other follows the check
 * answer to the configuration package. Content has to be in place before the download that needs
 * it.
 */
using System.Text;
using Corvane.Content.Output;
using Corvane.DevServer.Tests.Support;
using Corvane.Engine.Formats;

namespace Corvane.DevServer.Tests.Content;

/// <summary>What the content builder writes, the dev server serves and the host reads back, field for field.</summary>
public sealed class FormatRoundTripTests : IDisposable
{
    /// <summary>
    /// Five files go in but three are expected back: when the list is read for 64, the Lua32 and
    /// Configs entries are left out. The non-ASCII name has to survive both the list's UTF-8 text
    /// and the download URL.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Files = new()
    {
        ["bundles/ui.assetbundle"] = [0x43, 0x56, 0x41, 0x42, 1, 2, 3],
        ["Lua64/Main.lua"] = Encoding.UTF8.GetBytes("print('64')"),
        ["Lua32/Main.lua"] = Encoding.UTF8.GetBytes("print('32')"),
        ["Configs/items.json"] = Encoding.UTF8.GetBytes("{}"),
        ["data/名字.json"] = Encoding.UTF8.GetBytes("[1]"),
    };

    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();

    public void Dispose()
    {
        _http.Dispose();
        _build.Dispose();
    }

    /// <summary>
    /// An empty base becomes the server's own device folder, a relative one is appended to that
    /// folder, and an absolute one is kept apart from the blanks around it, which are trimmed.
    /// </summary>
    [Theory]
    [InlineData("Android", "", "{server}/Android/")]
    [InlineData("iOS", "v7/", "{server}/iOS/v7/")]
    [InlineData("Android", " https://cdn.test/Android/ ", "https://cdn.test/Android/")]
    public async Task A_built_files_list_is_served_and_read_back_with_every_file_fetchable(string device, string downloadBase, string expectedBase)
    {
        _build.WriteFilesList(device, Encoding.UTF8.GetString(FilesListFormat.Write(1700000000, 42, downloadBase, Files)));
        // Files are stored for all five entries, including the two that the host's reader will
        // drop.
        foreach (var (name, data) in Files)
            _build.AddCdnFile(device, name, data);
        await using var server = await _build.StartAsync();

        var served = await _http.GetStringAsync($"{server.BaseUrl}/{device}/{FilesList.FileName(device)}?v=3");
        var lines = FilesList.SplitLines(served);

        Assert.Equal(ListHeaderStatus.Valid, FilesList.ParseRemoteHeader(lines[0], out var header));
        Assert.Equal(42, header.Version);
        Assert.Equal(expectedBase.Replace("{server}", server.BaseUrl), header.DownloadBase);
        Assert.True(FilesList.TryReadPackagedVersion(lines, out var resVersion));
        Assert.Equal("42", resVersion);
        // The invalid text is passed as the assertion's message, so a failed parse prints it.
        Assert.True(FilesList.TryParseFiles(lines, 64, out var parsed, out var invalid), invalid);
        // The keys are expected in ordinal order, not in the order of Files: upper-case "L" sorts
        // before "b" and "d".
        Assert.Equal(["Lua64/Main.lua", "bundles/ui.assetbundle", "data/名字.json"], parsed.Keys);
        foreach (var file in parsed.Values)
        {
            Assert.Equal(ContentBuild.Md5(Files[file.Name]), file.Md5);
            Assert.Equal(Files[file.Name].LongLength, file.Size);
            // With the cdn.test base there is no host to ask, so that case checks only the MD5 and
            // the size; the other two also download the bytes.
            if (header.DownloadBase.StartsWith(server.BaseUrl, StringComparison.Ordinal))
                Assert.Equal(Files[file.Name], await _http.GetByteArrayAsync(header.DownloadBase + ContentDigest.CdnName(file.Name, file.Md5)));
        }
    }

    [Theory]
    [InlineData("Android")]
    [InlineData("iOS")]
    public async Task The_check_answer_names_a_built_configuration_package_the_host_can_fetch(string device)
    {
        var (name, data, md5) = ConfigPackageWriter.Write([("items.json", "{}"u8.ToArray())]);
        // The package is stored under the name the writer chose, so the server must find it by
        // that name.
        var package = Path.Combine(Directory.CreateDirectory(Path.Combine(_build.Content, device, "config")).FullName, name);
        File.WriteAllBytes(package, data);
        await using var server = await _build.StartAsync();

        var line = await _http.GetStringAsync($"{server.CheckUrl}?game=012&bundle=com.corvane.demo&node=St1&device={device}");

        Assert.True(CheckResponse.TryParse(line, out var fields));
        Assert.True(CheckAnswer.TryRead(fields, out var answer));
        Assert.Equal("com.corvane.demo", answer.PackageName);
        Assert.Equal(server.BaseUrl + "/" + device + "/", answer.WebUrl);
        Assert.Equal(md5, answer.ConfigMd5);
        // The host joins URL and MD5 without a separator, so ConfigUrl has to end where the
        // package name begins.
        Assert.Equal(File.ReadAllBytes(package), await _http.GetByteArrayAsync(answer.ConfigUrl + answer.ConfigMd5));
    }
}
