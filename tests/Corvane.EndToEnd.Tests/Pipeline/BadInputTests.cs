/*
 * Runs starts of the host against malformed check answers, file lists, packages, archives,
 * configuration packages and scripts, then reads back the error shown, the log, the recorded
 * versions and the files on disk. The constructor publishes content to the server but installs
 * nothing, because several tests alter the package or archive during the install. A test therefore
 * installs, plants its fault, takes a file snapshot where it needs one, starts, and asserts. The
 * snapshot has to come after the planting, so that the test's own writes belong to the baseline.
 * The test of packaged names builds a host of its own, as its platform depends on the row.
 */
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;

namespace Corvane.EndToEnd.Tests.Pipeline;

/// <summary>What the network or a package may hand the host: it never crashes and never writes outside its data directory.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly PipelineHost _host = new();
    private readonly GameContent _content;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every row gets a fresh host and content,
    /// and Dispose ends them after that row.
    /// </summary>
    public BadInputTests()
    {
        _content = _host.NewContent();
        _host.Publish(_content);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows fail in different ways: control characters, too few fields, a number above the
    /// 32-bit limit of 2147483647, and separators with nothing between them.
    /// </summary>
    [Theory]
    [InlineData("\u0001\u0002\u00ff binary")]
    [InlineData("pkg,1.0,7,center")]
    [InlineData("pkg,1.0,9999999999,center,notice,http://x/,md5,http://y/")]
    [InlineData(",,,,,,,,,,,,,,,,,,,,,,,,,,,,,,,,,,")]
    public void A_garbage_check_answer_stops_the_start_and_assigns_nothing(string line)
    {
        _host.Install(_content);
        // Serializing the row escapes its control characters, so the settings file stays valid
        // JSON and the garbage reaches the host as the check answer rather than breaking the
        // server's settings.
        _host.WriteServerSettings("{ \"check\": { \"line\": " + System.Text.Json.JsonSerializer.Serialize(line) + " } }");
        var before = _host.SnapshotFiles();

        _host.StartAndSettle();

        Assert.Equal("读取CheckUrl失败:格式不正确.", _host.Notifications.Error);
        // A partly readable answer must not leave its leading fields behind in these static
        // settings.
        Assert.Null(AppConst.WebUrl);
        Assert.Equal("", AppConst.ConfigUrl);
        // A missing data directory shows that the start stopped before extraction began.
        Assert.False(Directory.Exists(_host.DataPath));
        Assert.Empty(_host.WrittenOutsideData(before));
    }

    /// <summary>
    /// The second row looks like a subfolder but resolves to one level above the data directory.
    /// The third is rooted, so joining it to a directory with Path.Combine would drop that
    /// directory. The last names a folder, not a file.
    /// </summary>
    [Theory]
    [InlineData("../../../escape.bin")]
    [InlineData("maps/../../escape.bin")]
    [InlineData("/tmp/escape.bin")]
    [InlineData("maps/")]
    public void A_remote_file_name_that_is_no_file_of_the_data_directory_refuses_the_whole_list(string name)
    {
        _host.Install(_content);
        var next = _content.Next("ui.assetbundle");
        // The added line is well formed, with a hash and a length of 3 that match the bytes, so
        // the name alone can cause the refusal. It follows a valid list with a changed bundle, and
        // the empty UpdatedFiles below shows that the list is refused before that bundle is
        // fetched.
        _host.PublishFilesList(next.FilesListText() + name + "|" + GameContent.Md5([1, 2, 3]) + "|3\n");
        var before = _host.SnapshotFiles();

        _host.StartAndSettle();

        Assert.Equal("远程资源解析错误", _host.Notifications.Error);
        Assert.Equal(1, _host.LogCount("error line:" + name + "|"));
        Assert.Empty(_host.UpdatedFiles);
        // Version 1 was recorded by the extraction, which succeeds here; the refused list must not
        // advance it.
        Assert.Equal("1", _host.Recorded("ResVersion"));
        Assert.Empty(_host.WrittenOutsideData(before));
    }

    /// <summary>
    /// The same defect shows a different error on iOS than on Android. The archive row uses a
    /// bundle name, the copy rows a script name.
    /// </summary>
    [Theory]
    [InlineData("iOS copy", "../escape.lua", "更新下载错误")]
    [InlineData("Android copy", "../escape.lua", "资源加速错误")]
    [InlineData("expansion archive", "../escape.assetbundle", "资源加速错误")]
    public void A_packaged_file_name_outside_the_data_directory_refuses_the_packaged_list(string way, string name, string error)
    {
        using var host = new PipelineHost(way.StartsWith("iOS", StringComparison.Ordinal) ? RuntimePlatform.IPhonePlayer : RuntimePlatform.Android);
        var content = host.NewContent();
        content.Set(name, "return 1");
        host.Publish(content);
        // The entry itself is taken out of the archive while the list still names it, so the
        // refusal must come from reading the list and not from unpacking.
        host.Install(content, expansionArchive: way == "expansion archive", alterArchive: e => e.Remove(name));

        host.StartAndSettle();

        Assert.Equal(error, host.Notifications.Error);
        Assert.Equal(1, host.LogCount("error line:" + name + "|"));
        Assert.False(File.Exists(host.Device.DataDirectory + "/escape.lua"));
        Assert.Null(host.Recorded("PubVersion"));
        Assert.DoesNotContain(name, host.RetargetList);
    }

    /// <summary>
    /// Both rows clash with what the first extraction leaves: Lua64 is already a folder, and
    /// Data/strings.json is already a file that would have to become a folder.
    /// </summary>
    [Theory]
    [InlineData("Lua64")]
    [InlineData("Data/strings.json/inner.bin")]
    public void A_remote_file_where_the_data_directory_holds_the_other_kind_is_a_failed_download(string name)
    {
        _host.Install(_content);
        var next = _content.Next("ui.assetbundle");
        next.Set(name, [4, 5, 6]);
        _host.Publish(next);

        _host.StartAndSettle();

        Assert.StartsWith("更新下载错误:" + name + " ", _host.Notifications.Error);
        Assert.Equal("1", _host.Recorded("ResVersion"));
        // The folder and the file that were there first must survive the failed download.
        Assert.True(Directory.Exists(_host.DataPath + "Lua64"));
        Assert.True(File.Exists(_host.DataPath + "Data/strings.json"));
    }

    [Theory]
    [InlineData("truncated", "[-] 更新失败的配置文件")]
    [InlineData("escaping entry", "[-] 更新失败的配置文件1个.")]
    [InlineData("dropped", "[-] 更新配置文件失败")]
    [InlineData("not a zip", "[-] 更新失败的配置文件")]
    public void A_broken_configuration_package_is_logged_never_recorded_and_the_start_goes_on(string fault, string logged)
    {
        _host.Install(_content);
        // items.json is a valid entry beside the faulty one, which lets the escaping case check
        // that good entries are still written.
        var entries = new Dictionary<string, string> { ["items.json"] = "{ \"sword\": 9 }", ["shop/prices.json"] = new string('7', 20000) };
        if (fault == "escaping entry")
            entries["../../../escape.json"] = "{}";
        if (fault == "not a zip")
            ContentWriter.PublishConfigBytes(_host.ServerContent, "Android", "<html>the proxy says hello</html>"u8.ToArray());
        else
            _host.PublishConfig(entries);
        if (fault == "truncated")
            _host.WriteServerSettings("""{ "faults": [ { "route": "/config/*", "corrupt": "truncate" } ] }""");
        if (fault == "dropped")
            _host.WriteServerSettings("""{ "faults": [ { "route": "/config/*", "drop": true } ] }""");
        var before = _host.SnapshotFiles();

        _host.StartAndSettle();

        // Unlike a bad files list, an unreadable configuration package does not stop the start.
        Assert.True(GameManager.Started);
        Assert.Equal(1, _host.LogCount(logged));
        Assert.Null(AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey));
        Assert.Empty(_host.WrittenOutsideData(before));
        if (fault == "escaping entry")
            Assert.Equal("{ \"sword\": 9 }", File.ReadAllText(_host.DataPath + "Configs/items.json"));
    }

    [Fact]
    public void An_expansion_archive_entry_that_climbs_out_is_an_unpacking_error()
    {
        // The entry is added to the archive but not to the content, so no list line names it and
        // the unpacking itself has to reject it.
        _host.Install(_content, expansionArchive: true, alterArchive: e => e["../../../../escape.bin"] = [1, 2, 3]);
        var before = _host.SnapshotFiles();

        _host.StartAndSettle();

        Assert.Equal("解压错误", _host.Notifications.Error);
        Assert.Null(_host.Recorded("PubVersion"));
        Assert.Empty(_host.WrittenOutsideData(before));
    }

    [Fact]
    public void A_files_list_cut_off_by_the_server_is_a_failed_update()
    {
        _host.Install(_content);
        _host.Publish(_content.Next("ui.assetbundle"));
        _host.WriteServerSettings("""{ "faults": [ { "route": "/Android/Android_files.txt", "drop": true } ] }""");

        _host.StartAndSettle();

        // The text after the colon comes from the dropped request, so the prefix is all that is
        // compared.
        Assert.StartsWith("更新下载错误:", _host.Notifications.Error);
        Assert.Equal(1, _host.LogCount("更新files.txt失败"));
        Assert.Equal("1", _host.Recorded("ResVersion"));
    }

    [Fact]
    public void A_script_error_at_the_hand_over_is_the_scripts_own_and_opens_no_error_tip()
    {
        _content.Set("Lua64/Main.lua", "function Main() error('boom in Main') end");
        _host.Install(_content);

        _host.Start();
        // The loop steps until the script's message is logged, and also ends on an error, so that
        // a wrong outcome reaches the assertions. The five frames after it give a second log line
        // or a late tip time to appear.
        _host.StepUntil(() => _host.LogCount("boom in Main") != 0 || _host.Notifications.Error is not null);
        _host.Engine.Step(5);

        Assert.Equal(1, _host.LogCount("boom in Main"));
        Assert.Null(_host.Notifications.Error);
        Assert.False(GameObject.Find("Canvas/Windows/LoadingPanel")!.Transform.Find("Tip")!.GameObject.ActiveSelf);
    }
}
